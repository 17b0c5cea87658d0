/*
 * Exercises what happens around the character's HP: falls and revivals, invincibility,
 * regeneration, the low-HP bonus, the bars, the shield and contacts. Tests open stage 101 with
 * StartRun, then write static run state in Z_Database and C_Battle_AllyUnit directly. Variables
 * that feed the stats take effect only after StartInformation, and an HP value written by hand is
 * acted on through Unit_StatBar, which is how Fall brings the character down. Revivals run through
 * a local ad network whose short timings the waits are matched to.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Tests.Run;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;
using ShowAdError = Ondravel.Game.Core.Client.AdNetworkImpl.ShowAdError;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Core.Foundation.Overlay;

namespace Ondravel.Game.Battle.Tests.Ally;

/// <summary>Death's outcomes against the local ad network, invincibility, regeneration, the low-HP bonus, the bars and the contacts.</summary>
public sealed class CharacterLifeTests : BattleRunTest
{
    /// <summary>
    /// The waits in the video tests depend on these times: an ad is ready after 0.1 s and a video
    /// earns its reward after 1 s.
    /// </summary>
    private readonly LocalAdNetwork _ads = new LocalAdNetwork { ReadySeconds = 0.1f, VideoSeconds = 1f }.WithScreens();
    /// <summary>
    /// Texts of the one-button popups, collected here so that a refused video can be told by their
    /// number.
    /// </summary>
    private readonly List<string> _popups = new();

    /// <summary>
    /// Puts the local network and the popup recorder in place before any test opens a battle or
    /// asks for a video.
    /// </summary>
    public CharacterLifeTests()
    {
        AdNetworkImpl.Network = _ads;
        ClientOverlay.ShowOneButtonPopup = (text, _, _, _) => _popups.Add(text);
    }

    private C_Battle_AllyUnit StartRun(out C_Battle_Manager manager)
    {
        // A lambda cannot capture an out parameter, so the manager is kept in a local for the wait
        // and handed out afterwards.
        C_Battle_Manager run = OpenBattle("101");
        RunUntil(() => run.StartStopGame, 180, "the first fade-in never ended");
        manager = run;
        return run.AllyUnit!;
    }

    /// <summary>
    /// Brings the character down without an enemy: HP is set to zero and the bar update notices it.
    /// No hit is involved, so the invincibility window cannot hold it up.
    /// </summary>
    private static void Fall(C_Battle_AllyUnit unit)
    {
        C_Battle_AllyUnit.Unit_Hp = 0f;
        unit.Unit_StatBar();
    }

    /// <summary>
    /// Sets the play time before the fall, because the fall itself decides whether a revival is
    /// offered. The second of frames lets the page open while game time stands still.
    /// </summary>
    private void FallPastTheTerm(C_Battle_AllyUnit unit)
    {
        Z_Database.Game_DeathTime = unit.reviveTerm + 5f;
        Fall(unit);
        Host.RunSeconds(1);
        Assert.True(unit.Obj_FieldRevival!.ActiveSelf, "no revival page after a fall past the term");
    }

    // How the video goes: refused by the network (no fill, capped), watched to its reward, or closed early.
    public static TheoryData<string, bool, bool> Videos => new()
    {
        // outcome, page still up with its button back, revived
        { "nofill", true, false },
        { "capped", true, false },
        { "watched", false, true },
        { "closed", false, false },
    };

    /// <summary>
    /// The four outcomes fall into two groups. A refused video leaves the page up with a popup, the
    /// game frozen and no results, so the player can try again. A video that did start always takes
    /// the page down: watched, it revives and counts one revival; closed early, it ends the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Videos))]
    public void TheReviveButtonPlaysTheVideoAndRevivesOnlyOnItsReward(string outcome, bool pageStays, bool revives)
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        // The 0.2 s that follow cover the network's 0.1 s of getting ready, so an ad can be shown
        // by the time the button is pressed.
        AdNetworkImpl.Instance.Initialize();
        Host.RunSeconds(0.2);
        FallPastTheTerm(unit);
        _ads.NoFill = outcome == "nofill";
        if (outcome == "capped")
            _ads.Cap(C_Battle_AllyUnit.RevivalPlacement);

        unit.Button_RevivalSelect();
        if (!pageStays)
        {
            // Checked without stepping a frame, so pressing the button must itself put the video
            // on screen.
            Assert.Equal(C_Battle_AllyUnit.RevivalPlacement, _ads.Showing);
            // 1.2 s outlasts the video of 1 s and earns the reward; 0.3 s does not. Both cases
            // then close it the same way.
            Host.RunSeconds(outcome == "watched" ? 1.2 : 0.3);
            _ads.CloseVideo();
        }
        Host.RunSeconds(1.5);

        Assert.Equal(pageStays, unit.Obj_FieldRevival!.ActiveSelf);
        // ActiveSelf is the button's own switch, so this holds even when the page around it is
        // hidden.
        Assert.True(unit.Button_Revival!.Entity.ActiveSelf, "the revive button did not come back");
        Assert.Equal(pageStays ? 1 : 0, _popups.Count);
        Assert.Equal(revives, C_Battle_AllyUnit.Unit_IsLive);
        // Nothing resumes after a refusal, so the checks on results, revival count and running
        // speed do not apply here.
        if (pageStays)
        {
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(0, manager.ResultsOpened);
            return;
        }
        Assert.Equal(revives ? 0 : 1, manager.ResultsOpened);
        Assert.Equal(revives ? 1 : 0, Z_Database.Game_RevivalCount);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }

    [Fact]
    public void WithoutANetworkTheRevivalIsCancelledAndTheRunEndsOnce()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        FallPastTheTerm(unit);
        // Cut only after the page is up, so it is the button press that meets the missing network.
        DeviceInfo.IsNetworkReachable = false;
        unit.Button_RevivalSelect();
        RunUntil(() => manager.ResultsOpened > 0, 120, "the run did not end without a network");
        // Keeps running after the results open, so that a second opening would show in the count.
        Host.RunSeconds(2);
        Assert.Equal(1, manager.ResultsOpened);
        Assert.Null(_ads.Showing);
    }

    [Fact]
    public void TheAdFreeUnlockRevivesWithoutAVideoAndWithItsOwnHpShare()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        // The unlock is granted before the fall, so the page already opens with the ad-free icon.
        ContentUnlockManager.Instance.UpdateUnlocks(new[] { 901 });
        FallPastTheTerm(unit);
        Assert.True(unit.Img_RevivalAdFree!.Entity.ActiveSelf, "the ad-free icon is not on the revive button");
        // The play time is noted before the button is pressed, because the revival must record the
        // time of the fall as the start of the next term.
        float fellAt = Z_Database.Game_DeathTime;
        unit.Button_RevivalSelect();
        Host.RunSeconds(1);
        Assert.True(C_Battle_AllyUnit.Unit_IsLive, "the ad-free unlock did not revive");
        Assert.Null(_ads.Showing);
        int percent = ConstantValueManager.Instance.GetAsInt("reviveHpAdRemove");
        // The constant is a percentage of the maximum, rounded to whole HP: with 1000 HP and a
        // value of 50 it would be 500.
        Assert.Equal(MathF.Round(unit.HpMax * percent / 100f), C_Battle_AllyUnit.Unit_Hp);
        Assert.Equal(fellAt, C_Battle_AllyUnit.LastRevived);
        Assert.True(C_Battle_AllyUnit.IsDivine, "the revival granted no invincibility");
    }

    /// <summary>
    /// Both conditions must hold. 95 s since 0 passes the term of 90 and 80 s does not; 200 - 150 =
    /// 50 s is too soon after the last revival, while 300 - 150 = 150 s is enough. In the last row
    /// 200 s have passed, but both revivals are spent.
    /// </summary>
    [Theory]
    [InlineData(95f, 0f, 0, true)]
    [InlineData(80f, 0f, 0, false)]
    [InlineData(200f, 150f, 1, false)]
    [InlineData(300f, 150f, 1, true)]
    [InlineData(500f, 300f, 2, false)]
    public void ARevivalIsOfferedOnlyATermAfterTheLastAndWithinTheCount(float playTime, float lastRevived, int revivals, bool offered)
    {
        // reviveTerm 90 and two revivals a run, as the game's constants hold them.
        C_Battle_AllyUnit unit = StartRun(out _);
        // canRevive is worked out from these three values when it is read, so no frame has to pass
        // before the check.
        Z_Database.Game_DeathTime = playTime;
        C_Battle_AllyUnit.LastRevived = lastRevived;
        Z_Database.Game_RevivalCount = revivals;
        Assert.Equal(offered, unit.canRevive);
    }

    [Fact]
    public void GivingUpSkipsTheRevivalAndClearsTheSavedRun()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        // Past the term a plain fall would offer a revival, so a hidden page shows that giving up
        // is what skipped it.
        Z_Database.Game_DeathTime = unit.reviveTerm + 5f;
        // Without a saved run to begin with, the check that it is cleared would pass for nothing.
        Z_Database.SetSavedGame();
        manager.Button_StopGamePlay();
        manager.StopGiveUp();
        Host.RunSeconds(1);
        Assert.False(unit.Obj_FieldRevival!.ActiveSelf, "giving up offered a revival");
        Assert.False(Z_Database.HasSavedGame, "giving up kept the saved run");
        RunUntil(() => manager.ResultsOpened == 1, 180, "giving up did not end the run");
        Assert.False(unit.BoxCollider_ObjUnit!.Enabled, "the fallen character still has its body box");
        Assert.True(unit.Rigidbody_ObjUnit!.IsKinematic, "the fallen character can still be pushed");
    }

    [Fact]
    public void ARevivalAtATimeRatioOfMinus150ResumesAtTheRunsFloorSpeed()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        ContentUnlockManager.Instance.UpdateUnlocks(new[] { 901 });
        FallPastTheTerm(unit);
        // Set while the fallen game is frozen, so the ratio first matters when the revival starts
        // time again. The resumed speed must then be the lower limit.
        Z_Database.AllyUnitVar_TimeSpeedRatio = -150f;
        unit.Button_RevivalSelect();
        Host.RunSeconds(1);
        Assert.True(C_Battle_AllyUnit.Unit_IsLive, "no revival");
        Assert.Equal(C_Battle_Manager.MinRunningTimeScale, Time.TimeScale);
    }

    [Fact]
    public void DivineGrantsAddWithTheRatioUpToElevenSecondsAndRestart()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        // A ratio of 100 doubles each grant: 2 s become 4 s. The next grant of 10 s counts as 20
        // s, and the sum of 24 s is cut to the maximum of eleven.
        Z_Database.AllyUnitVar_DivineTimeRatio = 100f;
        unit.Unit_ItemDivine(2f);
        Assert.Equal(4f, unit.DivineTime, 3);
        Assert.True(C_Battle_AllyUnit.IsDivine, "a grant did not make the character divine");
        unit.Unit_ItemDivine(10f);
        Assert.Equal(C_Battle_AllyUnit.DivineTimeMax, unit.DivineTime, 3);
        // One second more than the maximum, so the invincibility must have run out whatever was
        // granted before.
        Host.RunSeconds(12);
        Assert.False(C_Battle_AllyUnit.IsDivine, "the invincibility outlasted its eleven seconds");
        Assert.False(unit.Obj_DivineBar!.ActiveSelf, "the divine bar stays after the invincibility");
    }

    [Fact]
    public void RegenerationStandsStillWhileFrozenAndStandingStillAddsItsShare()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Z_Database.AllyUnitVar_StopHpRegenRateNum = 10f;
        // Rebuilds the character's values from the run variables; without it the new rate would
        // not reach the regeneration.
        unit.StartInformation();
        float perTick = C_Battle_AllyUnit.ApplyStopHpRegenRateNum;
        // The rate is in thousandths of the maximum HP, rounded: a rate of 10 on 1000 HP gives 10
        // HP a tick.
        Assert.Equal(MathF.Round(unit.HpMax * 10f / 1000f), perTick);
        C_Battle_AllyUnit.Unit_Hp = 100f;
        // Just over two seconds, so two one-second ticks fall inside. No key is held, so each tick
        // adds the standing-still share to the plain regeneration.
        Host.RunSeconds(2.05);
        Assert.Equal(100f + 2f * (perTick + unit.ApplyHpRegenNum), C_Battle_AllyUnit.Unit_Hp);

        Time.TimeScale = 0f;
        float frozen = C_Battle_AllyUnit.Unit_Hp;
        // Frames go on while game time stands still, so three seconds of them must bring no tick.
        Host.RunSeconds(3);
        Assert.Equal(frozen, C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void ANegativeRegenerationDrainsHp()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Z_Database.AllyUnitVar_HpRegenRateNum = -20f;
        unit.StartInformation();
        Assert.True(unit.ApplyHpRegenNum < 0, "a negative rate gives no drain");
        float before = C_Battle_AllyUnit.Unit_Hp;
        // A little over one second, enough for one tick to drain HP.
        Host.RunSeconds(1.05);
        Assert.True(C_Battle_AllyUnit.Unit_Hp < before, "a negative regeneration did not drain HP");
    }

    [Fact]
    public void TheLowHpBonusComesAtAFifthLeavesAboveItAndARebuildDropsItUntilTheNextFall()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Z_Database.AllyUnitVar_DeathdoorDamageRatio = 50f;
        // Gives the character a bomb so that there is a damage stat on which the bonus can be
        // measured.
        Z_Database.AllyUnitVar_Bomb_P = 1f;
        unit.StartInformation();
        float plain = unit.applyStat.BombDamage;
        Assert.True(plain > 0f, "the fixture's bomb has no damage");

        // Exactly a fifth already counts as low HP. The ratio of 50 then makes the damage one and
        // a half times the plain value, for example 60 instead of 40.
        C_Battle_AllyUnit.Unit_Hp = unit.HpMax * 0.2f;
        unit.Unit_StatBar();
        Assert.True(unit.IsDeathDoor, "a fifth of the HP did not start the low-HP bonus");
        Assert.Equal(MathF.Round(plain * 1.5f), unit.applyStat.BombDamage);
        Assert.True(unit.Obj_DeathDoor!.ActiveSelf, "the low-HP marker is hidden");

        // The rebuild works the stats out afresh and so loses the bonus. The bar update after it
        // must not add it again, since HP has not risen above a fifth in between.
        unit.StartInformation();
        Assert.Equal(plain, unit.applyStat.BombDamage);
        unit.Unit_StatBar();
        Assert.Equal(plain, unit.applyStat.BombDamage);

        // Rising above a fifth ends the low-HP state; only then can the drop to a tenth start the
        // bonus anew.
        C_Battle_AllyUnit.Unit_Hp = unit.HpMax * 0.5f;
        unit.Unit_StatBar();
        Assert.False(unit.IsDeathDoor, "healing above a fifth kept the bonus");
        C_Battle_AllyUnit.Unit_Hp = unit.HpMax * 0.1f;
        unit.Unit_StatBar();
        Assert.Equal(MathF.Round(plain * 1.5f), unit.applyStat.BombDamage);
    }

    [Fact]
    public void TheHpBarRunsFromRedToGreenAndTheRevivalBarShowsTheRevivalsLeft()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        C_Battle_AllyUnit.Unit_Hp = unit.HpMax * 0.25f;
        unit.Unit_StatBar();
        Assert.Equal(0.25f, unit.Img_HpBar!.FillAmount, 3);
        // Red is one minus the HP share and green is the share itself, so a quarter of the HP
        // gives 0.75 red and 0.25 green.
        Assert.Equal(0.75f, unit.Img_HpBar.Color.R, 3);
        Assert.Equal(0.25f, unit.Img_HpBar.Color.G, 3);
        // The HP bar follows Unit_StatBar at once, but the revival bar is read after a frame. It
        // shows the two revivals a run allows less those used, and hides at zero.
        Host.Step();
        Assert.True(unit.Obj_RevivalBar!.ActiveSelf, "the revival bar is hidden with revivals left");
        Assert.Equal("2", unit.Text_RevivalBar!.Text);
        Z_Database.Game_RevivalCount = 2;
        Host.Step();
        Assert.False(unit.Obj_RevivalBar.ActiveSelf, "the revival bar stays with no revival left");
    }

    [Fact]
    public void ASelfExplodingEnemyExplodesOnceAndNeverThroughAShieldOrDivine()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        TestEnemy enemy = TestEnemy.Place(unit, 10f);
        enemy.IsSelfExploding = true;
        C_Battle_AllyUnit_Shield.IsShieldActive = true;
        // The enemy stays in contact for these frames, so the raised shield has to refuse the
        // explosion every time and leave IsAttackON set for later.
        Host.RunSeconds(0.2);
        Assert.Equal(0, enemy.Attacks);
        Assert.True(enemy.IsAttackON, "a shielded contact used up the enemy's explosion");
        C_Battle_AllyUnit_Shield.IsShieldActive = false;
        // The shield is dropped and the invincibility raised with no frame between them, and the
        // touch is made by hand, so no unprotected contact can slip in.
        C_Battle_AllyUnit.IsDivine = true;
        C_Battle_AllyUnit.TouchedBy(enemy);
        Assert.Equal(0, enemy.Attacks);
        C_Battle_AllyUnit.IsDivine = false;
        // Many steps of contact follow, yet one attack is expected, because exploding clears
        // IsAttackON.
        Host.RunSeconds(0.5);
        Assert.Equal(1, enemy.Attacks);
        Assert.False(enemy.IsAttackON, "the enemy can explode again");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void ThePassSwitchDecidesWhetherEnemiesPushTheCharacter(float pass, bool pushed)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Z_Database.AllyUnitVar_PassON = pass;
        // The pass switch is one of the values taken over in the rebuild, so it needs this call
        // before the enemy comes.
        unit.StartInformation();
        Vector3 start = unit.Transform.Position;
        TestEnemy enemy = TestEnemy.Place(unit, 0f);
        // The enemy must not chase the character. It starts 0.05 to its right, already
        // overlapping, and moves left at 2 a second, so it pushes through unless the switch lets
        // it pass.
        enemy.Follow = false;
        enemy.Transform.Position = start + new Vector3(0.05f, 0f, 0f);
        enemy.GetComponent<RigidBody>()!.Velocity = new Vector2(-2f, 0f);
        Host.RunSeconds(0.5);
        float moved = Vector3.Distance(unit.Transform.Position, start);
        // A pushed character must move more than 0.05, a passed one practically not at all, which
        // leaves no doubt between the two cases.
        Assert.True(pushed ? moved > 0.05f : moved < 1e-4f, "with the pass switch at " + pass + " the character moved " + moved);
        Assert.Equal(start.Z, unit.Transform.Position.Z);
    }

    [Fact]
    public void ARaisedShieldTakesTheTouchesAndItsLastChargeTakesItDown()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        C_Battle_AllyUnit_Shield.IsShieldActive = true;
        C_Battle_AllyUnit_Shield.ShieldNum = 2;
        // Stands for a bonus that lasts only as long as the shield; it must be back at zero when
        // the last charge goes.
        C_Battle_AllyUnit.ApplyShieldHpRegenPlus = 5f;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        TestEnemy enemy = TestEnemy.Place(unit, 100f);
        Host.RunSeconds(0.1);
        Assert.True(enemy.ShieldAttacks > 0, "an enemy touching the raised shield did not attack it");
        Assert.True(C_Battle_AllyUnit.Unit_Hp == hp, "a hit reached the character through its shield");

        C_Battle_AllyUnit_Shield shield = unit.Shield!;
        // Contact with the enemy may already have used charges, so the count is set again before
        // the two hits made by hand.
        C_Battle_AllyUnit_Shield.ShieldNum = 2;
        shield.Shield_Damage();
        Assert.True(C_Battle_AllyUnit_Shield.IsShieldActive, "the shield fell with a charge left");
        Assert.True(C_Battle_AllyUnit.IsDivine, "an absorbed hit granted no invincibility");
        // Takes the last charge although the first hit has just made the character divine: from 2
        // to 1 the shield holds, from 1 to 0 it falls.
        shield.Shield_Damage();
        Assert.False(C_Battle_AllyUnit_Shield.IsShieldActive, "the shield stays up without charges");
        Assert.Equal(0f, C_Battle_AllyUnit.ApplyShieldHpRegenPlus);
    }

    [Fact]
    public void TwoEnemiesPressingAtOnceTakeHpOncePerWindow()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Host.RunSeconds(1.5);
        float hp = C_Battle_AllyUnit.Unit_Hp;
        TestEnemy first = TestEnemy.Place(unit, 30f);
        TestEnemy second = TestEnemy.Place(unit, 30f);
        Host.RunSeconds(0.2);
        Assert.True(first.Attacks > 1 && second.Attacks > 1, "the enemies did not both attack on every step of contact");
        // Both enemies attack on each step, but the first hit opens the invincibility window for
        // both: 30 HP are lost, not 60.
        Assert.Equal(hp - 30f, C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void ATouchedGroundTileMovesTheFieldButAnEnemyTaggedOneDoesNot()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        // A touched tile switches its own collider off, whether or not it can re-centre a grid.
        BoxCollider Tile(string tag)
        {
            var tile = new Entity("Tile") { Tag = tag };
            tile.Transform.Position = unit.Transform.Position;
            BoxCollider box = tile.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            tile.AddComponent<C_LandChange>().BoxCollider_LandDecoGroup = box;
            return box;
        }
        // Both tiles lie on the character and differ only in their tag, so the tag alone decides
        // which one reacts. A tile that reacted has its collider switched off.
        BoxCollider ground = Tile("Untagged");
        BoxCollider enemyGround = Tile(C_Battle_AllyUnit.EnemyTag);
        Host.RunSeconds(0.1);
        Assert.False(ground.Enabled, "touching a ground tile did not move the field");
        Assert.True(enemyGround.Enabled, "a tile tagged as an enemy moved the field");
    }

    [Fact]
    public void AClassWithoutAnAnimationSetLeavesTheAnimatorEmptyAndTheRunGoesOn()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        // Makes sure the starting class has an animation set; otherwise the null check after the
        // change would prove nothing.
        Assert.NotNull(unit.animator!.Controller);
        // An id for which no animation set exists.
        unit.SetClassID(4242);
        Assert.Null(unit.animator.Controller);
        Assert.False(unit.WeaponController!.Entity.ActiveSelf, "the weapon shows after dressing the class");
        // A second of play after the change shows that the frame updates cope with an empty
        // animator.
        Host.RunSeconds(1);
        Assert.True(C_Battle_Manager.Battle_IsPlay, "the run stopped without an animation set");
        Assert.Equal(0, manager.ResultsOpened);
    }
}
