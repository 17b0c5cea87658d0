/*
 * Assembles the widgets of the lobby's journal in code and wires them to the components that run
 * them. Build puts the panel and its list on the page, hands the panel BuildEntry as its factory
 * for cards, and makes the one popup that the cards share. The panel later calls that factory from
 * Refresh, fills each card by id and routes its tap to the popup. No journal row is read here:
 * names, pictures and lock states arrive when Set runs on a card or on the popup.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression.Journal;

/// <summary>Builds the lobby's journal: a list of entry cards with their pictures, and the entry popup on the popup layer.</summary>
public static class LobbyJournalPage
{
    /// <summary>
    /// Shown for an entry not yet cleared only when its lock overlay is not alive; with an overlay,
    /// the row's own picture is used and dimmed.
    /// </summary>
    public const string LockedPicture = "SpriteData/Sprite_Journal/JournalLocked";
    /// <summary>
    /// Both the list's cell size and the card's own size. The offsets in BuildEntry are worked out
    /// for it, such as the picture's width of 309, which leaves 12 on each side of 333.
    /// </summary>
    public static readonly Vector2 EntrySize = new(333f, 270f);

    public static UIJournalPanel Build(RectTransform page, RectTransform popups)
    {
        UILook.Area(page, LobbyLook.PageColor);
        // If the component is enabled as it is added, its Refresh finds no ContentsRoot yet and
        // returns. Build makes no cards itself; they come with a later enabling or Refresh.
        UIJournalPanel panel = page.Entity.AddComponent<UIJournalPanel>();
        Label title = LobbyLook.Text(LobbyLook.TopLeft(page, "Title", 20f, 12f, new Vector2(680f, 60f)), 40f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        LobbyLook.Translated(title, "${journal.popup.title}");
        panel.ContentsRoot = LobbyScrollList.Build(page, "JournalList", 84f, EntrySize, columns: 2);
        panel.ContentsSource = BuildEntry;
        panel.Popup = BuildPopup(popups);
        return panel;
    }

    /// <summary>
    /// Makes one blank card. Its journalId is left at 0 and the panel's Set supplies the id; a
    /// Start that runs after that finds an id above 0 and sets the same entry again, restarting its
    /// picture load.
    /// </summary>
    public static A_Button_JournalShow BuildEntry(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("A_Button_JournalShow");
        rect.SizeDelta = EntrySize;
        Image back = UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true);
        A_Button_JournalShow entry = rect.Entity.AddComponent<A_Button_JournalShow>();
        RectTransform picture = LobbyLook.TopLeft(rect, "Picture", 12f, 12f, new Vector2(309f, 193f));
        UILook.Area(picture, UILook.FieldColor, roundedCorners: true, raycast: false);
        entry.Thumbnail = UILook.Area(UILook.Fill(picture, "Thumbnail"), Color.White, raycast: false);
        entry.Thumbnail.PreserveAspect = true;
        entry.ThumbnailOnLocked = GameSprite.Load(LockedPicture);
        // Made after the thumbnail and filling the same frame, so it lies over the picture. The
        // padlock is its child, so objLocked switches both together.
        RectTransform locked = UILook.Fill(picture, "Locked");
        UILook.Area(locked, UILook.Dim.WithAlpha(0.72f), raycast: false);
        RectTransform lockIcon = UILook.Centered(locked, "LockIcon", Vector2.Zero, new Vector2(72f, 72f));
        UILook.Area(lockIcon, Color.White, raycast: false).Sprite = GameSprite.Load("SpriteData/Sprite_UI/ui_icon_lock");
        entry.objLocked = locked.Entity;
        entry.Name = LobbyLook.Text(LobbyLook.TopLeft(rect, "Name", 12f, 212f, new Vector2(309f, 48f)), 28f, TextAnchor.MiddleCenter, UILook.TextColor);
        // The right edge falls at 265 + 56 = 321, level with the picture's.
        RectTransform badge = LobbyLook.TopLeft(rect, "BadgeNew", 265f, 4f, new Vector2(56f, 32f));
        UILook.Area(badge, Color.FromBytes(220, 70, 60), roundedCorners: true, raycast: false);
        LobbyLook.Text(UILook.Fill(badge, "Text"), 20f, TextAnchor.MiddleCenter, UILook.TextColor).Text = "N";
        entry.badgeNew = badge.Entity;
        Button button = rect.Entity.AddComponent<Button>();
        // The plate is the button's graphic; the picture, overlay and badge pass raycast: false so
        // that a tap on them still reaches the card.
        button.TargetGraphic = back;
        rect.Entity.AddComponent<UIButtonSound>();
        // Wired once per card. The panel's own listener goes through ResetOnClick instead, so a
        // card reused by Refresh does not collect listeners.
        button.OnClick.AddListener(entry.OnClick);
        return entry;
    }

    /// <summary>
    /// Makes the popup hidden. Set switches it on for a row, and closing only deactivates it, so
    /// the same instance serves the next entry.
    /// </summary>
    public static UIJournalInfoPopup BuildPopup(RectTransform popups)
    {
        RectTransform root = UILook.Fill(popups, "UIJournalInfoPopup");
        UILook.Area(root, UILook.Dim);
        UIJournalInfoPopup popup = root.Entity.AddComponent<UIJournalInfoPopup>();
        LobbyPageBack.CloseOnBack(root.Entity, () => root.Entity.SetActive(false));
        RectTransform box = UILook.Centered(root, "Panel", Vector2.Zero, new Vector2(640f, 860f));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);
        popup.PopupTitle = LobbyLook.Text(LobbyLook.TopLeft(box, "PopupTitle", 30f, 20f, new Vector2(580f, 50f)), 30f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        // An Awake that ran when the component was added found PopupTitle null and wrote nothing,
        // so the title is filled once the label exists.
        popup.RefreshTitle();
        popup.JournalPageTitle = LobbyLook.Text(LobbyLook.TopLeft(box, "JournalPageTitle", 30f, 74f, new Vector2(580f, 60f)), 42f, TextAnchor.MiddleCenter, LobbyLook.Accent);
        RectTransform picture = LobbyLook.TopLeft(box, "Picture", 40f, 146f, new Vector2(560f, 350f));
        UILook.Area(picture, UILook.FieldColor, roundedCorners: true, raycast: false);
        popup.Thumbnail = UILook.Area(UILook.Fill(picture, "Thumbnail"), Color.White, raycast: false);
        popup.Thumbnail.PreserveAspect = true;
        popup.ThumbnailOnLocked = GameSprite.Load(LockedPicture);
        RectTransform locked = UILook.Fill(picture, "Locked");
        UILook.Area(locked, UILook.Dim.WithAlpha(0.72f), raycast: false);
        UILook.Area(UILook.Centered(locked, "LockIcon", Vector2.Zero, new Vector2(96f, 96f)), Color.White, raycast: false).Sprite =
            GameSprite.Load("SpriteData/Sprite_UI/ui_icon_lock");
        popup.objLocked = locked.Entity;
        Label description = LobbyLook.Text(LobbyLook.TopLeft(box, "Description", 40f, 516f, new Vector2(560f, 190f)), 30f, TextAnchor.UpperLeft, UILook.TextColor);
        description.WordWrap = true;
        popup.Description = description;

        Button replay = UILook.Button(LobbyLook.TopLeft(box, "PlayCutSceneButton", 330f, 740f, new Vector2(270f, 90f)), UILook.ConfirmColor, out Label replayLabel);
        LobbyLook.Translated(replayLabel, "${journal.popup.replay}");
        replay.OnClick.AddListener(popup.PlayCutScene);
        // Set hides this button for a negative CutSceneId and lets it be pressed only once the
        // entry is cleared.
        popup.PlayCutSceneButton = replay;
        Button close = UILook.Button(LobbyLook.TopLeft(box, "ButtonClose", 40f, 740f, new Vector2(270f, 90f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${journal.close}");
        close.OnClick.AddListener(() => root.Entity.SetActive(false));
        root.Entity.SetActive(false);
        return popup;
    }
}
