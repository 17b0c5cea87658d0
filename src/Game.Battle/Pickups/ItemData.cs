using Ondravel.Engine;

namespace Ondravel.Game.Battle.Pickups;

/// <summary>One pickup kind of the pool: its item id and the template its objects are made from.</summary>
public sealed class ItemData
{
    public int ItemId;

    public Template? TemplateSource;
}
