using BenchmarkDotNet.Attributes;
using GameData;
using Ondravel.Benchmarks.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby;

namespace Ondravel.Benchmarks;

/// <summary>
/// The in-run pages on a run of stage 101 with the shipped tables: opening the level-up page with four cards, the
/// artifact page with its six slots, and the results page from the server's answer, each filled and laid out in
/// one frame; and the mana bar given a new value every frame while it moves and sparks (the run's own clock and
/// enemies stopped, so the frame is the bar's).
/// </summary>
[MemoryDiagnoser]
public class InRunPageBenchmarks
{
    private static readonly int[] s_cards = [301, 1, 16, 402];

    private SealedContent? _content;
    private HeadlessHost _host = null!;
    private C_Battle_Manager _manager = null!;
    private UIIngameManaBar _bar = null!;
    private SaveAfterPlayResponse _answer = null!;
    private int _frame;

    [GlobalSetup(Targets = [nameof(OpenLevelUpPage), nameof(OpenArtifactPage), nameof(OpenResultsPage)])]
    public void Setup()
    {
        Log.Handler = static (_, _) => { };
        _content = new SealedContent();
        EngineState.Reset();
        AppPaths.ShippedDataFolder = _content.Shipped;
        AppPaths.PersistentDataFolder = Path.Combine(_content.Root, "persistent");
        _host = new HeadlessHost();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        var user = new User { Uid = "bench", Uxt = 1, Level = 3, Wallet = new Wallet() };
        user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 5000 });
        user.Characters.Add(new CharacterData { Id = 93, Level = 2 });
        for (int id = 1; id <= 12; id++)
            user.Artifacts[id] = new ArtifactData { Grade = 1, Count = 1 };
        user.UnlockIds.Add(100);
        AccountManager.SetUser(user);
        C_Battle_Manager.RandomSource = static () => new GameRandom(20261226);
        LobbyScreens.Register();
        BattleFieldScene.Register();
        StageManager.Instance.SelectedGameAreaID = "101";
        Z_Database.Game_BattleClassID = 93;
        SceneManager.Load(BattleFieldScene.Name);
        for (int i = 0; i < 200 && SceneManager.FindFirst<C_Battle_Manager>() is not { IsStarted: true }; i++)
            _host.Step();
        _manager = SceneManager.FindFirst<C_Battle_Manager>() ?? throw new InvalidOperationException("the battle did not open");
        _bar = _manager.ManaBar!;
        Z_Database.List_AllyAbilityCorePossible.Add(301);
        // The run stands still under the pages, as it does while a choice is open.
        Time.TimeScale = 0f;
        _answer = new SaveAfterPlayResponse { Success = true, Wallet = user.Wallet.Clone(), PlayCount = 10, Score = 120 };
        _host.RunFrames(5);
    }

    /// <summary>The same run with its clock, spawns and enemies stopped but time running, so the bar moves and sparks.</summary>
    [GlobalSetup(Target = nameof(ManaBarNewValueEveryFrame))]
    public void SetupManaBar()
    {
        Setup();
        _manager.StopAllTasks();
        _manager.DestroyAllEnemy();
        C_Battle_Manager.Battle_IsPlay = false;
        Time.TimeScale = 1f;
        for (int i = 0; i < 120; i++)
        {
            _bar.SetValue((i & 7) / 8f);
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        AppPaths.Reset();
        _content?.Dispose();
    }

    /// <summary>The level-up page opened with four cards (a core one and a specialisation), and its frame.</summary>
    [Benchmark]
    public void OpenLevelUpPage()
    {
        UIPPageSelectAbility page = _manager.VAbilityManager!.Obj_CanvasAbility!;
        page.SetActive(true);
        page.SetReroll(true);
        page.SetAbility(5);
        page.SetPlateAbilities(s_cards);
        _host.Step();
        page.SetActive(false);
    }

    /// <summary>The artifact page opened on an offer with two slots taken, and its frame.</summary>
    [Benchmark]
    public void OpenArtifactPage()
    {
        UIPPageSelectArtifact page = _manager.VArtifactManager!.Obj_CanvasArtifact!;
        Z_Database.ArtifactEquipIds[0] = 2;
        Z_Database.ArtifactEquipIds[1] = 5;
        page.SetActive(true);
        page.CreateArtifacts(7, 13);
        _host.Step();
        page.SetActive(false);
    }

    /// <summary>The results page filled from the server's answer (counters, mission text, multiplier offer, the run's two lists), and its frame.</summary>
    [Benchmark]
    public void OpenResultsPage()
    {
        UIPPageMissionCleared results = _manager.GameOverPanel!;
        results.Entity.SetActive(true);
        results.Show(_answer);
        _host.Step();
        results.Entity.SetActive(false);
    }

    /// <summary>A new mana value and one frame of the frozen run.</summary>
    [Benchmark]
    public void ManaBarNewValueEveryFrame()
    {
        _bar.SetValue((_frame++ & 7) / 8f);
        _host.Step();
    }
}
