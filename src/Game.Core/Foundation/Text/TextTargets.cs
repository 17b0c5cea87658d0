using System.Diagnostics.CodeAnalysis;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>Liveness of a text target: a widget that is an engine object must also not be destroyed.</summary>
internal static class TextTargets
{
    public static bool Exists([NotNullWhen(true)] ITextTarget? target) =>
        target is not null && (target is not EngineObject engineObject || engineObject.IsAlive());
}
