using Ondravel.Engine;

/// <summary>Marks the root of the lobby's book.</summary>
public sealed class UIBook : Component
{
}
