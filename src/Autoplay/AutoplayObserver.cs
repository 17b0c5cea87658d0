using System.Globalization;
using System.Numerics;
using System.Text;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Economy;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Title;

namespace Ondravel.Autoplay;

/// <summary>
/// Reads the game after each frame, changing nothing: the scene and the pages passed and the reward displays seen
/// (in the order they first showed), the run's counts, whether the run was saved, and the signature of all of it
/// that the watchdog watches.
/// </summary>
internal sealed class AutoplayObserver
{
    /// <summary>Pages by the name of their root entity, as the result lists them.</summary>
    private static readonly (string Page, string Entity)[] s_pages =
    [
        ("sign-in", "LoginButtons"),
        ("cut-scene", "DialogCanvas"),
        ("nickname", "TextInputPopup"),
        ("popup", "CommonPopup"),
        ("attendance", "PageAttendance"),
        ("character", "CharacterPage"),
        ("level-up", "Obj_CanvasAbility"),
        ("artifact", "Obj_CanvasArtifact"),
        ("fusion", "Obj_CanvasAbilityFunction"),
        ("revival", "Obj_FieldRevival"),
        ("pause", "Obj_CanvasStop"),
        ("results", "GameOverPanel"),
    ];

    /// <summary>Frames between two looks for the pages while the run plays on.</summary>
    private const int PageSearchFrames = 15;

    private readonly AutoplayResult _result;
    private readonly bool[] _open = new bool[s_pages.Length];
    private readonly HashSet<Entity> _displaysOpen = new();
    private readonly List<Entity> _displaysNow = new();
    private readonly List<Button> _buttons = new();
    private readonly StringBuilder _signature = new();
    private string _scene = "";
    private bool _storyShown;
    private bool _inBattle;
    private float _lastHp = -1f;
    private int _frames;
    private int _lastLevel;
    private double _lastLevelUp;
    private AbilityLunaRage? _rage;
    private Vector2 _start;
    private Vector2 _at;
    private bool _walking;

    public AutoplayObserver(AutoplayResult result)
    {
        _result = result;
    }

    public string Scene => _scene;

    /// <summary>The battle's controller while the battle scene is the active one.</summary>
    public C_Battle_Manager? Battle { get; private set; }

    /// <summary>A page of the run is open over the field (the stick is let go).</summary>
    public bool PageOpen { get; private set; }

    /// <summary>The battle finished its first periodic save.</summary>
    public bool Saved { get; private set; }

    /// <summary>The scene, the open pages and the counts; the same string while nothing moves on.</summary>
    public string Signature => _signature.ToString();

    public void Observe()
    {
        string scene = SceneManager.ActiveScene.Name;
        if (scene != _scene)
        {
            // Straight from the title into the battle: the saved run was taken up.
            if (_scene == TitleScene.Name && scene == BattleFieldScene.Name)
                _result.Resumed = true;
            _scene = scene;
            _result.Passed.Add("scene:" + scene);
        }
        _signature.Clear().Append(scene);
        bool anyPage = false;
        // A name search walks every entity, a crowd's among them. While the run plays on, every page of the run
        // stops its clock first, so the pages are looked for at once when the clock stands and otherwise only
        // every few frames (a popup over a running field waits that long to be seen).
        bool search = _frames++ % PageSearchFrames == 0 || Battle is not { StartStopGame: true } || PageOpen || Time.TimeScale == 0f;
        for (int i = 0; i < s_pages.Length; i++)
        {
            bool open = search ? SceneManager.FindEntity(s_pages[i].Entity) is not null : _open[i];
            if (open && !_open[i])
                _result.Passed.Add("page:" + s_pages[i].Page);
            _open[i] = open;
            if (open)
            {
                _signature.Append('|').Append(s_pages[i].Page);
                if (i >= 6)
                    anyPage = true;
            }
        }
        if (LobbyScene.Last is { } lobby && scene == LobbyScene.Name && lobby.Story.IsAlive())
        {
            bool story = lobby.Story.Entity.ActiveInHierarchy;
            if (story && !_storyShown)
                _result.Passed.Add("page:story");
            _storyShown = story;
            if (lobby.Hub.IsOpened)
            {
                _signature.Append("|hub");
                _result.WalletBefore ??= AccountManager.CurrentUser?.Data?.Wallet?.Clone();
            }
        }
        ObserveRewardDisplays();
        ObserveBattle(scene, anyPage);
    }

    private void ObserveRewardDisplays()
    {
        _displaysNow.Clear();
        Entity? handlers = StaticCanvas.PickInstance?.rewardHandler?.Entity.Transform.Parent?.Entity;
        if (handlers is not null && handlers.ActiveInHierarchy)
        {
            for (int i = 0; i < handlers.Transform.ChildCount; i++)
            {
                Entity display = handlers.Transform.GetChild(i).Entity;
                if (!display.ActiveInHierarchy)
                    continue;
                _displaysNow.Add(display);
                _signature.Append("|display:").Append(display.Name);
                if (_displaysOpen.Add(display))
                {
                    _result.RewardDisplays.Add(display.Name);
                    _result.Passed.Add("display:" + display.Name);
                }
            }
        }
        _displaysOpen.IntersectWith(_displaysNow);
    }

    private void ObserveBattle(string scene, bool anyPage)
    {
        C_Battle_Manager? battle = scene == BattleFieldScene.Name ? SceneManager.FindFirst<C_Battle_Manager>() : null;
        Battle = battle;
        PageOpen = anyPage;
        if (battle is null)
        {
            _inBattle = false;
            return;
        }
        if (!_inBattle)
        {
            _inBattle = true;
            _lastHp = -1f;
            _lastLevel = battle.AllyUnitGlobal_Level;
            _lastLevelUp = Z_Database.Game_DeathTime;
            _rage = SceneManager.FindFirst<AbilityLunaRage>();
            _walking = false;
            _result.Stage = StageManager.Instance.SelectedGameAreaID ?? "";
            _result.Character = Z_Database.Game_BattleClassID;
        }
        _result.BattleSeconds = Z_Database.Game_DeathTime;
        if (battle.AllyUnitGlobal_Level > 1 && _result.FirstLevelUpSeconds is null)
            _result.FirstLevelUpSeconds = Z_Database.Game_DeathTime;
        if (Z_Database.Game_DeathTime >= 60 && _result.AliveAt60Seconds is null)
            _result.AliveAt60Seconds = AliveEnemies(battle);
        for (int i = 0; i < AutoplayResult.NearTimes.Length; i++)
        {
            if (_result.NearAt[i] < 0 && Z_Database.Game_DeathTime >= AutoplayResult.NearTimes[i])
                _result.NearAt[i] = NearEnemies(battle);
        }
        ObserveHealth(battle);
        ObserveCards(battle);
        ObserveWalk(battle);
        if (_rage is { LastStrikeTime: >= 0f } rage)
            _result.LastRageStrikeSeconds = rage.LastStrikeTime;
        _result.Level = battle.AllyUnitGlobal_Level;
        _result.Kills = Z_Database.Game_DeathMonsterNum;
        if (battle.SaveManager is { SavesCompleted: > 0 })
        {
            Saved = true;
            _result.Saved = true;
        }
        if (battle.GameOverPanel is { IsShown: true } results)
        {
            _result.Report ??= results.reqData?.Clone();
            _result.ReportAnswer ??= results.lastResponse?.Clone();
            _result.Cleared = results.MissionText?.Text == TextTranslation.TryTranslation("${stages.result.mission.cleared}");
        }
        // The play clock in whole seconds, the level and the kills: a run that plays on is never stalled.
        _signature.Append("|t").Append(((int)Z_Database.Game_DeathTime).ToString(CultureInfo.InvariantCulture))
            .Append("|l").Append(battle.AllyUnitGlobal_Level.ToString(CultureInfo.InvariantCulture))
            .Append("|k").Append(Z_Database.Game_DeathMonsterNum.ToString(CultureInfo.InvariantCulture));
    }

    private static int AliveEnemies(C_Battle_Manager battle)
    {
        int alive = 0;
        foreach (Entity enemy in battle.activeEnemyObjects)
        {
            if (enemy.ActiveInHierarchy)
                alive++;
        }
        return alive;
    }

    // The walk from the first played frame on, where the character stands when play starts.
    private void ObserveWalk(C_Battle_Manager battle)
    {
        if (!battle.StartStopGame)
            return;
        Vector2 now = Position(battle);
        if (!_walking)
        {
            _walking = true;
            _start = _at = now;
        }
        _result.Travelled += Vector2.Distance(now, _at);
        _result.Displacement = now - _start;
        _at = now;
    }

    private static Vector2 Position(C_Battle_Manager battle) =>
        battle.Transform_UnitAlly is { } ally ? new Vector2(ally.Position.X, ally.Position.Y) : Vector2.Zero;

    private static int NearEnemies(C_Battle_Manager battle)
    {
        if (battle.AllyUnit is not { } ally)
            return 0;
        Vector3 at = ally.Entity.Transform.Position;
        int near = 0;
        foreach (Entity enemy in battle.activeEnemyObjects)
        {
            if (!enemy.ActiveInHierarchy)
                continue;
            Vector3 d = enemy.Transform.Position - at;
            if (d.X * d.X + d.Y * d.Y <= AutoplayResult.NearRadius * AutoplayResult.NearRadius)
                near++;
        }
        return near;
    }

    // The waits for a card: from the start to the first level-up and between two level-ups; a run without one
    // waited all of it.
    private void ObserveCards(C_Battle_Manager battle)
    {
        double now = Z_Database.Game_DeathTime;
        int level = battle.AllyUnitGlobal_Level;
        if (level > _lastLevel)
        {
            _result.LongestCardWaitSeconds = Math.Max(_result.LongestCardWaitSeconds, now - _lastLevelUp);
            _lastLevelUp = now;
            _lastLevel = level;
        }
        else if (_result.FirstLevelUpSeconds is null)
        {
            _result.LongestCardWaitSeconds = Math.Max(_result.LongestCardWaitSeconds, now - _lastLevelUp);
        }
    }

    // Hurt: the health went down from one frame to the next while the character lived (a heal or a level's new
    // maximum only raises it; a run resumed from its save starts from the saved health).
    // The lowest share is read on every frame of the played run, its last (the death's 0) among them.
    private void ObserveHealth(C_Battle_Manager battle)
    {
        if (battle.AllyUnit is not { } ally)
            return;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        float max = ally.applyStat.HpMax;
        if (max > 0f && Z_Database.Game_DeathTime > 0f)
        {
            double share = Math.Clamp(hp / max, 0f, 1f);
            _result.MinHpShare = Math.Min(_result.MinHpShare, share);
            if (Z_Database.Game_DeathTime <= 300f)
                _result.MinHpShare300Seconds = Math.Min(_result.MinHpShare300Seconds, share);
        }
        if (!battle.StartStopGame)
            return;
        if (_lastHp >= 0f && hp < _lastHp)
            _result.Hurt = true;
        _lastHp = hp;
    }

    /// <summary>What the end of a run leaves to read: the wallet at the end.</summary>
    public void Finish()
    {
        _result.WalletAfter = AccountManager.CurrentUser?.Data?.Wallet?.Clone();
        if (LobbyScene.Last is not { } lobby || _scene != LobbyScene.Name)
            return;
        _result.TopBarCoins = SceneManager.FindFirst<UITopInfoPanel>()?.ingameCurrency?.Text;
        foreach (UIPPlateChapter plate in lobby.Story.Chapters)
        {
            if (plate.TargetStage is not null && plate.NormalBtn is { ActiveSelf: true })
            {
                _result.StoryCurrentStage = plate.TargetStage.Id;
                break;
            }
        }
    }

    /// <summary>For a stop report: the scene, the open pages, and the buttons a player could press.</summary>
    public string Describe()
    {
        var text = new StringBuilder("scene ").Append(_scene).Append("; open pages:");
        for (int i = 0; i < s_pages.Length; i++)
        {
            if (_open[i])
                text.Append(' ').Append(s_pages[i].Page);
        }
        foreach (Entity display in _displaysNow)
            text.Append(" display:").Append(display.Name);
        text.Append("; buttons on screen:");
        SceneManager.FindAll(_buttons);
        foreach (Button button in _buttons)
            text.Append(' ').Append(button.Entity.Name).Append(button.IsInteractable() ? "" : "(off)");
        return text.ToString();
    }
}
