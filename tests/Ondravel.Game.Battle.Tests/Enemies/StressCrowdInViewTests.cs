/*
 * Fills the view with 300 enemies, then plays twenty seconds and checks after each that the
 * character, the camera's half height and the mana stock have not changed. The lowest share of
 * enemies inside the view is carried through the loop and judged once at the end.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.Enemies;

/// <summary>The drawn benchmark's crowd held in view: the character where the crowd was placed, the camera held, no level-up.</summary>
public sealed class StressCrowdInViewTests : BattleRunTest
{
    [Fact]
    public void AHeldCrowdStaysInViewAroundAStillCharacter()
    {
        C_Battle_Manager manager = OpenBattle("101");
        BattleEnemyStress stress = new Entity("Stress").AddComponent<BattleEnemyStress>();
        stress.Count = 300;
        stress.ViewHalfHeight = 8f;
        for (int i = 0; i < 600 && !stress.IsFilled; i++)
            Host.Step();
        Assert.True(stress.IsFilled, "the crowd was never placed: " + manager.StartError);
        Vector3 anchor = manager.Transform_UnitAlly!.LocalPosition;
        Camera camera = manager.Transform_MainCamera!.Entity.GetComponent<Camera>()!;
        float halfW = stress.ViewHalfHeight * Screen.Aspect;

        double leastShare = 1.0;
        for (int second = 0; second < 20; second++)
        {
            Host.RunSeconds(1.0);
            Assert.True(Vector3.Distance(anchor, manager.Transform_UnitAlly.LocalPosition) < 1e-3f, "the crowd pushed the character away");
            Assert.Equal(stress.ViewHalfHeight, camera.OrthographicSize);
            Assert.Equal(0f, manager.AllyUnitGlobal_ManaStock);
            // The first five seconds are left out of the share alone, so fifteen samples count;
            // the three checks above hold from the first second.
            if (second < 5)
                continue;
            int inside = manager.activeEnemyObjects.Count(e => MathF.Abs(e.Transform.Position.X - anchor.X) <= halfW
                && MathF.Abs(e.Transform.Position.Y - anchor.Y) <= stress.ViewHalfHeight);
            // The cast avoids integer division, which would give 0 for 299 of 300. An emptied list
            // gives 0/0, a NaN that Math.Min keeps and the last assertion rejects.
            leastShare = Math.Min(leastShare, (double)inside / manager.activeEnemyObjects.Count);
        }
        Assert.True(leastShare >= 0.9, $"at least {leastShare:P0} of the crowd stayed in view");
    }
}
