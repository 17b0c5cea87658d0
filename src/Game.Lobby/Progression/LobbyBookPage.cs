using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// Builds the lobby's book: four tabs (artifacts, pickup items, magic with the obelisks, skills with the unique
/// abilities), each a pooled list over its provider, and the obelisk panel the magic book opens.
/// </summary>
public static class LobbyBookPage
{
    public const float ItemHeight = 150f;

    public static BookParts Build(RectTransform panel, RectTransform popups)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        panel.Entity.AddComponent<UIBook>();
        UIAbilityFunctionPanel obelisk = BuildObeliskPanel(popups);

        UIBookPanel artifacts = Page(panel, "BookArtifacts", p => p.AddComponent<UIArtifactBookItemSourceProvider>());
        UIBookPanel items = Page(panel, "BookItems", p => p.AddComponent<UIItemBookItemSourceProvider>());
        UIBookPanel magic = Page(panel, "BookMagic", p =>
        {
            UIMagicBookItemSourceProvider provider = p.AddComponent<UIMagicBookItemSourceProvider>();
            UIMagicBookItemClickHandler handler = p.AddComponent<UIMagicBookItemClickHandler>();
            handler.AbilityFunctionPanel = obelisk;
            provider.ClickHandler = handler;
            return provider;
        });
        UIBookPanel skills = Page(panel, "BookSkills", p => p.AddComponent<UISkillBookItemSourceProvider>());

        // The tabs leave the page's top-right corner to its close control.
        RectTransform tabs = LobbyLook.TopLeft(panel, "Tabs", 20f, 8f, new Vector2(680f - LobbyPageBack.HeaderRoom, LobbyCharacterPanel.TabHeight - 8f));
        ToggleGroup group = tabs.Entity.AddComponent<ToggleGroup>();
        UIBookPanel[] pages = [artifacts, items, magic, skills];
        string[] keys = ["${book.tab.artifacts}", "${book.tab.items}", "${book.tab.magic}", "${book.tab.skills}"];
        var toggles = new Toggle[pages.Length];
        for (int i = 0; i < pages.Length; i++)
            toggles[i] = LobbyLook.Tab(tabs, group, "Tab" + i, i * 149f, 143f, keys[i], pages[i].Entity);
        toggles[0].IsOn = true;
        for (int i = 1; i < pages.Length; i++)
        {
            toggles[i].SetIsOnWithoutNotify(false);
            pages[i].Entity.SetActive(false);
        }
        return new BookParts(artifacts, items, magic, skills, toggles, obelisk);
    }

    private static UIBookPanel Page(RectTransform panel, string name, Func<Entity, UIBookItemSourceProvider> provider)
    {
        RectTransform page = UILook.Fill(panel, name);
        page.Stretch(0f, 0f, 0f, LobbyCharacterPanel.TabHeight + 4f);
        RectTransform content = LobbyScrollList.Build(page, "List", 8f, new Vector2(680f, ItemHeight), columns: 1, spacing: 10f);
        // Inactive while it is wired, so the panel's first opening sees its prototype and provider.
        page.Entity.SetActive(false);
        UIBookPanel book = page.Entity.AddComponent<UIBookPanel>();
        book.ItemSourceProvider = provider(page.Entity);
        book.MakeItem = BuildItem;
        book.ItemPrototype = BuildItem(content);
        book.PoolPrototype();
        page.Entity.SetActive(true);
        return book;
    }

    public static UIBookItem BuildItem(RectTransform parent) => UIBookItemTemplate.Build(parent, new Vector2(680f, ItemHeight), 30f, 23f);

    /// <summary>The obelisk's description panel on the popup layer, without the fuse and decline buttons; a tap closes it.</summary>
    private static UIAbilityFunctionPanel BuildObeliskPanel(RectTransform popups)
    {
        UIAbilityFunctionPanel panel = UIAbilityFunctionPanel.Build(popups, withButtons: false);
        LobbyPageBack.CloseOnBack(panel.Entity, () => panel.SetActive(false));
        Button close = panel.Entity.AddComponent<Button>();
        close.Transition = SelectionTransition.None;
        close.OnClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>The book's parts, for the lobby's previews and tests.</summary>
public sealed record BookParts(UIBookPanel Artifacts, UIBookPanel Items, UIBookPanel Magic, UIBookPanel Skills, Toggle[] Tabs, UIAbilityFunctionPanel Obelisk);
