using Ondravel.Engine;

/// <summary>What a tap on a book entry does.</summary>
public abstract class UIBookItemClickHandler : Component
{
    public abstract void HandleClick(UIBookItemSource source);
}
