using Ondravel.Game.Battle.Art;

namespace Ondravel.App.Gallery;

/// <summary>
/// One picture of the battle gallery: the art list's entry, its label, and how large it is drawn against its size in a
/// run (1: as at the default camera).
/// </summary>
public sealed record BattleGalleryItem(BattleAssetEntry Entry, string Label, float Display = 1f, bool CyclesDeaths = false)
{
    /// <summary>Another picture of the entry than its own ("hit" of the armageddon), when set.</summary>
    public IReadOnlyList<string>? FramesInstead { get; init; }

    /// <summary>A trigger that starts the controller's effect from its resting state ("Start"), pulled again after each pass.</summary>
    public string? Trigger { get; init; }

    /// <summary>The scale of the picture instead of the entry's own, when set.</summary>
    public float? ScaleInstead { get; init; }
}
