using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// Builds the lobby "NewUI" in code, back to front: the field with its walkers and the field ad, then the canvas
/// with the top bar, the current-stage plate, the panels of the bottom buttons (the characters, the story, the shop,
/// quests and ranking) and of the side buttons (daily offers, settings), the bottom buttons, the shop's and ranking's
/// popups, the popup layer (the character information), and the attendance page over everything. The hub controller
/// runs the opening sequence.
/// </summary>
public static class LobbyScene
{
    public const string Name = UI_MainLobby.SceneName;
    public const int SortOrder = 100;
    public const float BottomBarHeight = 150f;
    public const float PlateTop = UITopInfoPanel.Height + 12f;

    /// <summary>The bottom buttons in order, each with the panel it opens and its label's key.</summary>
    public static readonly (LobbyPanel Panel, string Key)[] BottomButtons =
    [
        (LobbyPanel.Character, "${lobby.button.character}"), (LobbyPanel.Story, "${lobby.button.story}"), .. LobbyEconomyPanels.BottomButtons,
    ];

    /// <summary>How many panels the switcher holds: one per <see cref="LobbyPanel"/>.</summary>
    public static readonly int PanelCount = Enum.GetValues<LobbyPanel>().Length;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>What the build made, for the previews and tests that open a page at once.</summary>
    public static LobbyParts? Last { get; private set; }

    private static void Build()
    {
        LobbyField.Build();

        Canvas canvas = Canvas.Create("LobbyCanvas", SortOrder);
        RectTransform root = canvas.RectTransform;
        UITopInfoPanel.Build(root);
        UIPPlateStageInformation plate = BuildStagePlate(root);

        RectTransform panels = root.CreateChild("Panels");
        panels.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panels.Stretch(0f, BottomBarHeight, 0f, UITopInfoPanel.Height);
        // The holder lives on the always-active parent of the panels, so other pages reach it while its panel is shut.
        UIPPackage_Character_Mastery holder = panels.Entity.AddComponent<UIPPackage_Character_Mastery>();
        RectTransform characterPanel = Panel(panels, "PanelCharacter");
        RectTransform storyPanel = Panel(panels, "PanelStory");
        UIPPageStory story = LobbyStoryPage.Build(storyPanel);
        RectTransform masteryPanel = Panel(panels, "PanelMastery");
        RectTransform bookPanel = Panel(panels, "PanelBook");
        RectTransform journalPanel = Panel(panels, "PanelJournal");

        var byPanel = new Entity?[PanelCount];
        byPanel[(int)LobbyPanel.Character] = characterPanel.Entity;
        byPanel[(int)LobbyPanel.Story] = storyPanel.Entity;
        byPanel[(int)LobbyPanel.Mastery] = masteryPanel.Entity;
        byPanel[(int)LobbyPanel.Book] = bookPanel.Entity;
        byPanel[(int)LobbyPanel.Journal] = journalPanel.Entity;
        foreach ((LobbyPanel key, Entity entity) in LobbyEconomyPanels.Build(root, panels, Panel))
            byPanel[(int)key] = entity;
        for (int i = 0; i < byPanel.Length; i++)
        {
            if (byPanel[i] is null)
                throw new InvalidOperationException("The lobby's " + (LobbyPanel)i + " panel was not built.");
        }

        UIMainLobbyBottomButtons bottom = BuildBottomButtons(root, byPanel, out Button[] buttons);
        LobbyProgressionPanels.BuildSideButtons(root, PlateTop + 144f, bottom);
        LobbyEconomyPanels.BuildSideButtons(root, PlateTop + 144f, bottom);
        RectTransform popups = BuildPopupLayer(root);
        CharacterPanelParts characters = LobbyCharacterPanel.Build(characterPanel, popups, holder, buttons[(int)LobbyPanel.Story]);
        ProgressionParts progression = LobbyProgressionPanels.Build(masteryPanel, bookPanel, journalPanel, popups);
        // Every page closes from its corner or with the back key; the quit question is left to the bare lobby.
        foreach (Entity? page in bottom.Panels)
        {
            if (page is not null)
                LobbyPageBack.AddToPage(page, bottom.CloseAll);
        }

        RectTransform toggleRect = root.CreateChild("AttendanceToggle");
        Toggle attendanceToggle = toggleRect.Entity.AddComponent<Toggle>();
        attendanceToggle.SetIsOnWithoutNotify(false);
        UIPPageAttendance attendance = LobbyAttendancePage.Build(root, attendanceToggle);

        var hub = new Entity("UI_MainLobby");
        UI_MainLobby lobby = hub.AddComponent<UI_MainLobby>();
        lobby.StageInformation = plate;
        lobby.Attendance = attendanceToggle;
        Last = new LobbyParts(lobby, bottom, story, attendance, characters, progression);
    }

    // Built inactive, so a page's opening runs only once its panel is opened and its parts are wired.
    private static RectTransform Panel(RectTransform panels, string name)
    {
        RectTransform rect = UILook.Fill(panels, name);
        rect.Entity.SetActive(false);
        return rect;
    }

    private static UIPPlateStageInformation BuildStagePlate(RectTransform root)
    {
        RectTransform rect = LobbyLook.TopLeft(root, "StageInformation", 20f, PlateTop, new Vector2(680f, 132f));
        UILook.Area(rect, LobbyLook.BarColor, roundedCorners: true, raycast: false);
        UIPPlateStageInformation plate = rect.Entity.AddComponent<UIPPlateStageInformation>();
        RectTransform thumb = LobbyLook.TopLeft(rect, "CharacterThumb", 12f, 10f, new Vector2(112f, 112f));
        UILook.Area(thumb, UILook.FieldColor, roundedCorners: true, raycast: false);
        // Clear until the plate's refresh gives it the selected character.
        Image thumbImage = UILook.Area(UILook.Fill(thumb, "Picture"), Color.White.WithAlpha(0f), raycast: false);
        thumbImage.PreserveAspect = true;
        plate.CharacterThumb = thumbImage;
        plate.AreaName = LobbyLook.Text(LobbyLook.TopLeft(rect, "AreaName", 140f, 16f, new Vector2(420f, 48f)), 34f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        plate.StageName = LobbyLook.Text(LobbyLook.TopLeft(rect, "StageName", 140f, 68f, new Vector2(420f, 48f)), 30f, TextAnchor.MiddleLeft, UILook.TextColor);
        plate.QuestionMark = Mark(rect, "QuestionMark", "?");
        plate.InfinityMark = Mark(rect, "InfinityMark", "∞");
        return plate;
    }

    // The stage's kind as a bare glyph: on a tile of its own it looked like a button, and it does nothing.
    private static Entity Mark(RectTransform plate, string name, string text)
    {
        RectTransform rect = LobbyLook.TopLeft(plate, name, 580f, 26f, new Vector2(80f, 80f));
        Label glyph = LobbyLook.Text(UILook.Fill(rect, "Text"), 52f, TextAnchor.MiddleCenter, LobbyLook.Accent.WithAlpha(0.6f));
        glyph.Text = text;
        glyph.RaycastTarget = false;
        return rect.Entity;
    }

    /// <summary>The layer popups of the lobby's pages open on, kept as tall as the screen's safe area.</summary>
    private static RectTransform BuildPopupLayer(RectTransform root)
    {
        RectTransform layer = UILook.Centered(root, "Popups", Vector2.Zero, new Vector2(UILook.Width, UILook.Height));
        UI_MainLobbyPopupHeight height = layer.Entity.AddComponent<UI_MainLobbyPopupHeight>();
        height.thisTransform = layer;
        return layer;
    }

    /// <summary>
    /// The bottom bar. The switcher lights the button at the open panel's index, so the buttons' panels are the
    /// first keys of <see cref="LobbyPanel"/>, in the buttons' order; a list that strays from that is refused.
    /// </summary>
    private static UIMainLobbyBottomButtons BuildBottomButtons(RectTransform root, Entity?[] panels, out Button[] made)
    {
        for (int i = 0; i < BottomButtons.Length; i++)
        {
            if ((int)BottomButtons[i].Panel != i)
                throw new InvalidOperationException("Bottom button " + i + " opens the " + BottomButtons[i].Panel + " panel; the buttons' panels must be the first keys, in order.");
        }
        RectTransform bar = root.CreateChild("BottomButtons");
        bar.SetPlacement(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BottomBarHeight));
        UILook.Area(bar, LobbyLook.BarColor);
        UIMainLobbyBottomButtons buttons = bar.Entity.AddComponent<UIMainLobbyBottomButtons>();
        buttons.Panels = panels;
        float width = 720f / BottomButtons.Length;
        made = new Button[BottomButtons.Length];
        var backgrounds = new Image?[BottomButtons.Length];
        var labels = new Label[BottomButtons.Length];
        for (int i = 0; i < BottomButtons.Length; i++)
        {
            (LobbyPanel panel, string key) = BottomButtons[i];
            int index = (int)panel;
            RectTransform rect = LobbyLook.TopLeft(bar, "BottomButton" + index, i * width + 8f, 20f, new Vector2(width - 16f, 110f));
            // Every button starts unlit: the switcher lights the one whose panel is open.
            Button button = UILook.Button(rect, UILook.DeclineColor, out Label label);
            RectTransform.Of(label.Entity).Stretch(6f, 6f, 6f, 6f);
            LobbyLook.Translated(label, key);
            button.OnClick.AddListener(() => buttons.OpenOrTogglePanel(index));
            made[i] = button;
            backgrounds[i] = button.TargetGraphic as Image;
            labels[i] = label;
        }
        buttons.Backgrounds = backgrounds;
        buttons.Labels = labels;
        return buttons;
    }
}

/// <summary>The lobby's main parts as the last build made them.</summary>
public sealed record LobbyParts(UI_MainLobby Hub, UIMainLobbyBottomButtons BottomButtons, UIPPageStory Story, UIPPageAttendance Attendance,
    CharacterPanelParts Characters, ProgressionParts Progression);
