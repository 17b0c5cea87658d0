using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Singletons;

/// <summary>
/// Makes a singleton as a copy of the template at <see cref="Directory"/> + "/" + the type's name, so it comes with
/// the children and references the template gives it. Without such a template (or with one whose root lacks the
/// component) it quietly makes a bare one, as the default factory does.
/// </summary>
public class PreparedSingletonComponentFactory : ISingletonComponentFactory
{
    public T Create<T>() where T : Component, new()
    {
        Template? template = Templates.Find(Directory() + "/" + typeof(T).Name);
        T? copy = template?.Instantiate<T>();
        return copy ?? new DefaultSingletonComponentFactory().Create<T>();
    }

    /// <summary>The template folder; factories of screens kept elsewhere override it.</summary>
    protected virtual string Directory() => "Templates";
}
