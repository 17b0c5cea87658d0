using System.Globalization;
using GameData;
using Google.Protobuf;
using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services.Functions;
using Ondravel.Services.GameServices;
using Ondravel.Services.RemoteConfig;
using Ondravel.Services.Screens;
using Ondravel.Services.Storage;

namespace Ondravel.Autoplay;

/// <summary>One run's game: the engine and the services set up as the program sets them, its loop, and what is left at the end.</summary>
internal sealed class AutoplaySession : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    private const string ClockFile = "autoplay-clock.txt";

    /// <summary>Wall time a frame takes while nothing changes: 30 s of game time then last at least 9 s.</summary>
    private const int WaitingFrameMilliseconds = 5;

    private readonly AutoplayOptions _options;
    private readonly string _folder;
    private readonly AutoplayLog _log;
    private readonly AutoplayResult _result;
    private SqliteGameStore? _store;
    private GameServer? _server;
    private InProcessFunctions? _functions;
    private ManualWallClock _clock = null!;
    private QuestType.Enumeration _questType;
    private double _questNeed = double.PositiveInfinity;

    public AutoplaySession(AutoplayOptions options, string folder, AutoplayLog log, AutoplayResult result)
    {
        _options = options;
        _folder = folder;
        _log = log;
        _result = result;
    }

    public void Run()
    {
        SetUpEngine();
        SetUpServer();
        SetUpGame();
        var host = new HeadlessHost(FrameSeconds);
        var observer = new AutoplayObserver(_result);
        var bot = new AutoplayBot(_options, observer, _questType, _questNeed);
        var watchdog = new AutoplayWatchdog(_options.WatchdogSeconds);
        _options.BeforeStart?.Invoke();
        SceneManager.Load(TitleScene.FirstScene);
        Input.Source = bot;
        double gameSeconds = 0;
        try
        {
            while (true)
            {
                _clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
                host.Step();
                gameSeconds += FrameSeconds;
                _result.Frames++;
                observer.Observe();
                if (bot.Finished)
                {
                    _result.Finished = true;
                    break;
                }
                if (_options.StopAfterFirstSave && observer.Saved)
                    break;
                if (watchdog.Stalled(gameSeconds, observer.Signature + "|wait" + bot.WaitingSeconds.ToString(CultureInfo.InvariantCulture)))
                {
                    Stop("nothing changed for " + _options.WatchdogSeconds.ToString(CultureInfo.InvariantCulture) + " s of game time", observer);
                    break;
                }
                // A game that waits (on the start-up's file and service work, on other threads) gets wall time
                // to wait in: frames without change are slowed, so a loaded machine is not taken for a stuck game.
                if (watchdog.Unchanged > 1)
                    Thread.Sleep(WaitingFrameMilliseconds);
                if (gameSeconds >= _options.GameTimeLimitSeconds)
                {
                    Stop("the game-time limit of " + _options.GameTimeLimitSeconds.ToString(CultureInfo.InvariantCulture) + " s was reached", observer);
                    break;
                }
            }
        }
        catch (Exception e)
        {
            Stop("the game threw " + e, observer);
        }
        _result.GameSeconds = gameSeconds;
        observer.Finish();
        _result.ServerAccount = ServerAccount();
        File.WriteAllText(Path.Combine(_folder, ClockFile), _clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    private void Stop(string why, AutoplayObserver observer)
    {
        _result.Failed = true;
        _result.StopReport = why + "\n" + observer.Describe() + "\nlast log lines:\n" + string.Join("\n", _log.LastLines);
    }

    private void SetUpEngine()
    {
        EngineState.Reset();
        Log.Handler = _log.Write;
        AppPaths.PersistentDataFolder = Path.Combine(_folder, "Data");
        Directory.CreateDirectory(AppPaths.PersistentDataFolder);
        _clock = new ManualWallClock(StartTime());
        WallClock.Current = _clock;
        DeviceInfo.UniqueIdentifier = AutoplayRunner.DeviceId;
        DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        DeviceInfo.PlatformName = PlatformNames.Android;
        // Layouts that depend on neither the machine's fonts nor a window.
        UIFont.Default = UIFont.FixedPitch();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
    }

    // A run in a folder used before goes on from the time the last one ended, so the server's clock never runs back.
    private DateTime StartTime()
    {
        string path = Path.Combine(_folder, ClockFile);
        if (File.Exists(path) && long.TryParse(File.ReadAllText(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks))
            return new DateTime(ticks, DateTimeKind.Utc).AddMinutes(1);
        return AutoplayRunner.StartTime;
    }

    private void SetUpServer()
    {
        LocalGameService.Default = LocalGameService.Open(Path.Combine(AppPaths.PersistentDataFolder, "GameService")).WithScreens();
        var time = new WallClockTime();
        var rules = new GameRules(GameTables.Load(Backend.Storage.BackendStorage.DefaultFolder));
        _store = SqliteGameStore.Open(Path.Combine(_folder, "Server"), time);
        if (_options.AccountFile is not null)
            AutoplayAccount.Seed(_store, _options.AccountFile, time);
        _server = new GameServer(rules, _store, time, new ServerSettings { GameServiceKeyPem = LocalGameService.Default.PublicKeyPem },
            new Random(_options.Seed));
        if (_options.Character is not null || _options.Stage is not null || _options.Quest is not null)
            PrepareAccount(rules);
        if (_options.Quest is { } quest)
        {
            DailyQuest pursued = rules.Quests.TryGetValue(quest, out DailyQuest? row) ? row : throw new ArgumentException("there is no daily quest " + quest);
            _questType = pursued.QuestType;
            // A quest summed over runs needs what its progress lacks; one of a single run needs all of it.
            double progress = _store!.Run(false, session => session.FindAccountByDevice(AutoplayRunner.DeviceId))?.User.DailyQuests
                .GetValueOrDefault(0)?.Progress ?? 0;
            _questNeed = pursued.QuestType is QuestType.Enumeration.SurviveAccTime or QuestType.Enumeration.KillAcc or QuestType.Enumeration.EarnAbilityAcc
                or QuestType.Enumeration.EarnArtifactAcc or QuestType.Enumeration.EarnObeliskAcc
                ? pursued.QuestParam1 - progress
                : pursued.QuestParam1;
        }
        if (_options.SpendOnCharacter is int spender && _store.Run(false, session => session.FindAccountByDevice(AutoplayRunner.DeviceId)) is not null)
            CampaignSpending.Spend(_server, rules, spender, () => _clock.Advance(CampaignSpending.TapTime));
        _functions = new InProcessFunctions(_server);
        global::Ondravel.Game.Core.Client.Server.Functions = new AnsweredAtOnce(_functions);
    }

    /// <summary>
    /// Readies the account for the asked character and stage before the game starts (the account made by the
    /// server's own sign-in when there is none yet): a character it does not own is lent to it at level 1, and the
    /// stages on the way to the asked one are recorded as cleared, as a player who reached it has them (the story
    /// stages of the worlds before its world among them, and the worlds those clears open), so any character and
    /// stage can be balanced from a fresh account.
    /// </summary>
    private void PrepareAccount(GameRules rules)
    {
        if (_store!.Run(false, session => session.FindAccountByDevice(AutoplayRunner.DeviceId)) is null)
        {
            var login = new LoginRequest { LoginType = LoginRequest.Types.LoginType.Guest, DeviceUniqueIdentifier = AutoplayRunner.DeviceId };
            LoginResponse answer = LoginResponse.Parser.ParseFrom(Convert.FromBase64String(
                _server!.Call("login", Convert.ToBase64String(login.ToByteArray()))));
            if (!answer.Success)
                throw new InvalidOperationException("the game server made no account for the bot: " + answer.Message);
        }
        var before = new List<int>();
        if (_options.Stage is { } stageId)
        {
            if (!int.TryParse(stageId, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !rules.StagesById.TryGetValue(id, out StageData? stage))
                throw new ArgumentException("there is no stage " + stageId);
            for (string previous = stage.PrevStageId; previous.Length > 0 && before.Count < rules.StagesById.Count;)
            {
                int previousId = int.Parse(previous, CultureInfo.InvariantCulture);
                before.Add(previousId);
                previous = rules.StagesById.TryGetValue(previousId, out StageData? earlier) ? earlier.PrevStageId : "";
            }
            before.AddRange(EarlierWorldsStages(rules, stage).Where(e => !before.Contains(e)));
        }
        _store.Run(true, session =>
        {
            StoredAccount account = session.FindAccountByDevice(AutoplayRunner.DeviceId)!;
            if (_options.Character is int character && account.User.Characters.All(c => c.Id != character))
                account.User.Characters.Add(new CharacterData { Id = character, Level = 1, Exp = 0 });
            foreach (int id in before)
            {
                if (!account.User.Stages.TryGetValue(id, out UserStageData? record) || !record.Cleared)
                    account.User.Stages[id] = new UserStageData { Cleared = true, PlayTime = record?.PlayTime ?? 0 };
            }
            // The worlds those clears open, as the server opens them after the clearing run.
            foreach (ContentsUnlock row in rules.Tables.Unlocks)
            {
                if (row.Type == ContentsUnlock.Types.ContentType.World && !account.User.UnlockIds.Contains(row.UnlockId)
                    && rules.ConditionHolds(row, account.User))
                    account.User.UnlockIds.Add(row.UnlockId);
            }
            // The pursued quest in the first slot, as a draw would have put it there; kept as it stands when it is
            // there already, so its progress goes on over the runs of one data folder.
            if (_options.Quest is { } quest && (!account.User.DailyQuests.TryGetValue(0, out DailyQuestData? held) || held.QuestId != quest))
                account.User.DailyQuests[0] = new DailyQuestData { QuestId = quest, QueuedAt = (int)_clock.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds };
            session.SaveAccount(account);
            return 0;
        });
    }

    /// <summary>The story stages (not the endless ones) of every world ordered before the stage's own.</summary>
    private static IEnumerable<int> EarlierWorldsStages(GameRules rules, StageData stage)
    {
        WorldData? own = rules.Tables.Worlds.FirstOrDefault(w => w.Id == stage.WorldId);
        if (own is null)
            yield break;
        var earlier = rules.Tables.Worlds.Where(w => w.Order < own.Order).Select(w => w.Id).ToHashSet(StringComparer.Ordinal);
        foreach ((int id, StageData other) in rules.StagesById)
        {
            if (earlier.Contains(other.WorldId) && !GameRules.IsEndless(other))
                yield return id;
        }
    }

    private void SetUpGame()
    {
        RemoteConfiguration.DefaultInstance = new RemoteConfiguration(Path.Combine(_folder, "Server", RemoteConfiguration.FileName));
        FileStorage.Default = Backend.Storage.BackendStorage.Open();
        GameScenes.Register();
        GameLocalServices.Choose();
        int seed = _options.Seed;
        C_Battle_Manager.RandomSource = () => new GameRandom(seed);
    }

    private User? ServerAccount()
    {
        if (_store is null)
            return null;
        try
        {
            return _store.Run(false, session => session.FindAccountByDevice(AutoplayRunner.DeviceId)?.User);
        }
        catch (Exception e)
        {
            _result.Errors.Add("the server's account could not be read: " + e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        Input.Source = null;
        // As the program does when it closes: what the player's device keeps (the resume flag among it) is written.
        Preferences.Save();
        _functions?.Dispose();
        // The server owns its store.
        _server?.Dispose();
        if (_server is null)
            _store?.Dispose();
        Log.Handler = null!;
        EngineState.Reset();
    }
}
