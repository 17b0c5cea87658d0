/*
 * Creates the mastery panel's entities in code and hands their labels, images and buttons to
 * UIMasteryPanel and UIMasteryInfoPopup, which fill them with data later. Build lays the page out
 * from top to bottom, wires the buttons to the panel's handlers and calls BuildInfoPopup for the
 * popup under its own parent. BuildInfoPopup uses BuildSlider twice: once for the first effect
 * slider, and once as the factory the popup calls when it needs more. The panel fills its tree in
 * Start, so its fields have to be set before that runs.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// Builds the mastery panel with explicit saving: the points left with the save and reset buttons over a compact
/// tree, the selected node's effects below it, the way out, and the node's small information popup.
/// </summary>
public static class LobbyMasteryPanelPage
{
    public const float NodeSize = 110f;
    public const float TierStep = 186f;

    /// <summary>
    /// A null hideTarget would pass through here and throw only when the close button is tapped,
    /// inside ConfirmHide.
    /// </summary>
    public static UIMasteryPanel Build(RectTransform page, RectTransform popups, Entity hideTarget)
    {
        UILook.Area(page, LobbyLook.PageColor);
        // The component can be added before its fields are set because its OnEnable returns early
        // until the panel's own Build has run.
        UIMasteryPanel panel = page.Entity.AddComponent<UIMasteryPanel>();
        RectTransform header = LobbyLook.TopLeft(page, "Header", 20f, 10f, new Vector2(680f, 80f));
        UILook.Area(header, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        panel.RemainPoint = LobbyLook.Text(LobbyLook.TopLeft(header, "RemainPoint", 16f, 8f, new Vector2(300f, 64f)), 32f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        // The two buttons end at 504 + 160 = 664 in a plate 680 wide, which leaves the same 16 on
        // the right as the points text has on the left.
        Button save = UILook.Button(LobbyLook.TopLeft(header, "SaveMasteryButton", 330f, 8f, new Vector2(160f, 64f)), UILook.ConfirmColor, out Label saveLabel);
        panel.SaveMasteryText = LobbyLook.Translated(saveLabel, "${mastery.panel.save}");
        save.OnClick.AddListener(panel.OnClickSave);
        // The panel keeps the button itself, not just its label, because it switches Interactable
        // off until a tap leaves unsaved changes.
        panel.SaveMasteryButton = save;
        Button reset = UILook.Button(LobbyLook.TopLeft(header, "ResetButton", 504f, 8f, new Vector2(160f, 64f)), UILook.DeclineColor, out Label resetLabel);
        panel.ResetText = LobbyLook.Translated(resetLabel, "${mastery.panel.reset}");
        reset.OnClick.AddListener(panel.ResetMastery);

        // Order matters: the panel finds tier 1 at index 0, tier 2 at index 1 and so on. The list
        // must be filled before Start, since the panel builds once and rows without a matching
        // node are skipped.
        panel.TierEntity.AddRange(LobbyMasteryPage.BuildTree(page, 124f, NodeSize, TierStep));

        RectTransform selection = LobbyLook.TopLeft(page, "Selection", 20f, 664f, new Vector2(680f, 214f));
        UILook.Area(selection, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        RectTransform thumbBack = LobbyLook.TopLeft(selection, "ThumbBack", 14f, 14f, new Vector2(120f, 120f));
        UILook.Area(thumbBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform thumb = UILook.Fill(thumbBack, "Thumbnail");
        // The margin of 8 on each side leaves a 104 by 104 picture inside the 120 plate.
        thumb.Stretch(8f, 8f, 8f, 8f);
        panel.Thumbnail = UILook.Area(thumb, Color.White, raycast: false);
        panel.Thumbnail.PreserveAspect = true;
        panel.Title = LobbyLook.Text(LobbyLook.TopLeft(selection, "Title", 150f, 10f, new Vector2(510f, 44f)), 32f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        panel.BenefitTitle = LobbyLook.Text(LobbyLook.TopLeft(selection, "BenefitTitle", 150f, 56f, new Vector2(510f, 36f)), 24f, TextAnchor.MiddleLeft, LobbyLook.Muted);
        Label effects = LobbyLook.Text(LobbyLook.TopLeft(selection, "EffectDesc", 150f, 96f, new Vector2(510f, 72f)), 24f, TextAnchor.UpperLeft, UILook.TextColor);
        effects.WordWrap = true;
        // The effects box ends at 96 + 72 = 168 and the hint starts at 172, so a long list has to
        // shrink to stay clear of it.
        effects.Overflow = TextOverflow.Shrink;
        panel.EffectDesc = effects;
        // The hint runs the width of the box, at the size of the effects it sits under.
        panel.LearnPointsText = LobbyLook.Translated(
            LobbyLook.Text(LobbyLook.TopLeft(selection, "LearnPointsText", 14f, 172f, new Vector2(652f, 36f)), 24f, TextAnchor.MiddleLeft, LobbyLook.Accent), "${mastery.panel.learnpoints}");

        Button close = UILook.Button(LobbyLook.TopLeft(page, "ButtonClose", 220f, 888f, new Vector2(280f, 72f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${mastery.close}");
        // Goes through ConfirmHide instead of hiding the target directly, so that unsaved levels
        // bring up the question first.
        close.OnClick.AddListener(() => panel.ConfirmHide(hideTarget));
        panel.infoPopup = BuildInfoPopup(popups);
        return panel;
    }

    /// <summary>
    /// Returns the popup hidden and without data. The panel calls Refresh on it and then activates
    /// it, so one instance serves every node.
    /// </summary>
    public static UIMasteryInfoPopup BuildInfoPopup(RectTransform popups)
    {
        RectTransform root = UILook.Fill(popups, "UIMasteryInfoPopup");
        UILook.Area(root, UILook.Dim);
        Button dim = root.Entity.AddComponent<Button>();
        // The button covers the whole dimmed background, so a transition on it would show across
        // the screen at each tap.
        dim.Transition = SelectionTransition.None;
        dim.OnClick.AddListener(() => root.Entity.SetActive(false));
        // The back action does the same as a tap on the background: it deactivates the popup and
        // keeps it for the next node.
        LobbyPageBack.CloseOnBack(root.Entity, () => root.Entity.SetActive(false));
        UIMasteryInfoPopup popup = root.Entity.AddComponent<UIMasteryInfoPopup>();
        RectTransform box = UILook.Centered(root, "Panel", Vector2.Zero, new Vector2(620f, 640f));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);
        RectTransform thumbBack = LobbyLook.TopLeft(box, "ThumbBack", 24f, 24f, new Vector2(120f, 120f));
        UILook.Area(thumbBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        popup.Thumbnail = UILook.Area(UILook.Fill(thumbBack, "Thumbnail"), Color.White, raycast: false);
        popup.Thumbnail.PreserveAspect = true;
        popup.MasteryName = LobbyLook.Text(LobbyLook.TopLeft(box, "MasteryName", 160f, 30f, new Vector2(430f, 50f)), 36f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        popup.Grade = LobbyLook.Text(LobbyLook.TopLeft(box, "Grade", 160f, 86f, new Vector2(430f, 40f)), 28f, TextAnchor.MiddleLeft, UILook.TextColor);
        Label description = LobbyLook.Text(LobbyLook.TopLeft(box, "Description", 24f, 164f, new Vector2(572f, 70f)), 26f, TextAnchor.UpperLeft, UILook.TextColor);
        description.WordWrap = true;
        popup.Description = description;
        // The plate is handed over as well as its label, so that Refresh can hide both when a
        // mastery has no flavour text.
        RectTransform flavorParent = LobbyLook.TopLeft(box, "FlavorTextParent", 24f, 240f, new Vector2(572f, 70f));
        UILook.Area(flavorParent, UILook.FieldColor, roundedCorners: true, raycast: false);
        Label flavor = LobbyLook.Text(UILook.Fill(flavorParent, "FlavorText"), 22f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        flavor.WordWrap = true;
        popup.FlavorText = flavor;
        popup.FlavorTextParent = flavorParent.Entity;
        RectTransform stats = LobbyLook.TopLeft(box, "StatsParent", 24f, 330f, new Vector2(572f, 290f));
        // The group sets each slider's width but leaves its height alone, so the 86 from
        // BuildSlider counts. Three sliders take 3 * 86 + 2 * 8 = 274 of the 290 available.
        VerticalLayoutGroup layout = stats.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        popup.StatsParent = stats;
        // The template and the factory share one builder, so sliders added later look the same as
        // the first. The template must sit under StatsParent, because the popup collects its
        // sliders from there.
        popup.MakeSlider = BuildSlider;
        popup.StatSource = BuildSlider(stats);
        root.Entity.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Used both for the template and, through MakeSlider, whenever a node has more effects than
    /// there are sliders. The caller sets the values.
    /// </summary>
    public static UIMiniStatSlider BuildSlider(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("UIMiniStatSlider");
        // The width can stay 0 because the parent's layout group stretches it; the height is not
        // controlled by the group and must be given here.
        rect.SizeDelta = new Vector2(0f, 86f);
        UIMiniStatSlider slider = rect.Entity.AddComponent<UIMiniStatSlider>();
        slider.StatImage = UILook.Area(LobbyLook.TopLeft(rect, "StatImage", 0f, 8f, new Vector2(48f, 48f)), Color.White, raycast: false);
        slider.StatImage.PreserveAspect = true;
        // The bar starts at 50, below the description that ends at 4 + 40 = 44, and ends at 70,
        // inside the slider's 86.
        RectTransform track = LobbyLook.TopLeft(rect, "Track", 60f, 50f, new Vector2(500f, 20f));
        UILook.Area(track, UILook.FieldColor, roundedCorners: true, raycast: false);
        slider.progress = LobbyLook.Bar(track, "Progress", LobbyLook.Accent, out _);
        slider.StatDesc = LobbyLook.Text(LobbyLook.TopLeft(rect, "StatDesc", 60f, 4f, new Vector2(500f, 40f)), 24f, TextAnchor.MiddleLeft, UILook.TextColor);
        return slider;
    }
}
