/*
 * Puts together the character panel and hands its working parts back as CharacterPanelParts. Build
 * makes the information popup first, because the character page needs it, then the two pages, and
 * last the tabs that switch between them. The popup hangs under the separate popups layer instead
 * of the panel, so it is not bound to either page's area. The holder is given the character tab,
 * through which it can bring that page forward.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// Builds the lobby's character panel: two tabs over the character page and the collection page, and the
/// character's information popup on the lobby's popup layer. The panel's holder jumps to one character.
/// </summary>
public static class LobbyCharacterPanel
{
    public const float TabHeight = LobbyLook.TabHeight;

    public static CharacterPanelParts Build(RectTransform panel, RectTransform popups, UIPPackage_Character_Mastery holder, Button playButton)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        UI_CharacterInfoPopup info = BuildInfoPopup(popups);

        RectTransform characterRect = Page(panel, "CharacterPage");
        UI_CharacterUpgradePanel character = LobbyCharacterPage.Build(characterRect, info, playButton);
        RectTransform collectionRect = Page(panel, "CollectionPage");
        UIPPageCharacterBuff collection = LobbyCollectionPage.Build(collectionRect);

        // The tabs leave the page's top-right corner to its close control.
        RectTransform tabs = LobbyLook.TopLeft(panel, "Tabs", 20f, 8f, new Vector2(680f - LobbyPageBack.HeaderRoom, TabHeight - 8f));
        ToggleGroup group = tabs.Entity.AddComponent<ToggleGroup>();
        Toggle characterTab = LobbyLook.Tab(tabs, group, "TabCharacter", 0f, 291f, "${character.tab.characters}", characterRect.Entity);
        // The first tab ends at 291 and this one starts at 301, leaving a gap of 10.
        Toggle collectionTab = LobbyLook.Tab(tabs, group, "TabCollection", 301f, 291f, "${character.tab.collection}", collectionRect.Entity);
        characterTab.IsOn = true;
        // The silent set raises no change event, so nothing listening to the tab would hide its
        // page; the next line does that directly. Together these lines make the character page the
        // one shown at first.
        collectionTab.SetIsOnWithoutNotify(false);
        collectionRect.Entity.SetActive(false);
        // Despite its name, the property takes the tab's toggle, not the page itself.
        holder.CharacterPage = characterTab;
        return new CharacterPanelParts(character, collection, info, characterTab, collectionTab);
    }

    private static RectTransform Page(RectTransform panel, string name)
    {
        RectTransform rect = UILook.Fill(panel, name);
        // The tab row starts at 8 and is TabHeight - 8 high, so it ends at TabHeight; the page
        // begins 4 units below it.
        rect.Stretch(0f, 0f, 0f, TabHeight + 4f);
        return rect;
    }

    /// <summary>The information popup: name, standing portrait, the walking figure, description and a close button.</summary>
    private static UI_CharacterInfoPopup BuildInfoPopup(RectTransform popups)
    {
        RectTransform root = UILook.Fill(popups, "UI_CharacterInfoPopup");
        UILook.Area(root, UILook.Dim);
        UI_CharacterInfoPopup popup = root.Entity.AddComponent<UI_CharacterInfoPopup>();
        // Back and the close button both lead to OnClose, so the popup has a single way of
        // closing.
        LobbyPageBack.CloseOnBack(root.Entity, popup.OnClose);
        RectTransform box = UILook.Centered(root, "Panel", Vector2.Zero, new Vector2(640f, 820f));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);
        popup.Name = LobbyLook.Text(LobbyLook.TopLeft(box, "Name", 30f, 24f, new Vector2(580f, 64f)), 46f, TextAnchor.MiddleCenter, LobbyLook.Accent);

        // The stage is shared out by hand: the portrait takes x 16 to 284, the walking figure 320
        // to 540.
        RectTransform stage = LobbyLook.TopLeft(box, "Stage", 30f, 104f, new Vector2(580f, 420f));
        UILook.Area(stage, UILook.FieldColor, roundedCorners: true, raycast: false);
        Image standing = UILook.Area(LobbyLook.TopLeft(stage, "Standing", 16f, 10f, new Vector2(268f, 400f)), Color.White, raycast: false);
        standing.PreserveAspect = true;
        popup.Standing = standing;
        RectTransform figure = LobbyLook.TopLeft(stage, "IngameCharacter", 320f, 150f, new Vector2(220f, 220f));
        Image figureImage = UILook.Area(figure, Color.White, raycast: false);
        figureImage.PreserveAspect = true;
        popup.IngameCharacter = figureImage;
        // Sits on the same entity as the figure's image, whereas the standing portrait gets no
        // animator.
        popup.CharacterAnimator = figure.Entity.AddComponent<ImageSpriteAnimator>();
        // Spans y 350 to 380 while the figure's box ends at 370, so the two overlap by 20 units
        // and the figure seems to stand on it. Moving one means moving the other.
        RectTransform ground = LobbyLook.TopLeft(stage, "Ground", 330f, 350f, new Vector2(200f, 30f));
        UILook.Area(ground, LobbyCharacterPage.PlatformColor, roundedCorners: true, raycast: false);

        RectTransform description = LobbyLook.TopLeft(box, "Description", 40f, 548f, new Vector2(560f, 150f));
        popup.Description = LobbyLook.Text(description, 30f, TextAnchor.UpperLeft, UILook.TextColor);
        popup.Description.WordWrap = true;

        Button close = UILook.Button(LobbyLook.TopLeft(box, "ButtonClose", 200f, 716f, new Vector2(240f, 80f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${character.info.close}");
        close.OnClick.AddListener(popup.OnClose);
        // Handed back hidden, with its parts already assigned; whoever opens it has to activate
        // the entity.
        root.Entity.SetActive(false);
        return popup;
    }
}

/// <summary>The character panel's parts, for the lobby's previews and tests.</summary>
public sealed record CharacterPanelParts(UI_CharacterUpgradePanel Character, UIPPageCharacterBuff Collection, UI_CharacterInfoPopup Info,
    Toggle CharacterTab, Toggle CollectionTab);
