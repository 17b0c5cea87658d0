using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.Game.Battle.Pickups;

/// <summary>
/// The battle scene's pickups and run save: one template per pickup row (its icon and its animator with "Item_Off"
/// and, for an obelisk, "Item_Use", both in real time because a box or an obelisk stops the run), the pool that
/// hands them out, the field's container, the collector's pass over them, the gain texts, and the save writer with
/// its saving mark. Pickups have no colliders: the collector finds them (see <see cref="C_Battle_ItemCollector"/>).
/// </summary>
public static class BattleFieldPickups
{
    public const string TemplatePrefix = "Templates/Battle/Item/";

    /// <summary>Screen pixels a pickup's icon is drawn at, so it reads among the enemies.</summary>
    public const float IconWorldSize = 0.5f;

    private const string AppearPrefix = "SpriteData/Sprite_Item/ItemAppear_0";
    private const string UsePrefix = "SpriteData/Sprite_Item/ItemUse_0";

    private static readonly Color s_gainBacking = new(0.04f, 0.05f, 0.09f, 0.82f);
    private static readonly Color s_goldColor = Color.FromBytes(255, 214, 90);
    private static readonly Color s_gemColor = Color.FromBytes(150, 226, 255);
    private static readonly Color s_potionColor = Color.FromBytes(196, 160, 255);

    /// <summary>The template path of a pickup id.</summary>
    public static string TemplatePath(int itemId) => TemplatePrefix + itemId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pool, the field's container and the collector's pass, for the run controller on the camera.</summary>
    public static ItemPoolManager BuildField(C_Battle_Manager manager, Entity camera, Entity battleField, C_Battle_AllyUnit unit)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(battleField);
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Transform_ObjItemObtainArea is { } collector)
            collector.Entity.AddComponent<C_Battle_ItemCollector>().BattleManager = manager;

        var items = new Entity("Obj_FieldItem", battleField.Transform);
        manager.Obj_FieldItem = items;

        // The pool awakes as it is added, so its list is given before.
        var data = new List<ItemData>();
        foreach (ItemInGame row in AbilityManager.Instance.GetInGameItems())
            data.Add(new ItemData { ItemId = row.Id, TemplateSource = RegisterTemplate(row) });
        ItemPoolManager pool = AddPool(camera, data);
        manager.Obj_ItemPoolManager = pool;

        InGameSaveManager save = camera.AddComponent<InGameSaveManager>();
        save.BattleManager = manager;
        manager.SaveManager = save;
        return pool;
    }

    private static ItemPoolManager AddPool(Entity camera, List<ItemData> data)
    {
        ItemPoolManager pool = camera.AddComponent<ItemPoolManager>();
        pool.Data = data;
        pool.IndexTemplates();
        return pool;
    }

    /// <summary>The template of one pickup row, registered once per path.</summary>
    public static Template RegisterTemplate(ItemInGame row)
    {
        ArgumentNullException.ThrowIfNull(row);
        string path = TemplatePath(row.Id);
        if (Templates.Find(path) is { } known)
            return known;
        ItemRewardType.Enumeration kind = C_Battle_Item.DecidingKind(row);
        string icon = row.IconPath;
        int id = row.Id;
        return Templates.Register(path, root => BuildPickup(root, id, icon, kind));
    }

    private static void BuildPickup(Entity root, int id, string iconPath, ItemRewardType.Enumeration kind)
    {
        root.Name = C_Battle_Manager.ItemName(id);
        Sprite icon = Sprites.Load(iconPath);
        SpriteRenderer renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = icon;
        renderer.SortingLayerName = "Units";
        renderer.SortingOrder = -1;
        float scale = IconScale(icon);
        root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Animator animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = Controller(id, icon, kind);
        C_Battle_Item item = root.AddComponent<C_Battle_Item>();
        item.IconRenderer = renderer;
        item.IconSprite = icon;
        if (kind == ItemRewardType.Enumeration.Box)
        {
            Entity artifact = root.CreateChild("ArtifactIcon");
            artifact.Transform.LocalPosition = new Vector3(0f, 0.9f / scale, 0f);
            SpriteRenderer artifactIcon = artifact.AddComponent<SpriteRenderer>();
            artifactIcon.SortingLayerName = "Effects";
            item.artifactIcon = artifactIcon;
        }
        root.SetActive(false);
    }

    private static float IconScale(Sprite icon)
    {
        float worldWidth = icon.Width / Sprite.DefaultPixelsPerUnit;
        return worldWidth > 0f ? IconWorldSize / worldWidth : 1f;
    }

    private static AnimatorController Controller(int id, Sprite icon, ItemRewardType.Enumeration kind)
    {
        var controller = new AnimatorController("Item" + id.ToString(CultureInfo.InvariantCulture));
        controller.AddState("Item_Idle", [icon], 1f, loop: true);
        Sprite[] use = Frames(UsePrefix);
        if (kind == ItemRewardType.Enumeration.Box)
        {
            // The chest shakes open before its sparkle, long enough to read which artifact came out.
            controller.AddState(C_Battle_Item.StateOff, [icon, icon, icon, icon, .. use], 8f, loop: false).AddEvent(1f, nameof(C_Battle_Item.BoxAnimEnd));
            return controller;
        }
        controller.AddState(C_Battle_Item.StateOff, use, 12f, loop: false).AddEvent(1f, nameof(C_Battle_Item.AnimEnd));
        if (kind == ItemRewardType.Enumeration.Obelisk)
            controller.AddState(C_Battle_Item.StateUse, Frames(AppearPrefix), 8f, loop: false).AddEvent(1f, nameof(C_Battle_Item.ObeliskUseAnimEnd));
        return controller;
    }

    private static Sprite[] Frames(string prefix)
    {
        var frames = new Sprite[4];
        for (int i = 0; i < frames.Length; i++)
            frames[i] = Sprites.Load(prefix + (i + 1).ToString(CultureInfo.InvariantCulture));
        return frames;
    }

    // ---- the run's canvas ----

    /// <summary>Distance of the gain texts' column from the top of the run's canvas.</summary>
    public const float GainColumnTop = 226f;

    /// <summary>Height of the gain texts' column; whatever else the canvas shows near the top starts below it.</summary>
    public const float GainColumnHeight = 180f;

    /// <summary>The three gain texts under the heads-up strip, and the saving mark beside them.</summary>
    public static void BuildCanvas(RectTransform root, C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(manager);
        RectTransform column = root.CreateChild("Obj_ItemObtainTexts");
        column.SetPlacement(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -GainColumnTop),
            new Vector2(320f, GainColumnHeight));
        (manager.Text_ItemCellObtain, manager.Group_ItemCellObtain) = GainText(column, "Text_ItemCellObtain", 0f, s_goldColor);
        (manager.Text_ItemGemObtain, manager.Group_ItemGemObtain) = GainText(column, "Text_ItemGemObtain", -60f, s_gemColor);
        (manager.Text_ItemExpPotionObtain, manager.Group_ItemExpPotionObtain) = GainText(column, "Text_ItemExpPotionObtain", -120f, s_potionColor);

        RectTransform mark = root.CreateChild("SaveLoadingObj");
        mark.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -GainColumnTop), new Vector2(180f, 52f));
        UILook.Area(mark, s_gainBacking, roundedCorners: true, raycast: false);
        RectTransform dot = mark.CreateChild("Dot");
        dot.SetPlacement(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(22f, 22f));
        UILook.Area(dot, UILook.ConfirmColor, roundedCorners: true, raycast: false);
        RectTransform text = mark.CreateChild("Label");
        text.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(-56f, 0f));
        Label label = UILook.Text(text, UILook.SmallSize, TextAnchor.MiddleLeft, UILook.TextColor);
        label.Text = TextTranslation.TryTranslation("${ingame.saving}");
        label.Overflow = TextOverflow.Shrink;
        mark.Entity.SetActive(false);
        if (manager.SaveManager is not null)
            manager.SaveManager.SaveLoadingObj = mark.Entity;
    }

    private static (Label, CanvasGroup) GainText(RectTransform column, string name, float y, Color color)
    {
        RectTransform pill = column.CreateChild(name);
        pill.SetPlacement(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(300f, 52f));
        UILook.Area(pill, s_gainBacking, roundedCorners: true, raycast: false);
        CanvasGroup group = pill.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Label label = UILook.Text(UILook.Fill(pill, "Label"), UILook.BodySize, TextAnchor.MiddleCenter, color);
        label.Overflow = TextOverflow.Shrink;
        label.WordWrap = false;
        return (label, group);
    }
}
