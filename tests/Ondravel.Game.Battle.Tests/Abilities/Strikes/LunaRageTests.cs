/*
 * Checks the Luna rage by replacing its constants, starting a run and moving the play clock by
 * hand. UseConstants goes before StartRun so that the run reads the test's values, and PlayTo then
 * jumps to a moment and lets one frame react to it. Luna_RageCount holds the number of the rage
 * that comes next, starting at 1, and NextRageTime holds the moment it is due. The tests follow
 * these two together with the overlay and the wizard's HP.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>The Luna rage's schedule, its strikes and the constants it refuses.</summary>
public sealed class LunaRageTests : StrikesTest
{
    /// <summary>
    /// Builds a constant table from three general rows and the given Luna rows. A Luna key that is
    /// not passed is absent from the table, which is how the missing-constant case is made.
    /// </summary>
    private void UseConstants(params (string Key, string Value)[] luna)
    {
        string[] lunaKeys = [AbilityLunaRage.InitialDamageKey, AbilityLunaRage.DamageIncrementKey, AbilityLunaRage.InitialTimeKey, AbilityLunaRage.TermParamKey];
        var rows = new List<ConstantValue>
        {
            new() { Key = "invincibleTimeHit", Value = "0.5" },
            new() { Key = "reviveTerm", Value = "90" },
            new() { Key = "reviveCountLimitPerStage", Value = "2" },
        };
        foreach ((string key, string value) in luna)
        {
            // A key outside the four known ones would be a row that nothing here is meant to test,
            // so it fails at once.
            Assert.Contains(key, lunaKeys);
            rows.Add(new ConstantValue { Key = key, Value = value });
        }
        Table("ConstantValue_ConstantValue", rows.ToArray());
    }

    /// <summary>
    /// Looked up on the manager's entity at each use; a missing component throws here rather than
    /// as a null reference later.
    /// </summary>
    private AbilityLunaRage Rage => Manager.Entity.GetComponent<AbilityLunaRage>() ?? throw new InvalidOperationException("the run has no Luna rage");

    /// <summary>Moves the play clock to the moment and lets one frame pass.</summary>
    private void PlayTo(float seconds)
    {
        // Writing the clock directly lets a test cross minutes of play in a single frame, since
        // rages are due by this clock.
        Z_Database.Game_DeathTime = seconds;
        Host.Step();
    }

    // The rages due after each one: initial time, term parameter, count at the start, the times expected.
    public static TheoryData<string, string, int, float[]> Schedules => new()
    {
        { "60", "0.1", 1, [60f, 114f, 162.6f, 206.34f] },
        { "60", "0", 1, [60f, 120f, 180f, 240f] },
        // A resumed run goes on from its saved count: the third rage of the schedule above comes first.
        { "60", "0.1", 3, [162.6f, 206.34f] },
        // A term parameter below 0 is read as 0; the gaps never grow.
        { "60", "-0.5", 1, [60f, 120f, 180f] },
    };

    /// <summary>
    /// With 60 and 0.1 each gap is nine tenths of the one before: 60, 54, 48.6 and 43.74 s, which
    /// add up to 60, 114, 162.6 and 206.34. With 0 the gaps all stay at 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedules))]
    public void RagesComeAtTheScheduledMoments(string initialTime, string termParam, int count, float[] expected)
    {
        UseConstants((AbilityLunaRage.InitialTimeKey, initialTime), (AbilityLunaRage.TermParamKey, termParam),
            (AbilityLunaRage.InitialDamageKey, "300"), (AbilityLunaRage.DamageIncrementKey, "0.1"));
        StartRun();
        // Strikes must not end the run before the last rage; an invincible run still keeps the schedule.
        Manager.IsInvincible = true;
        // The task is stopped before the count changes and started again after it, so a single
        // schedule runs and it works out its first moment from the saved count.
        if (count != 1)
        {
            // As a resumed run: the saved count is in place when the schedule starts.
            Rage.StopAllTasks();
            Z_Database.Luna_RageCount = count;
            Rage.StartTask(Rage.UpdateLunaRage());
        }
        Host.Step();
        for (int i = 0; i < expected.Length; i++)
        {
            // Rage number count + i is still ahead here; the count moves on only when the rage
            // comes.
            Assert.True(MathF.Abs(Rage.NextRageTime - expected[i]) < 0.001f, $"rage {count + i} is due at {Rage.NextRageTime} s, not at {expected[i]} s");
            PlayTo(expected[i] - 0.5f);
            Assert.Equal(count + i, Z_Database.Luna_RageCount);
            // The range around 0.5 leaves room for the frame that PlayTo lets pass after setting
            // the clock.
            Assert.True(Unit.CooltimeLunaRage is > 0.4f and < 0.6f, $"half a second before a rage the bar reads {Unit.CooltimeLunaRage} s");
            PlayTo(expected[i]);
            Assert.True(Z_Database.Luna_RageCount == count + i + 1, $"no rage came at {expected[i]} s");
            Assert.True(Rage.UIPLunaInGameRage!.ActiveSelf, "a rage came without its overlay");
        }
    }

    [Fact]
    public void StrikesGrowWithEveryRageAndTheOverlayHidesAtItsEnd()
    {
        // The damage of 300 covers a whole rage of three strikes and grows by a tenth with each
        // rage: 300 x 1.1 / 3 = 110 for the first and 300 x 1.21 / 3 = 121 for the second.
        UseConstants((AbilityLunaRage.InitialTimeKey, "60"), (AbilityLunaRage.TermParamKey, "0.1"),
            (AbilityLunaRage.InitialDamageKey, "300"), (AbilityLunaRage.DamageIncrementKey, "0.1"));
        StartRun();
        foreach ((float at, float perStrike) in new[] { (60f, 110f), (114f, 121f) })
        {
            // Damage modifiers, mana gain on hits and regeneration are zeroed and the HP refilled
            // before each rage, so the HP lost is the sum of its strikes alone, 330 and then 363.
            Unit.applyStat.HitDamageU = Unit.applyStat.HitDamageD = 0f;
            Unit.applyStat.HitManaObtainRatio = 0f;
            Unit.applyStat.HpMax = 100000f;
            Unit.ApplyHpRegenNum = 0;
            C_Battle_AllyUnit.Unit_Hp = 100000f;
            PlayTo(at);
            Entity overlay = Rage.UIPLunaInGameRage!;
            Assert.True(overlay.ActiveSelf, "the rage showed no overlay");
            Assert.False(string.IsNullOrEmpty(Rage.LunaSpeech!.Text) || Rage.LunaSpeech.Text.Contains("${", StringComparison.Ordinal),
                "the rage speaks no line of its own: \"" + Rage.LunaSpeech.Text + "\"");
            // Long enough for all three strikes and for the overlay's animation to finish.
            Run(2.5);
            Assert.True(MathF.Abs(100000f - C_Battle_AllyUnit.Unit_Hp - 3f * perStrike) < 0.5f,
                $"the rage at {at} s took {100000f - C_Battle_AllyUnit.Unit_Hp} HP, not three strikes of {perStrike}");
            Assert.False(overlay.ActiveSelf, "the overlay stayed up after its animation ended");
        }
    }

    [Fact]
    public void ARageDueWhileTheRunIsNotPlayingEndsTheSchedule()
    {
        UseConstants((AbilityLunaRage.InitialTimeKey, "60"), (AbilityLunaRage.TermParamKey, "0.1"),
            (AbilityLunaRage.InitialDamageKey, "300"), (AbilityLunaRage.DamageIncrementKey, "0.1"));
        StartRun();
        Host.Step();
        // The clock passes the due time of 60 s while play is off. Turning play on again and
        // jumping to 200 s, beyond the second rage's 114 s as well, shows that the schedule does
        // not resume.
        C_Battle_Manager.Battle_IsPlay = false;
        PlayTo(61f);
        C_Battle_Manager.Battle_IsPlay = true;
        PlayTo(200f);
        Assert.Equal(1, Z_Database.Luna_RageCount);
        Assert.False(Rage.UIPLunaInGameRage!.ActiveSelf, "a rage came after the schedule had ended");
        // A next rage time of -1 means that no rage is scheduled.
        Assert.Equal(-1f, Rage.NextRageTime);
    }

    // Constant sets that must not start a rage every frame: missing, zero, negative.
    public static TheoryData<string?> BadInitialTimes => new() { null, "0", "-5" };

    [Theory]
    [MemberData(nameof(BadInitialTimes))]
    public void WithoutAPositiveFirstTimeTheHazardIsOffWithOneWarning(string? initialTime)
    {
        // No arguments leaves all Luna rows out; the other cases supply a valid term parameter, so
        // the first time is the only bad value in them.
        if (initialTime is null)
            UseConstants();
        else
            UseConstants((AbilityLunaRage.InitialTimeKey, initialTime), (AbilityLunaRage.TermParamKey, "0.1"));
        StartRun();
        float hp = C_Battle_AllyUnit.Unit_Hp;
        Run(3);
        Assert.Equal(1, Z_Database.Luna_RageCount);
        Assert.True(Rage.IsSwitchedOff, "the hazard ran without a first rage time");
        Assert.False(Rage.UIPLunaInGameRage!.ActiveSelf, "a rage overlay came from the start of play");
        // Compared with at least, because regeneration may raise the HP during the three seconds.
        Assert.True(C_Battle_AllyUnit.Unit_Hp >= hp, "the wizard was struck by a hazard that is off");
        // One warning after three seconds of frames shows that it is not repeated each frame.
        Assert.Single(Warnings, w => w.Contains(AbilityLunaRage.InitialTimeKey, StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedConstantsKeepTheFirstRageMinutesIntoPlay()
    {
        // UseConstants is left out on purpose here, so the run works with the game's own constant
        // table.
        StartRun();
        Host.Step();
        Assert.True(Rage.NextRageTime >= 120f, $"the first rage comes {Rage.NextRageTime} s into play");
        // RageTime with 2 gives the moment of the second rage, from which the first is subtracted.
        // Equal gaps would fail the check below, so the term parameter has to shorten them.
        float gap = AbilityLunaRage.RageTime(ConstantValueManager.Instance.GetAsFloat(AbilityLunaRage.InitialTimeKey),
            ConstantValueManager.Instance.GetAsFloat(AbilityLunaRage.TermParamKey), 2) - Rage.NextRageTime;
        Assert.True(gap > 0f && gap < Rage.NextRageTime, "the second rage does not come sooner after the first than the first after the start");
    }
}
