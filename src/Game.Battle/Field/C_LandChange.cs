using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// A ground tile of the endless field. When the character touches it, the grid is re-centred on it: the tiles left
/// behind move to the side the character walks towards, so it always stands on the middle tile (index 4).
/// </summary>
public sealed class C_LandChange : Component
{
    public const int CentreIndex = 4;

    // For each touched index (a row of nine), the old indices that make up the new grid, new index 0 first; the
    // centre's row is never read. Kept in the assembly's data rather than in arrays made on first use, which
    // would make the first re-centre of a run, in the middle of play, allocate.
    private static ReadOnlySpan<byte> NewOrder =>
    [
        8, 5, 2, 7, 0, 1, 6, 3, 4,
        6, 7, 8, 0, 1, 2, 3, 4, 5,
        0, 3, 6, 1, 2, 7, 4, 5, 8,
        2, 0, 1, 5, 3, 4, 8, 6, 7,
        0, 1, 2, 3, 4, 5, 6, 7, 8,
        1, 2, 0, 4, 5, 3, 7, 8, 6,
        0, 3, 4, 1, 6, 7, 2, 5, 8,
        3, 4, 5, 6, 7, 8, 0, 1, 2,
        4, 5, 2, 7, 8, 1, 6, 3, 0,
    ];

    /// <summary>The tile's collider; the tile template sets it.</summary>
    public BoxCollider? BoxCollider_LandDecoGroup;

    /// <summary>The new grid order being built.</summary>
    public List<Entity> List_LandDecoGroup_Change = new(C_Battle_Manager.LandTileCount);

    /// <summary>The tile's index found at its last re-centring.</summary>
    public int LandDecoGroup_Location;

    /// <summary>Re-centres the grid on this tile; the centre tile only switches its own collider off.</summary>
    public void LandChange()
    {
        if (BoxCollider_LandDecoGroup is not null)
            BoxCollider_LandDecoGroup.Enabled = false;
        List_LandDecoGroup_Change.Clear();

        List<Entity> grid = C_Battle_Manager.List_LandDecoGroup_Location;
        int found = grid.IndexOf(Entity);
        if (found >= 0)
            LandDecoGroup_Location = found;
        int k = LandDecoGroup_Location;
        // A grid that is not whole (or an index it never had) has nothing to re-centre.
        if (k == CentreIndex || (uint)k >= C_Battle_Manager.LandTileCount || grid.Count != C_Battle_Manager.LandTileCount)
            return;

        foreach (byte old in NewOrder.Slice(k * C_Battle_Manager.LandTileCount, C_Battle_Manager.LandTileCount))
            List_LandDecoGroup_Change.Add(grid[old]);

        float l = C_Battle_Manager.LandBorder;
        Vector3 centre = Transform.LocalPosition;
        for (int p = 0; p < List_LandDecoGroup_Change.Count; p++)
        {
            Transform tile = List_LandDecoGroup_Change[p].Transform;
            var slot = new Vector3(centre.X + (p % 3 - 1) * l, centre.Y + (1 - p / 3) * l, tile.LocalPosition.Z);
            if (tile.LocalPosition != slot)
                tile.LocalPosition = slot;
        }

        grid.Clear();
        grid.AddRange(List_LandDecoGroup_Change);

        foreach (Entity tile in List_LandDecoGroup_Change)
        {
            if (tile != Entity && tile.GetComponent<C_LandChange>()?.BoxCollider_LandDecoGroup is { } box)
                box.Enabled = true;
        }
    }
}
