/*
 * Covers the reuse of projectiles and hit sparks, and the screens shown around the end of a run:
 * research, ending sheets and fades. Pooled objects go out through the manager and come back to a
 * waiting list, and a request that can't be met returns null. The screen tests start the manager's
 * tasks by button or by name, then let Host run long enough for them to finish before reading the
 * results. Hit sparks wait in a static list on C_Battle_Manager, which opening a battle fills.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Projectiles;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Run;

public sealed class RunPoolAndScreenTests : BattleRunTest
{
    private const string NormalShot = "Templates/Test/NormalShot";
    private const string SecondNormalShot = "Templates/Test/SecondNormalShot";
    private const string Plain = "Templates/Test/Plain";

    [Fact]
    public void ProjectilesAreReusedOldestFirstAndMissingKindsYieldNone()
    {
        // Needed because the request for a Fire projectile further down logs an error on purpose.
        ExpectErrors();
        Templates.Register(NormalShot, static root => root.AddComponent<C_Battle_BulletNormal>());
        Templates.Register(SecondNormalShot, static root => root.AddComponent<C_Battle_BulletNormal>());
        Templates.Register(Plain, static _ => { });
        var camera = new Entity("Camera");
        // The entity stays inactive while its components are added, so that they wake up only
        // after the pool has its templates and the manager has its pool. Activating it earlier
        // would set up an empty pool.
        camera.SetActive(false);
        C_Battle_Manager manager = camera.AddComponent<C_Battle_Manager>();
        C_ObjectPoolBullet pool = camera.AddComponent<C_ObjectPoolBullet>();
        // The order matters: the third template repeats the key of the first, and the second has
        // no projectile component. Both are reported as warnings while the remaining normal shot
        // stays usable.
        pool.templateBlueprintList.AddRange([Templates.Find(NormalShot)!, Templates.Find(Plain)!, Templates.Find(SecondNormalShot)!]);
        manager.ObjectPoolBullet = pool;
        camera.SetActive(true);

        Assert.Contains(Warnings, w => w.Contains("same key", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("Plain", StringComparison.Ordinal));
        BattleProjectileBase first = manager.GetBulletObject(BattleProjectileBase.BulletId.Normal)!;
        BattleProjectileBase second = manager.GetBulletObject(BattleProjectileBase.BulletId.Normal)!;
        Assert.NotSame(first, second);
        Assert.Same(manager, first.BattleManager);
        Assert.False(first.Entity.ActiveSelf, "a new projectile was handed out active");
        // Returned in the opposite order to their creation. The pool is a queue, so the one
        // returned first, second, comes out first; a stack would hand out first instead.
        manager.RemoveBulletToPool(second);
        manager.RemoveBulletToPool(first);
        Assert.Same(second, manager.GetBulletObject(BattleProjectileBase.BulletId.Normal));
        Assert.Same(first, manager.GetBulletObject(BattleProjectileBase.BulletId.Normal));
        Assert.Null(manager.GetBulletObject(BattleProjectileBase.BulletId.Fire));
        Assert.Contains(Errors, e => e.Contains("Fire", StringComparison.Ordinal));
    }

    [Fact]
    public void HitSparksRejoinTheirListAndAnEmptyListSkipsTheSpark()
    {
        C_Battle_Manager manager = OpenBattle("101");
        var sparks = new List<C_Battle_BulletHit>();
        // Empties the list completely, so the next request finds nothing. The same shortage must
        // not make StartBulletHit throw, since losing a spark is harmless to the run.
        for (int i = 0; i < C_Battle_Manager.HitSparkCount; i++)
            sparks.Add(manager.GetBulletHit(new Vector2(3f, -2f))!);
        Assert.Equal(new Vector3(3f, -2f, 0f), sparks[0].Transform.Position);
        Assert.Null(manager.GetBulletHit(Vector2.Zero));
        manager.StartBulletHit(1, false, Vector2.Zero);

        sparks[0].BulletHitStart(BattleProjectileBase.BulletId.Normal, true);
        Host.RunSeconds(0.5);
        // The other sparks were taken but not started, so the finished one is alone in the list.
        Assert.Same(sparks[0], Assert.Single(C_Battle_Manager.List_BulletHit_Empty));
        Assert.False(sparks[0].Entity.ActiveSelf, "a finished spark stayed on the field");
    }

    /// <summary>
    /// The screen works out its level-ups from the run's points: 450 must come out as 2 level-ups
    /// with Game_SciencePoint at 50. The 40 experience the character had before is kept as the past
    /// value, and the account object itself must not be written to.
    /// </summary>
    [Fact]
    public void ResearchScreenCountsLevelsButLeavesTheAccountUnchanged()
    {
        var user = new User { Uid = "u1", Wallet = new Wallet() };
        user.Characters.Add(new CharacterData { Id = FirstCharacter, Level = 1, Exp = 40 });
        AccountManager.SetUser(user);
        C_Battle_Manager manager = OpenBattle("101");
        manager.RewardPoint = 450;
        manager.RewardPoint_Practice = 12;
        Z_Database.Game_SciencePoint = 0;
        // A deep copy is needed, because a second reference to the same object would change along
        // with it and the comparison would always succeed.
        User before = AccountManager.CurrentUser!.Data!.Clone();

        manager.Button_SceneMove();
        Host.RunSeconds(3);

        Assert.Equal(2, manager.RewardLevelUp);
        Assert.Equal(50, Z_Database.Game_SciencePoint);
        Assert.InRange(Z_Database.List_AbilityClassObtain.Count, 2, 3);
        Assert.Equal(40, manager.PracticePointNum_Past);
        Assert.True(before.Equals(AccountManager.CurrentUser!.Data), "the research screen changed the account on the client");
    }

    [Fact]
    public void EndingSheetsRunOnceAndAddTheirPoints()
    {
        C_Battle_Manager manager = OpenBattle("101");
        manager.RewardPoint = 100;
        // Tasks are started by method name, so renaming the method means changing this string as
        // well.
        manager.StartTask("Fade_EndingA");
        Host.RunSeconds(2);
        // Six presses are more than there are sheets. EndingNum stops at 4 and the reward at 300,
        // so the surplus presses pay nothing.
        for (int press = 0; press < 6; press++)
        {
            manager.Button_EndingExit();
            Host.RunSeconds(2);
        }
        Assert.Equal(4, manager.EndingNum);
        Assert.Equal(300, manager.RewardPoint);
        Assert.Equal(22, manager.RewardPoint_Practice);
        Assert.Equal(1, Z_Database.Game_JournalLevel);
    }

    [Fact]
    public void FadesStepFromTheirFirstToTheirLastAlpha()
    {
        C_Battle_Manager manager = OpenBattle("101");
        // Not exactly 1, so that a fade step already taken during the opening is tolerated.
        Assert.True(manager.Img_Fade!.Color.A > 0.9f, "the first fade-in did not start from black");
        RunUntil(() => manager.StartStopGame, 60, "the first fade-in took more than a second");
        Assert.Equal(0f, manager.Img_Fade.Color.A);
        Assert.False(manager.Obj_Fade!.ActiveSelf, "the black shade stayed after the first fade-in");

        manager.StartTask("Fade_OUT");
        // Read without running a frame: a started task runs up to its first wait at once, so the
        // screen must show and the button be locked by then.
        Assert.True(manager.Obj_FieldDeath!.ActiveSelf, "the end-of-run screen did not show");
        Assert.False(manager.Obj_ButtonEnd!.Interactable, "the end button could be pressed before the shade was in");
        // 31 steps of 0.02 s, each at least a frame.
        Host.RunSeconds(1.2);
        Assert.Equal(1f, manager.Img_Fade.Color.A);
        Assert.True(manager.Obj_ButtonEnd.Interactable, "the end button stayed unclickable after the shade");
        Assert.True(manager.Obj_ArmageddonGround_Destroy!.ActiveSelf, "the ground-destroy collider did not show");
    }
}
