using BenchmarkDotNet.Attributes;
using GameData;
using Ondravel.Benchmarks.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;

namespace Ondravel.Benchmarks;

/// <summary>
/// The lobby's pages on the shipped tables: opening the story page, the character page, its information popup and
/// the collection page (each its activation, filling and first layout in one frame), and an idle frame of a page
/// with a list of 200 stage plates, against the full layout pass that every frame paid before layout ran only on
/// change.
/// </summary>
[MemoryDiagnoser]
public class LobbyPageBenchmarks
{
    public const int Plates = 200;

    private SealedContent? _content;
    private HeadlessHost _host = null!;
    private LobbyParts _lobby = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = static (_, _) => { };
        _content = new SealedContent();
        EngineState.Reset();
        _host = new HeadlessHost();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        StaticCanvasTemplate.Register();
        UIResourceTemplate.Register();
        LobbyScene.Register();
        var user = new User
        {
            Uid = "bench", Uxt = 1, Level = 1, Nickname = "Bench",
            Attendance = new AttendanceData { Key = "ATTENDANCE_01", AvailableDay = 2, AvailableTime = int.MaxValue },
            DailyProducts = new DailyProductData(),
        };
        user.UnlockIds.Add(100);
        user.Characters.Add(new CharacterData { Id = 93, Level = 1 });
        AccountManager.SetUser(user);
        SceneManager.Load(LobbyScene.Name);
        _host.RunFrames(5);
        _lobby = LobbyScene.Last ?? throw new InvalidOperationException("the lobby did not open");

        // A page of 200 plates, shown and idle: the story page's own plate over and over.
        RectTransform list = _lobby.Story.ChapterScrollContentsRect!;
        for (int i = 0; i < Plates; i++)
            LobbyStoryPage.BuildPlate(list, _lobby.Story);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.StoryPanel);
        _host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        _content?.Dispose();
    }

    /// <summary>One frame of the idle lobby with the 200-plate page open: the layout only checks for changes.</summary>
    [Benchmark]
    public void IdleFrameWith200Plates() => _host.Step();

    /// <summary>The layout step alone of that idle frame: the check that nothing changed.</summary>
    [Benchmark]
    public bool IdleLayoutStepWith200Plates() => LayoutRebuilder.RebuildIfChanged();

    /// <summary>The full layout pass of the same screen, which every frame ran before.</summary>
    [Benchmark]
    public void FullLayoutPassWith200Plates() => LayoutRebuilder.RebuildAll();

    /// <summary>Closing and opening the character panel again, then the frame that fills the carousel and lays it out.</summary>
    [Benchmark]
    public void OpenCharacterPage()
    {
        OpenPanel(LobbyScene.CharacterPanel);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.CharacterPanel);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.CharacterPanel);
        _host.Step();
    }

    /// <summary>Opening the centred character's information popup again, then its frame.</summary>
    [Benchmark]
    public void OpenCharacterInfo()
    {
        OpenPanel(LobbyScene.CharacterPanel);
        UI_CharacterInfoPopup info = _lobby.Characters.Info;
        info.OnClose();
        _lobby.Characters.Character.OnClickMoreInfo();
        _host.Step();
    }

    /// <summary>Closing and opening the collection page again, then the frame that fills its plates and lays them out.</summary>
    [Benchmark]
    public void OpenCollectionPage()
    {
        OpenPanel(LobbyScene.CharacterPanel);
        if (!_lobby.Characters.CollectionTab.IsOn)
        {
            _lobby.Characters.CollectionTab.IsOn = true;
            _host.Step();
        }
        Entity page = _lobby.Characters.Collection.Entity;
        page.SetActive(false);
        page.SetActive(true);
        _host.Step();
    }

    private void OpenPanel(int panel)
    {
        if (_lobby.BottomButtons.GetOpenedPanelIndex() == panel)
            return;
        _lobby.BottomButtons.OpenOrTogglePanel(panel);
        _host.RunFrames(3);
    }

    /// <summary>Closing and opening the story page again, then the frame that fills and lays it out.</summary>
    [Benchmark]
    public void OpenStoryPage()
    {
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.StoryPanel);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyScene.StoryPanel);
        _host.Step();
    }
}
