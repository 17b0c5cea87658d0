using Ondravel.Engine;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>A component that only runs the tasks a test gives it.</summary>
internal sealed class TaskHost : Component
{
}
