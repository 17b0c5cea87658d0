using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>Marks the root of the lobby's book.</summary>
public sealed class UIBook : Component
{
}
