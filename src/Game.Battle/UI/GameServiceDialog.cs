/*
 * Builds the dialog as a tree of rectangles under a given root and stores in the manager's fields
 * the entities and labels it needs later. Clicks go straight to the manager's methods; nothing
 * here opens or closes a panel in response. The main panel is left active, while the warning, wait
 * and result panels and the fade start inactive until their stored entities are switched on. No
 * state is kept between calls, so a second call for the same manager would add a second tree and
 * overwrite the fields.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The game-service dialog's layout: the cloud save and load buttons with their warning panels, the leaderboard
/// button, the wait panel and the result panel with its title and explanation, all bound to one
/// <see cref="Z_GameServiceManager"/>. Panels sit on dark backing so their coloured texts stay legible.
/// </summary>
public static class GameServiceDialog
{
    /// <summary>
    /// The middle of the parent's top edge; offsets from it have a negative y to go down.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 1f);

    /// <summary>Builds the dialog under <paramref name="root"/> and wires it to the manager.</summary>
    public static void Build(RectTransform root, Z_GameServiceManager manager)
    {
        // Both checks come before the first child is created, so a null argument leaves no
        // half-built dialog behind.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(manager);
        RectTransform panel = UILook.Centered(root, "GameServicePanel", new Vector2(0f, 120f), new Vector2(640f, 620f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        Label title = UILook.Text(Pinned(panel, "Title", s_top, new Vector2(0f, -50f), new Vector2(580f, 70f)), UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor);
        title.Text = TextTranslation.TryTranslation("${gameservice.title}");

        // The three buttons are 96 high and 120 apart, which leaves 24 between them: this one
        // covers 150 to 246 below the panel's top, the next 270 to 366.
        manager.Obj_ButtonCloudSave_Option = Button(panel, "Obj_ButtonCloudSave_Option", -150f, UILook.ConfirmColor, "${gameservice.cloud.save}", manager.Button_CloudSave_Option);
        manager.Obj_ButtonCloudLoad_Option = Button(panel, "Obj_ButtonCloudLoad_Option", -270f, UILook.ConfirmColor, "${gameservice.cloud.load}", manager.Button_CloudLoad_Option);
        // The returned entity is dropped, so the manager gets no handle to this button, only its
        // clicks, which run OnLogin.
        Button(panel, "Obj_ButtonLeaderBoard", -390f, UILook.PurchaseColor, "${gameservice.leaderboard}", manager.OnLogin);

        (manager.Obj_FieldCloudSaveWarning, manager.Obj_ButtonCloudSave_Apply, manager.Obj_ButtonCloudSave_Exit) =
            Warning(root, "Obj_FieldCloudSaveWarning", "${gameservice.cloud.save.warning}", manager.Button_CloudSave_Apply, manager.Button_CloudSave_Exit);
        (manager.Obj_FieldCloudLoadWarning, manager.Obj_ButtonCloudLoad_Apply, manager.Obj_ButtonCloudLoad_Exit) =
            Warning(root, "Obj_FieldCloudLoadWarning", "${gameservice.cloud.load.warning}", manager.Button_CloudLoad_Apply, manager.Button_CloudLoad_Exit);

        // This panel has no button, so a player cannot dismiss it; it goes only when the stored
        // entity is switched off.
        RectTransform wait = UILook.Fill(root, "Obj_FieldCloudWait");
        UILook.Area(wait, UILook.Dim);
        Label waiting = UILook.Text(UILook.Centered(wait, "Label", Vector2.Zero, new Vector2(560f, 80f)), UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        waiting.Text = TextTranslation.TryTranslation("${gameservice.wait}");
        wait.Entity.SetActive(false);
        manager.Obj_FieldCloudWait = wait.Entity;

        RectTransform result = UILook.Fill(root, "Obj_FieldCloudResult");
        UILook.Area(result, UILook.Dim);
        RectTransform card = UILook.Centered(result, "Card", Vector2.Zero, new Vector2(620f, 460f));
        UILook.Area(card, UILook.FieldColor, roundedCorners: true);
        // The title and the explanation get no text here. Both labels are handed over empty, to be
        // filled through the manager's fields.
        manager.Text_CloudResultName = UILook.Text(Pinned(card, "Text_CloudResultName", s_top, new Vector2(0f, -60f), new Vector2(560f, 80f)), UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor);
        Label explain = UILook.Text(Pinned(card, "Text_CloudResultExplain", s_top, new Vector2(0f, -175f), new Vector2(560f, 120f)), UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        explain.WordWrap = true;
        // With wrapping on, an explanation too long for the 560 by 120 area is shrunk instead of
        // spilling toward the button below.
        explain.Overflow = TextOverflow.Shrink;
        manager.Text_CloudResultExplain = explain;
        RectTransform ok = Pinned(card, "Button_CloudResult", new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(300f, 88f));
        // The click only calls the manager; hiding the result panel is left to that method.
        UILook.Button(ok, UILook.ConfirmColor, out Label okLabel).OnClick.AddListener(manager.Button_CloudResult);
        okLabel.Text = TextTranslation.TryTranslation("${system.common.button.confirm}");
        result.Entity.SetActive(false);
        manager.Obj_FieldCloudResult = result.Entity;

        // A full-size black area with no listener of its own, handed over inactive so that it does
        // not cover the dialog from the start.
        RectTransform fade = UILook.Fill(root, "Obj_FadeGameService");
        UILook.Area(fade, Color.Black);
        fade.Entity.SetActive(false);
        manager.Obj_FadeGameService = fade.Entity;
    }

    /// <summary>
    /// Passes one point for all three placement arguments, so the offset runs from that point of
    /// the parent to the same point of the child. A child pinned to the top with y -50 and height
    /// 70 covers 50 to 120 below the parent's top.
    /// </summary>
    private static RectTransform Pinned(RectTransform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(anchor, anchor, anchor, offset, size);
        return rect;
    }

    /// <summary>
    /// Makes a 520 by 96 button whose top edge lies -y below the parent's top, and returns its
    /// entity, not the Button, since the manager's fields hold entities.
    /// </summary>
    private static Entity Button(RectTransform parent, string name, float y, Color color, string key, Action onClick)
    {
        RectTransform rect = Pinned(parent, name, s_top, new Vector2(0f, y), new Vector2(520f, 96f));
        Button button = UILook.Button(rect, color, out Label label);
        label.Text = TextTranslation.TryTranslation(key);
        button.OnClick.AddListener(onClick);
        return rect.Entity;
    }

    /// <summary>
    /// Builds one full-size confirmation panel, inactive, and returns it with its two buttons in
    /// the order the caller's tuple assignment relies on: panel, apply, exit. All three are of one
    /// type, so the compiler would not notice a swap.
    /// </summary>
    private static (Entity Panel, Entity Apply, Entity Exit) Warning(RectTransform root, string name, string key, Action apply, Action exit)
    {
        RectTransform panel = UILook.Fill(root, name);
        UILook.Area(panel, UILook.Dim);
        RectTransform card = UILook.Centered(panel, "Card", Vector2.Zero, new Vector2(620f, 420f));
        UILook.Area(card, UILook.FieldColor, roundedCorners: true);
        Label text = UILook.Text(Pinned(card, "Text", s_top, new Vector2(0f, -130f), new Vector2(560f, 200f)), UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        text.WordWrap = true;
        text.Overflow = TextOverflow.Shrink;
        text.Text = TextTranslation.TryTranslation(key);
        // The two buttons mirror each other about the card's middle: 260 wide and centred at -150
        // and 150, they span -280 to -20 and 20 to 280, leaving 40 between them.
        RectTransform yes = Pinned(card, "Apply", new Vector2(0.5f, 0f), new Vector2(-150f, 70f), new Vector2(260f, 88f));
        UILook.Button(yes, UILook.ConfirmColor, out Label yesLabel).OnClick.AddListener(apply);
        yesLabel.Text = TextTranslation.TryTranslation("${common.yes}");
        RectTransform no = Pinned(card, "Exit", new Vector2(0.5f, 0f), new Vector2(150f, 70f), new Vector2(260f, 88f));
        UILook.Button(no, UILook.DeclineColor, out Label noLabel).OnClick.AddListener(exit);
        noLabel.Text = TextTranslation.TryTranslation("${common.no}");
        panel.Entity.SetActive(false);
        return (panel.Entity, yes.Entity, no.Entity);
    }
}
