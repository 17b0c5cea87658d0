using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.ArtifactWidgets;

/// <summary>
/// The basic artifact slot that every other artifact widget embeds: the portrait, the rarity mark, the account's
/// grade, the shards toward the next grade, and the lock and disabled looks. Every <see cref="Set"/> reads the
/// tables and the account afresh; nothing is kept between calls but what the last one showed.
/// </summary>
public sealed class UIPSlotArtifactSimple : Component
{
    /// <summary>The rarity marks' colours, C to S.</summary>
    public static readonly Color[] RarityColors =
    [
        Color.FromBytes(150, 156, 170),
        Color.FromBytes(72, 150, 230),
        Color.FromBytes(176, 92, 226),
        Color.FromBytes(236, 170, 48),
    ];

    public Image? Icon { get; set; }
    public Label? TextGrade { get; set; }
    public Label? ShardCountText { get; set; }
    public Slider? ShardCountSlider { get; set; }
    public Entity? PartDisable { get; set; }
    public Entity? PartLock { get; set; }
    public Button? PartSlotUnlockInfo { get; set; }

    /// <summary>One mark per rarity 1 to 4 (C, B, A, S).</summary>
    public List<Entity> Rarities { get; } = new(4);

    public Label? EarnedShardCount { get; set; }

    public UIArtifactContext? Context { get; set; }
    public ArtifactGeneral? Data { get; set; }

    /// <summary>The upgrade row of the next grade; none at the rarity's highest grade.</summary>
    public ArtifactUpgradeInfo? UpgradeInfo { get; set; }

    /// <summary>The number (1 to 3) of the locked lobby equip slot this slot stands for; -1 or 0 otherwise.</summary>
    public int EquipSlotId { get; set; } = -1;

    public int ArtifactId => Context?.Id ?? 0;
    public bool IsEmpty => Context is null || Context.Id == 0;
    public bool IsLocked => Context is { Locked: true };
    public bool IsSlotForEquip => EquipSlotId > 0;

    public void Set(UIArtifactContext? context)
    {
        Context = context;
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        Data = context is { Id: > 0 } ? tables.GetArtifactGeneral(context.Id) : null;
        UpgradeInfo = Data is null ? null : tables.GetArtifactUpgradeInfo((Data.Rarity, context!.Grade + 1));
        PartLock?.SetActive(context is { Locked: true });
        PartDisable?.SetActive(context is { Enabled: false });
        if (PartSlotUnlockInfo is not null)
        {
            PartSlotUnlockInfo.Enabled = EquipSlotId > 0;
            // Only a locked equip slot's lock takes a tap; over a locked artifact the tap goes to the cell beneath.
            if (PartSlotUnlockInfo.TargetGraphic is { } lockImage)
                lockImage.RaycastTarget = EquipSlotId > 0;
        }
        if (context is null || context.Id == 0)
        {
            ShowEmpty();
            return;
        }
        if (Data is null)
            return;
        for (int i = 0; i < Rarities.Count; i++)
            Rarities[i].SetActive(i == Data.Rarity - 1);
        int grade = ArtifactController.Instance.GetUserArtifact(context.Id)?.Grade ?? 0;
        SetText(TextGrade, grade > 0 ? "★" + grade.ToString(CultureInfo.InvariantCulture) : "");
        if (Icon is not null)
        {
            Icon.Enabled = true;
            Icon.Sprite = Portrait(context.Id);
        }
        ShowShards();
        SetAddedShardCount(0);
    }

    /// <summary>Shows another shard count with everything else kept; only the shard text and bar are drawn again.</summary>
    public void SetShardCount(int count)
    {
        Context = Context is null ? new UIArtifactContext { Count = count, Enabled = true } : Context.Clone(count);
        ShowShards();
    }

    /// <summary>The shards just gained ("x 3"); empty for none.</summary>
    public void SetAddedShardCount(int count) =>
        SetText(EarnedShardCount, count > 0 ? "x " + count.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>A locked lobby equip slot tells how it opens.</summary>
    public void OnClickedLock()
    {
        if (EquipSlotId <= 0)
            return;
        string condition = ContentUnlockManager.Instance.GetUnlockConditionDesc(ContentUnlocks.AsKeyArtifactSlot(EquipSlotId));
        StaticCanvas.Instance.ShowToast(condition, 0.5f);
    }

    /// <summary>
    /// The picture of an artifact: the one at its table row's icon path, as the book and the shop show it. Not the
    /// ability portrait of the same number: artifact and ability ids overlap (artifact 1 is not Fireball), so every
    /// artifact display takes its picture from here. None for an id without a row.
    /// </summary>
    public static ISpriteSource? Portrait(int id) => GameSprite.Load(PortraitPath(id));

    /// <summary>The resource path of <see cref="Portrait"/>; null for an id without a row or a picture.</summary>
    public static string? PortraitPath(int id) =>
        id > 0 && ArtifactDataManager.Instance.GetArtifactGeneral(id) is { IconPath.Length: > 0 } row ? row.IconPath : null;

    private void ShowEmpty()
    {
        if (Icon is not null)
            Icon.Enabled = false;
        SetText(TextGrade, "");
        SetText(ShardCountText, "0");
        ShardCountSlider?.SetValueWithoutNotify(0f);
        // A slot with no artifact has no shards toward anything: its bar, with the "0" on it, is not drawn.
        ShardCountSlider?.Entity.SetActive(false);
        UpgradeInfo = null;
        foreach (Entity rarity in Rarities)
            rarity.SetActive(false);
        SetText(EarnedShardCount, "");
    }

    /// <summary>
    /// The next step of the shown artifact: the shards toward the next grade, the highest grade reached, or, for an
    /// artifact the account does not hold yet, whether it is still locked, still to be found, or just found.
    /// </summary>
    private void ShowShards()
    {
        ShardCountSlider?.Entity.SetActive(true);
        int count = Context?.Count ?? 0;
        if (Context is { Grade: <= 0, Id: > 0 } unheld)
        {
            string key = unheld.Locked ? "${artifact.state.locked}" : unheld.Enabled ? "${artifact.state.new}" : "${artifact.state.notowned}";
            SetText(ShardCountText, TextTranslation.TryTranslation(key));
            ShardCountSlider?.SetValueWithoutNotify(0f);
        }
        else if (UpgradeInfo is { } next)
        {
            SetText(ShardCountText, count.ToString(CultureInfo.InvariantCulture) + "/" + next.ReqCount.ToString(CultureInfo.InvariantCulture));
            ShardCountSlider?.SetValueWithoutNotify(next.ReqCount > 0 ? count / (float)next.ReqCount : 0f);
        }
        else
        {
            SetText(ShardCountText, TextTranslation.TryTranslation("${maxgrade}"));
            ShardCountSlider?.SetValueWithoutNotify(0f);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    /// <summary>
    /// Builds a slot in <paramref name="rect"/> (square is best): the portrait on a dark tile, the rarity mark in the
    /// top-left corner, the grade in the top-right, and, when <paramref name="withShards"/>, the shard bar below.
    /// </summary>
    public static UIPSlotArtifactSimple Create(RectTransform rect, bool withShards)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UIPSlotArtifactSimple slot = rect.Entity.AddComponent<UIPSlotArtifactSimple>();
        UILook.Area(rect, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform icon = UILook.Fill(rect, "Icon");
        icon.Stretch(10f, withShards ? 40f : 10f, 10f, 10f);
        slot.Icon = UILook.Area(icon, Color.White, raycast: false);
        slot.Icon.PreserveAspect = true;

        var topLeft = new Vector2(0f, 1f);
        for (int rarity = 1; rarity <= 4; rarity++)
        {
            RectTransform mark = rect.CreateChild("Rarity" + ArtifactUtil.GetRarityText(rarity));
            mark.SetPlacement(topLeft, topLeft, topLeft, new Vector2(4f, -4f), new Vector2(40f, 40f));
            UILook.Area(mark, RarityColors[rarity - 1], roundedCorners: true, raycast: false);
            Label letter = UILook.Text(UILook.Fill(mark, "Letter"), 28f, TextAnchor.MiddleCenter, Color.White);
            letter.Text = ArtifactUtil.GetRarityText(rarity);
            mark.Entity.SetActive(false);
            slot.Rarities.Add(mark.Entity);
        }

        RectTransform grade = rect.CreateChild("TextGrade");
        grade.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-6f, -4f), new Vector2(90f, 36f));
        slot.TextGrade = UILook.Text(grade, 28f, TextAnchor.MiddleRight, Color.FromBytes(255, 220, 120));

        if (withShards)
        {
            var bottom = new Vector2(0.5f, 0f);
            RectTransform bar = rect.CreateChild("ShardCountSlider");
            bar.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 8f), new Vector2(rect.Size.X - 16f, 28f));
            UILook.Area(bar, new Color(1f, 1f, 1f, 0.16f), roundedCorners: true, raycast: false);
            RectTransform fill = UILook.Fill(bar, "Fill");
            UILook.Area(fill, Color.FromBytes(96, 200, 120), roundedCorners: true, raycast: false);
            slot.ShardCountSlider = bar.Entity.AddComponent<Slider>();
            slot.ShardCountSlider.Interactable = false;
            slot.ShardCountSlider.FillRect = fill;
            slot.ShardCountSlider.Configure(0f, 1f, 0f);
            slot.ShardCountText = UILook.Text(UILook.Fill(bar, "ShardCountText"), 24f, TextAnchor.MiddleCenter, UILook.TextColor);
            slot.ShardCountText.Overflow = TextOverflow.Shrink;
        }

        RectTransform disable = UILook.Fill(rect, "PartDisable");
        UILook.Area(disable, new Color(0f, 0f, 0f, 0.55f), roundedCorners: true, raycast: false);
        disable.Entity.SetActive(false);
        slot.PartDisable = disable.Entity;

        RectTransform locked = UILook.Fill(rect, "PartLock");
        UILook.Area(locked, new Color(0.05f, 0.05f, 0.08f, 0.8f), roundedCorners: true);
        UILook.Area(UILook.Centered(locked, "LockBody", new Vector2(0f, -8f), new Vector2(44f, 34f)), Color.FromBytes(200, 200, 210), roundedCorners: true, raycast: false);
        RectTransform shackle = UILook.Centered(locked, "LockShackle", new Vector2(0f, 18f), new Vector2(28f, 26f));
        UILook.Area(shackle, Color.FromBytes(200, 200, 210), roundedCorners: true, raycast: false);
        UILook.Area(UILook.Centered(shackle, "Hole", new Vector2(0f, -4f), new Vector2(14f, 16f)), new Color(0.05f, 0.05f, 0.08f, 1f), raycast: false);
        Button info = locked.Entity.AddComponent<Button>();
        info.Transition = SelectionTransition.None;
        info.TargetGraphic = locked.Entity.GetComponent<Image>();
        info.OnClick.AddListener(slot.OnClickedLock);
        info.Enabled = false;
        locked.Entity.SetActive(false);
        slot.PartLock = locked.Entity;
        slot.PartSlotUnlockInfo = info;
        return slot;
    }
}
