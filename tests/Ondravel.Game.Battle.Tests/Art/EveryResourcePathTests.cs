using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Art;

/// <summary>
/// A minute of battle with every ability learned asks for no picture, sound or animator controller that is not
/// there: not for what it draws and plays, not for a frame a controller names, not at an id it uses in the run's
/// lists of sparks, puffs, blasts, portraits and land pieces; and no sound it asks for is silent.
/// </summary>
public sealed class EveryResourcePathTests : BattleRunTest
{
    private const string Stage = "101";
    private const double PlaySeconds = 60;

    // The sound manager reads every numbered clip of its categories; those are checked by what the run asks for.
    private const string SoundPrefix = "SoundData/Sound_";

    // Evolutions that select the same projectile as another: the later one wins, so a second run learns the others.
    private static readonly int[] s_overridingEvolutions = [46, 51, 56];

    public static TheoryData<string> Forms => new() { "plain", "evolved", "evolved, the overridden evolutions" };

    [Theory]
    [MemberData(nameof(Forms))]
    public void AMinuteWithEveryAbilityAsksForNoMissingArt(string form)
    {
        InitialiseRunArt();
        V_Ability_Manager.ExtraStartAbilities.AddRange(Learned(form));
        C_Battle_Manager manager = OpenBattle(Stage);
        Assert.True(manager.IsStarted, "the start task did not finish: " + manager.StartError);
        var used = new UsedEffects();

        PlayAMinute(manager, used);

        var faults = new List<string>();
        faults.AddRange(MissedInUse<Sprite>("sprite"));
        faults.AddRange(MissedInUse<Ondravel.Engine.UI.UISprite>("interface picture"));
        faults.AddRange(MissedInUse<AudioClip>("clip").Where(static f => !f.Contains(SoundPrefix, StringComparison.Ordinal)));
        faults.AddRange(MissedInUse<AnimatorController>("controller"));
        faults.AddRange(used.MissingFrames());
        faults.AddRange(MissingPortraits());
        faults.AddRange(MissingLand(manager));
        faults.AddRange(V_SoundManager.Instance.SilentRequests
            .Select(static r => "silent clip: " + SoundPrefix + r.Category.Replace("_ElectricZone", "", StringComparison.Ordinal) + r.Index)
            .Order(StringComparer.Ordinal));
        Assert.True(faults.Count == 0, "a minute of battle (" + form + ") asked for art that is missing:\n" + string.Join("\n", faults));
        Assert.True(Z_Database.Game_DeathMonsterNum > 0 && used.Sparks.Count + used.Puffs.Count + used.Blasts.Count > 0,
            "the minute killed " + Z_Database.Game_DeathMonsterNum + " and showed " + used + ", so the art check saw no fighting");
    }

    /// <summary>The run-wide pictures the launch loads before its first battle: sparks, puffs, blasts, portraits, land.</summary>
    private void InitialiseRunArt()
    {
        TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
        for (int i = 0; i < 20 && initialise.IsRunning; i++)
            Host.Step();
        Assert.False(initialise.IsRunning, "the run state's start never ended");
    }

    /// <summary>Every magic and skill ability at its last level (at most five), and in the evolved forms the evolutions.</summary>
    private static List<int> Learned(string form)
    {
        AbilityManager abilities = AbilityManager.Instance;
        var ids = new List<int>();
        foreach (AbilityType.Enumeration type in (AbilityType.Enumeration[])[AbilityType.Enumeration.Magic, AbilityType.Enumeration.Skill])
        {
            foreach (AbilityInGameGeneral ability in abilities.GetIngameAbilities(type))
                ids.AddRange(Enumerable.Repeat(ability.AbilityId, Math.Min(ability.AbilityMaxLevel, 5)));
        }
        if (form == "plain")
            return ids;
        for (int id = 1; id < 1000; id++)
        {
            if (abilities.GetObelisk(id) is null)
                continue;
            bool overriding = s_overridingEvolutions.Contains(id);
            if (form == "evolved" || !overriding)
                ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// A minute of play clock; every choice page that opens takes its first card, and the character cannot be hurt
    /// (a crowd that wins before the minute is out would end the look at the art early).
    /// </summary>
    private void PlayAMinute(C_Battle_Manager manager, UsedEffects used)
    {
        V_Ability_Manager abilities = SceneManager.FindFirst<V_Ability_Manager>()!;
        manager.IsInvincible = true;
        RunUntil(() => Z_Database.Game_DeathTime > 0f, 600, "the play clock never started");
        for (int frame = 0; frame < 10 * 60 * 60 && Z_Database.Game_DeathTime < PlaySeconds; frame++)
        {
            Host.Step();
            abilities.CloseChoice();
            if (frame % 3 == 0)
                used.Look();
        }
        Assert.True(Z_Database.Game_DeathTime >= PlaySeconds, "the minute of play never ended; the clock stands at " + Z_Database.Game_DeathTime
            + " (playing " + C_Battle_Manager.Battle_IsPlay + ", time scale " + Time.TimeScale + ", page \"" + Z_Database.Scene_PresentAdd + "\")");
    }

    /// <summary>
    /// Paths asked for that gave nothing, past the run's numbered lists (read up to their gaps and checked at the ids
    /// used) and the sound manager's clip lists (checked by request).
    /// </summary>
    private static IEnumerable<string> MissedInUse<T>(string kind) where T : class
    {
        string[] probed = [BattleArt.BulletHitPrefix, BattleArt.BulletSmokePrefix, BattleArt.ExplosionPrefix, BattleArt.PortraitPrefix, "SpriteData/Sprite_Land/Land"];
        return Assets.Missing<T>()
            .Where(path => typeof(T) != typeof(Sprite) || !probed.Any(p => path.StartsWith(p, StringComparison.Ordinal)))
            .Select(path => "missing " + kind + ": " + path);
    }

    private static IEnumerable<string> MissingPortraits()
    {
        foreach (int id in V_Ability_Manager.List_AllyAbilityLearn.Distinct().Order())
        {
            Sprite?[] portraits = Z_Database.SpriteList_AbilityPortrait;
            if (id >= portraits.Length || portraits[id] is null)
                yield return "missing portrait of learned ability " + id + ": " + BattleArt.PortraitPrefix + id + BattleArt.PortraitSuffix;
        }
    }

    private static IEnumerable<string> MissingLand(C_Battle_Manager manager)
    {
        List<List<Sprite>> kinds = Z_Database.SpriteList_LandDeco;
        if (manager.LandType < 0 || manager.LandType >= kinds.Count || kinds[manager.LandType].Count == 0)
            yield return "missing land pieces of land type " + (manager.LandType + 1) + ": " + string.Format(CultureInfo.InvariantCulture, BattleArt.LandDecoFormat, manager.LandType + 1, 1);
    }

    /// <summary>The ids of the sparks, puffs and enemy blasts seen playing, and the frames each id needs.</summary>
    private sealed class UsedEffects
    {
        private readonly List<C_Battle_BulletHit> _sparks = new();
        private readonly List<C_Battle_BulletSmoke> _puffs = new();
        private readonly List<C_Battle_EnemyExplosion> _blasts = new();

        public HashSet<int> Sparks { get; } = new();

        public HashSet<int> Puffs { get; } = new();

        public HashSet<int> Blasts { get; } = new();

        public void Look()
        {
            SceneManager.FindAll(_sparks);
            SceneManager.FindAll(_puffs);
            SceneManager.FindAll(_blasts);
            Sparks.UnionWith(_sparks.Select(static s => s.Apply_BulletHitID));
            Puffs.UnionWith(_puffs.Select(static p => p.Apply_BulletSmokeID));
            Blasts.UnionWith(_blasts.Select(static b => b.UnitApply_ExplosionID));
        }

        public IEnumerable<string> MissingFrames() =>
            Missing(Sparks, Z_Database.BulletHitFrames, C_Battle_BulletHit.FrameCount, static (id, f) => BattleArt.BulletHitPrefix + id + "Hit_" + f.ToString("D2", CultureInfo.InvariantCulture))
                .Concat(Missing(Puffs, Z_Database.BulletSmokeFrames, Z_Database.BulletSmokeFrames.Length, static (id, f) => BattleArt.BulletSmokePrefix + id + "_" + f.ToString("D2", CultureInfo.InvariantCulture)))
                .Concat(Missing(Blasts, Z_Database.ExplosionFrames, Z_Database.ExplosionFrames.Length, static (id, f) => BattleArt.ExplosionPrefix + id + "_" + f.ToString("D2", CultureInfo.InvariantCulture)));

        public override string ToString() =>
            "sparks " + string.Join(",", Sparks.Order()) + "; puffs " + string.Join(",", Puffs.Order()) + "; blasts " + string.Join(",", Blasts.Order());

        private static IEnumerable<string> Missing(HashSet<int> ids, Sprite?[][] frames, int count, Func<int, int, string> path)
        {
            foreach (int id in ids.Order())
            {
                for (int f = 0; f < count && f < frames.Length; f++)
                {
                    if (id <= 0 || id >= frames[f].Length || frames[f][id] is null)
                        yield return "missing frame at used id " + id + ": " + path(id, f + 1);
                }
            }
        }
    }
}
