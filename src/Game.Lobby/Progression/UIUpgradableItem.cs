using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// A cell of the lobby's upgrade lists: its level text, experience bar, picture, selection marker and lock, filled
/// from one <see cref="IUpgradableUiItem"/> by the kind of cell that derives from it.
/// </summary>
public abstract class UIUpgradableItem : Component
{
    public Label? LevelText;
    public Slider? ExpSlider;
    public Image? Thumbnail;
    public Image? SelectedMarker;
    public Entity? Locked;

    protected IUpgradableUiItem? data;

    /// <summary>Replaces everything the cell shows with <paramref name="source"/>.</summary>
    public abstract void Reset(IUpgradableUiItem source);
}
