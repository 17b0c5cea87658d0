using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>What a tap on a book entry does.</summary>
public abstract class UIBookItemClickHandler : Component
{
    public abstract void HandleClick(UIBookItemSource source);
}
