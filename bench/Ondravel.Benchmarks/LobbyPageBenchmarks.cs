using BenchmarkDotNet.Attributes;
using GameData;
using Ondravel.Benchmarks.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Lobby.Progression.Mastery;
using Ondravel.Game.Lobby.Ranking;
using Ondravel.Game.Lobby.Shop;

namespace Ondravel.Benchmarks;

/// <summary>
/// The lobby's pages on the shipped tables: opening the story page, the character page, its information popup and
/// the collection page (each its activation, filling and first layout in one frame), and an idle frame of a page
/// with a list of 200 stage plates, against the full layout pass that every frame paid before layout ran only on
/// change; opening the shop, daily shop, quest, ranking and settings pages, and an idle frame of the ranking board
/// with 200 rows;
/// the mastery tree, the mastery panel, the journal and the artifact book opening with the shipped tables,
/// and an idle frame of the artifact book over 200 entries.
/// </summary>
[MemoryDiagnoser]
public class LobbyPageBenchmarks
{
    public const int Plates = 200;

    private SealedContent? _content;
    private HeadlessHost _host = null!;
    private LobbyParts _lobby = null!;

    /// <summary>Rows of the ranking board in its idle benchmark: the "rankingTopRange" the fixture's tables give.</summary>
    public const int RankRows = 200;

    [GlobalSetup(Targets = [nameof(IdleFrameWith200Plates), nameof(IdleLayoutStepWith200Plates), nameof(FullLayoutPassWith200Plates), nameof(OpenStoryPage),
        nameof(OpenCharacterPage), nameof(OpenCharacterInfo), nameof(OpenCollectionPage)])]
    public void Setup()
    {
        Boot();

        // A page of 200 plates, shown and idle: the story page's own plate over and over.
        RectTransform list = _lobby.Story.ChapterScrollContentsRect!;
        for (int i = 0; i < Plates; i++)
            LobbyStoryPage.BuildPlate(list, _lobby.Story);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
        _host.RunFrames(5);
    }

    [GlobalSetup(Targets = [nameof(OpenShopPage), nameof(OpenDailyShopPage), nameof(OpenQuestPage), nameof(OpenRankingPage), nameof(OpenSettingsPage)])]
    public void SetupEconomyPages()
    {
        Boot();
        // Each page opens once first, so what is measured is an opening of a page the player has seen.
        foreach (LobbyPanel panel in new[] { LobbyPanel.Shop, LobbyPanel.DailyShop, LobbyPanel.Quest, LobbyPanel.Ranking, LobbyPanel.Settings })
        {
            _lobby.BottomButtons.OpenOrTogglePanel(panel);
            _host.RunFrames(2);
        }
        _lobby.BottomButtons.CloseAll();
        _host.RunFrames(2);
    }

    [GlobalSetup(Targets = [nameof(IdleFrameRankingWith200Rows), nameof(IdleLayoutStepRankingWith200Rows)])]
    public void SetupRanking()
    {
        Boot(tables => File.WriteAllText(Path.Combine(tables, "ConstantValue_ConstantValue.json"),
            File.ReadAllText(Path.Combine(tables, "ConstantValue_ConstantValue.json"))
                .Replace("{\"key\": \"rankingTopRange\", \"value\": \"50\"}", "{\"key\": \"rankingTopRange\", \"value\": \"" + RankRows + "\"}", StringComparison.Ordinal)));
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Ranking);
        _host.RunFrames(2);
        var board = new List<RankerInfo>();
        for (int i = 0; i <= RankRows; i++)
            board.Add(new RankerInfo { Uid = "ranker" + i, Nickname = "Ranker " + i, Score = 5000 - i, Rank = i, CharacterId = 93, CharacterLevel = 10, Timestamp = 1 });
        UIRankPage page = LobbyEconomyPanels.Last!.Ranking.UIRankPage!;
        // The board's own request would stay open for the whole run; the rows are given instead.
        page.StopAllTasks();
        page.RefreshAttendance(board);
        if (page.ShownRows != RankRows)
            throw new InvalidOperationException("the board shows " + page.ShownRows + " rows, not " + RankRows);
        _host.RunFrames(5);
    }

    private void Boot(Action<string>? editTables = null)
    {
        Log.Handler = static (_, _) => { };
        _content = new SealedContent(editTables);
        EngineState.Reset();
        _host = new HeadlessHost();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        StaticCanvasTemplate.Register(UIRewardHandlerTemplates.Build);
        UIResourceTemplate.Register();
        LobbyScene.Register();
        var user = new User
        {
            Uid = "bench", Uxt = 1, Level = 1, Nickname = "Bench",
            Attendance = new AttendanceData { Key = "ATTENDANCE_01", AvailableDay = 2, AvailableTime = int.MaxValue },
            DailyProducts = new DailyProductData
            {
                Expiration = int.MaxValue,
                States = { new DailyProductData.Types.State { ProductId = "PACKAGE_01" }, new DailyProductData.Types.State { ProductId = "PACKAGE_02" }, new DailyProductData.Types.State { ProductId = "PACKAGE_03" } },
            },
        };
        user.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_004", Progress = 420 };
        user.DailyQuests[1] = new DailyQuestData { QueuedAt = int.MaxValue - 100000 };
        user.DailyQuests[2] = new DailyQuestData { Locked = true };
        user.UnlockIds.Add(100);
        user.Characters.Add(new CharacterData { Id = 93, Level = 1 });
        AccountManager.SetUser(user);
        SceneManager.Load(LobbyScene.Name);
        _host.RunFrames(5);
        _lobby = LobbyScene.Last ?? throw new InvalidOperationException("the lobby did not open");
        // The pages' requests stay open: a board or a purchase is not what is measured.
        global::Ondravel.Game.Core.Client.Server.Functions = new SilentServer();
    }

    [GlobalSetup(Targets = [nameof(OpenMasteryPage), nameof(OpenMasteryDetail), nameof(OpenJournal), nameof(OpenArtifactBook)])]
    public void SetupProgressionPages() => Boot();

    /// <summary>The lobby with the artifact book open over 200 entries.</summary>
    [GlobalSetup(Targets = [nameof(IdleFrameWith200Artifacts), nameof(IdleLayoutStepWith200Artifacts)])]
    public void SetupArtifactBook()
    {
        Boot();
        UIBookPanel book = _lobby.Progression.Book.Artifacts;
        book.ItemSourceProvider = book.Entity.AddComponent<ManyArtifacts>();
        OpenPanel(LobbyPanel.Book);
        _host.RunFrames(5);
        if (book.Items.Count != Plates)
            throw new InvalidOperationException("the artifact book shows " + book.Items.Count + " entries");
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
        OpenPanel(LobbyPanel.Character);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        _host.Step();
    }

    /// <summary>Opening the centred character's information popup again, then its frame.</summary>
    [Benchmark]
    public void OpenCharacterInfo()
    {
        OpenPanel(LobbyPanel.Character);
        UI_CharacterInfoPopup info = _lobby.Characters.Info;
        info.OnClose();
        _lobby.Characters.Character.OnClickMoreInfo();
        _host.Step();
    }

    /// <summary>Closing and opening the collection page again, then the frame that fills its plates and lays them out.</summary>
    [Benchmark]
    public void OpenCollectionPage()
    {
        OpenPanel(LobbyPanel.Character);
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

    /// <summary>One frame of the idle lobby with the artifact book open over 200 entries.</summary>
    [Benchmark]
    public void IdleFrameWith200Artifacts() => _host.Step();

    /// <summary>The layout step alone of that idle frame.</summary>
    [Benchmark]
    public bool IdleLayoutStepWith200Artifacts() => LayoutRebuilder.RebuildIfChanged();

    /// <summary>Closing and opening the mastery panel on its tree, then its frame (the tree is placed once, at the first opening).</summary>
    [Benchmark]
    public void OpenMasteryPage()
    {
        OpenPanel(LobbyPanel.Mastery);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        _host.Step();
    }

    /// <summary>Opening a node's detail popup again, then its frame.</summary>
    [Benchmark]
    public void OpenMasteryDetail()
    {
        OpenPanel(LobbyPanel.Mastery);
        UIPPageMastery page = _lobby.Progression.Mastery;
        page.InfoPopup!.Entity.SetActive(false);
        page.OnClickItemInfo(page.TierEntity[1].Cell[0]);
        _host.Step();
    }

    /// <summary>Closing and opening the journal again (every entry set, its picture asked for), then its frame.</summary>
    [Benchmark]
    public void OpenJournal()
    {
        OpenPanel(LobbyPanel.Journal);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
        _host.Step();
    }

    /// <summary>Closing and opening the book on its artifacts (the list refilled from the shipped catalogue), then its frame.</summary>
    [Benchmark]
    public void OpenArtifactBook()
    {
        OpenPanel(LobbyPanel.Book);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Book);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Book);
        _host.Step();
    }

    /// <summary>200 entries: the shipped artifacts over and over.</summary>
    private sealed class ManyArtifacts : UIBookItemSourceProvider
    {
        public override List<UIBookItemSource> GetSources()
        {
            List<UIBookItemSource> shipped = Entity.AddComponent<UIArtifactBookItemSourceProvider>().GetSources();
            var sources = new List<UIBookItemSource>(Plates);
            for (int i = 0; i < Plates; i++)
                sources.Add(shipped[i % shipped.Count]);
            return sources;
        }
    }

    private void OpenPanel(LobbyPanel panel)
    {
        if (_lobby.BottomButtons.OpenedPanel == panel)
            return;
        _lobby.BottomButtons.OpenOrTogglePanel(panel);
        _host.RunFrames(3);
    }

    /// <summary>Opening the shop: its twelve cells filled from the shipped tables and laid out, in one frame.</summary>
    [Benchmark]
    public void OpenShopPage() => Reopen(LobbyPanel.Shop);

    /// <summary>Opening the daily shop with the day's three packages.</summary>
    [Benchmark]
    public void OpenDailyShopPage() => Reopen(LobbyPanel.DailyShop);

    /// <summary>Opening the daily-quest board: its rows rebuilt from the account.</summary>
    [Benchmark]
    public void OpenQuestPage() => Reopen(LobbyPanel.Quest);

    /// <summary>Opening the ranking page: the season, the world and the board's request.</summary>
    [Benchmark]
    public void OpenRankingPage() => Reopen(LobbyPanel.Ranking);

    /// <summary>Opening the settings page: every control from the stored settings.</summary>
    [Benchmark]
    public void OpenSettingsPage() => Reopen(LobbyPanel.Settings);

    /// <summary>One frame of the idle lobby with the ranking board of 200 rows open.</summary>
    [Benchmark]
    public void IdleFrameRankingWith200Rows() => _host.Step();

    /// <summary>The layout step alone of that idle frame.</summary>
    [Benchmark]
    public bool IdleLayoutStepRankingWith200Rows() => LayoutRebuilder.RebuildIfChanged();

    private void Reopen(LobbyPanel panel)
    {
        _lobby.BottomButtons.OpenOrTogglePanel(panel);
        _host.Step();
        _lobby.BottomButtons.OpenOrTogglePanel(panel);
    }

    // Takes every call and never answers it.
    private sealed class SilentServer : Ondravel.Services.Functions.ICloudFunctions
    {
        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default) =>
            new TaskCompletionSource<string>().Task;
    }

    /// <summary>Closing and opening the story page again, then the frame that fills and lays it out.</summary>
    [Benchmark]
    public void OpenStoryPage()
    {
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
        _lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
        _host.Step();
    }
}
