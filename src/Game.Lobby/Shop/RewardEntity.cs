using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// One contents slot of a product cell: the slot's object, the parent of its content icons (one child per kind,
/// named "Gold", "Gem", ..., "ArtifactShardC_fix", ...) and its amount text.
/// </summary>
public sealed class RewardEntity
{
    public Entity? Root { get; set; }

    public Entity? QtyIcon { get; set; }

    public Label? Value { get; set; }
}
