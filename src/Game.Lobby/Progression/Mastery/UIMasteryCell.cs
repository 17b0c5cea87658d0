using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// One node of the mastery tree: its level out of its maximum, its lock mark, its selection marker and the arrows
/// drawn from it to the nodes that need it. The screen that owns the node decides what its taps do.
/// </summary>
public sealed class UIMasteryCell : Component
{
    /// <summary>The arrows of one tier distance: entity 0 leans left, 1 goes straight down, 2 leans right.</summary>
    public sealed class ArrowDimension
    {
        public Entity?[] arrow = [];
    }

    public int Id { get; private set; }

    public int Level { get; private set; }

    public int MaxLevel { get; private set; }

    public int Tier { get; private set; }

    public bool IsLocked { get; private set; }

    /// <summary>x = horizontal position, y = tier.</summary>
    public (int X, int Y) Position { get; private set; }

    public List<int> PrevMasteryIds { get; private set; } = new();

    public Action<UIMasteryCell>? OnClick { get; set; }

    public Action<UIMasteryCell>? OnClickInformation { get; set; }

    public Entity? CellRoot;
    public ArrowDimension[] ArrowImage = [];
    public Image? Thumbnail;
    public Label? LevelText;
    public Entity? LockedImage;
    public Entity? SelectedMarker;
    public CanvasGroup? CellCanvasGroup;

    public void Set(MasteryGeneral data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetId(data.MasteryId);
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = GameSprite.Load(data.MasteryResourcePath);
    }

    public void SetId(int id)
    {
        Id = id;
        if (CellCanvasGroup.IsAlive())
            CellCanvasGroup.Alpha = 1f;
    }

    public void SetLevel(int level, int maxLevel)
    {
        Level = level;
        MaxLevel = maxLevel;
        if (LevelText.IsAlive())
            LevelText.Text = MasteryTexts.Level(level, maxLevel);
    }

    public void SetTier(int tier) => Tier = tier;

    public void SetPosition(int x, int y) => Position = (x, y);

    public void SetPrevMasteryIds(List<int> prevIds) => PrevMasteryIds = prevIds ?? new List<int>();

    public void SetLocked(int currentTier, bool prevMasteryCleared)
    {
        IsLocked = !prevMasteryCleared || currentTier < Tier;
        if (LockedImage.IsAlive())
            LockedImage.SetActive(IsLocked);
    }

    public void SetSelected(bool value)
    {
        if (SelectedMarker.IsAlive())
            SelectedMarker.SetActive(value);
    }

    /// <summary>Shows the arrow to a node <paramref name="y"/> tiers below and <paramref name="x"/> positions aside; arrows stay once shown.</summary>
    public void SetDependencyArrow(int x, int y)
    {
        if (y < 1 || y > ArrowImage.Length)
            return;
        Entity?[] row = ArrowImage[y - 1].arrow;
        if (x + 1 >= 0 && x + 1 < row.Length && row[x + 1].IsAlive())
            row[x + 1]!.SetActive(true);
    }

    public void OnClickMastery() => OnClick?.Invoke(this);

    public void OnInfoButton() => OnClickInformation?.Invoke(this);
}
