/*
 * Assembles the ability popup's entity tree and connects its parts to the fields that
 * UIAbilityInfoPopup fills later. Register has to run before the popup is first asked for: it ties
 * Build to the path and gives UpgradableAbility the function that opens the popup. Build works
 * from the back to the front, with the dimmed root, the ability panel and then the specialisation
 * panel, and leaves the root inactive. Slider makes the first stat row and is also handed over as
 * MakeStat, so rows added at run time match it.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// Builds Templates/UI/UIAbilityInfoPopup: a dimmed screen with the ability's panel (name, stars, picture,
/// description, a column of stat sliders, a row of specialisation slots) and the specialisation panel over it.
/// Registering it also lets the lobby's ability items open it.
/// </summary>
public static class UIAbilityInfoPopupTemplate
{
    public const string Path = "Templates/UI/UIAbilityInfoPopup";
    /// <summary>
    /// The popup's refresh reuses these slots and makes no new ones, so this is the largest number
    /// of specialisations it can show.
    /// </summary>
    public const int SpecializationSlots = 4;
    private const float Width = 640f;

    public static void Register()
    {
        Templates.Register(Path, Build);
        UpgradableAbility.InfoPopup = UIAbilityInfoPopup.Show;
    }

    private static void Build(Entity root)
    {
        root.Layer = Layers.UI;
        RectTransform rect = RectTransform.Of(root);
        // Anchors from (0, 0) to (1, 1) with no offsets stretch the root over its whole parent, so
        // the dimming follows the parent's size.
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UILook.Area(rect, UILook.Dim);
        UIAbilityInfoPopup popup = root.AddComponent<UIAbilityInfoPopup>();
        // Back hides the root and does not destroy it, as the close button below does; the same
        // popup is filled again the next time it is shown.
        LobbyPageBack.CloseOnBack(root, () => root.SetActive(false));
        RectTransform panel = RewardLook.Panel(rect, "Panel", 0f, Width, 1000f);
        // The title is set once here by its translation key; the popup's Refresh writes the name,
        // stars, picture and description but not this label.
        popup.Title = RewardLook.Text(RewardLook.At(panel, "Title", 0f, 450f, 560f, 56f), UILook.TitleSize, RewardLook.Accent);
        LobbyLook.Translated(popup.Title, "${ability.info.title}");
        RectTransform frame = RewardLook.At(panel, "Frame", -200f, 320f, 160f, 160f);
        UILook.Area(frame, UILook.FieldColor, roundedCorners: true, raycast: false);
        popup.Thumbnail = RewardLook.Picture(RewardLook.At(frame, "Thumbnail", 0f, 0f, 140f, 140f));
        popup.AbilityName = RewardLook.Text(RewardLook.At(panel, "AbilityName", 90f, 350f, 400f, 56f), 38f, UILook.TextColor, TextAnchor.MiddleLeft);
        popup.Grade = RewardLook.Text(RewardLook.At(panel, "Grade", 90f, 295f, 400f, 44f), 34f, RewardLook.Accent, TextAnchor.MiddleLeft);
        RectTransform description = RewardLook.At(panel, "Description", 0f, 170f, Width - 60f, 110f);
        popup.Description = RewardLook.Text(description, UILook.SmallSize, UILook.TextColor);

        RectTransform stats = RewardLook.At(panel, "StatsParent", 0f, -60f, Width - 60f, 320f);
        VerticalLayoutGroup layout = stats.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // With control and expansion off, the group places the rows but leaves them the size
        // Slider gives them. Three rows of 96 with two gaps of 6 take 300 of the 320 height.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        popup.StatsParent = stats;
        popup.StatSource = Slider(stats);
        popup.MakeStat = Slider;

        RectTransform specializations = RewardLook.At(panel, "SpecializationParent", 0f, -300f, Width - 60f, UISpecializationTemplate.CellSize);
        HorizontalLayoutGroup row = specializations.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        popup.SpecializationParent = specializations;
        // Made before the slots because each slot's click handler captures it.
        UISpecializationInfo info = UISpecializationTemplate.Panel(rect);
        popup.SpecializationPopup = info;
        for (int i = 0; i < SpecializationSlots; i++)
            UISpecializationTemplate.Cell(specializations, "Specialization" + i, () => info.Entity.SetActive(true));
        // The specialisation panel sits above the ability's panel.
        RectTransform.Of(info.Entity).SetAsLastSibling();

        RectTransform close = RewardLook.At(panel, "CloseButton", 0f, -430f, 300f, 96f);
        UILook.Button(close, UILook.DeclineColor, out Label label).OnClick.AddListener(() => root.SetActive(false));
        LobbyLook.Translated(label, "${system.common.button.close}");
        // Left hidden once built; UIAbilityInfoPopup.Show activates it after filling it.
        root.SetActive(false);
    }

    /// <summary>
    /// Used for the template's own row and, through MakeStat, for each row the popup adds, so a
    /// change here reaches both.
    /// </summary>
    private static UIMiniStatSlider Slider(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("StatSlider");
        // The row is 640 - 60 = 580 wide. The icon covers 10 to 74, and the text and the bar start
        // at 86 and are 480 wide, ending at 566.
        rect.SizeDelta = new Vector2(Width - 60f, 96f);
        UILook.Area(rect, UILook.FieldColor, roundedCorners: true, raycast: false);
        UIMiniStatSlider slider = rect.Entity.AddComponent<UIMiniStatSlider>();
        slider.StatImage = RewardLook.Picture(LobbyLook.TopLeft(rect, "Icon", 10f, 16f, new Vector2(64f, 64f)));
        slider.StatDesc = RewardLook.Text(LobbyLook.TopLeft(rect, "Text", 86f, 6f, new Vector2(Width - 160f, 54f)), 26f, UILook.TextColor, TextAnchor.MiddleLeft);
        slider.progress = RewardLook.Bar(LobbyLook.TopLeft(rect, "Progress", 86f, 66f, new Vector2(Width - 160f, 16f)), RewardLook.Accent, 2f);
        return slider;
    }
}
