using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Enemies;

/// <summary>
/// Base of the enemy tests: stage 101 opened on the headless loop (its clock not yet started, so nothing spawns
/// unless a test places it, and the character's abilities stopped), and helpers that place one enemy of a kind where the test wants it.
/// </summary>
public abstract class EnemyTest : BattleRunTest
{
    protected C_Battle_Manager Manager { get; private set; } = null!;

    protected C_Battle_Manager OpenStage(string stageId = "101")
    {
        Manager = OpenBattle(stageId);
        Assert.True(Manager.IsStarted, "the run did not start: " + Manager.StartError);
        // The enemies' own rules are under test: the character's basic attack would shoot them down.
        Manager.AllyUnit!.StopBulletAbilities();
        return Manager;
    }

    /// <summary>An ordinary enemy of the kind placed at the point through the spawner's own path.</summary>
    protected C_Battle_EnemyUnit Place(int kind, float x = 3f, float y = 0f)
    {
        int before = Manager.activeEnemyObjects.Count;
        Manager.Create_UnitEnemy_Internal(kind, new Vector2(x, y));
        Assert.True(Manager.activeEnemyObjects.Count == before + 1, "no enemy of kind " + kind + " was placed");
        return Manager.activeEnemyObjects[^1].GetComponent<C_Battle_EnemyUnit>()!;
    }

    /// <summary>A kind's template with its stats replaced, for cases that need exact template values.</summary>
    protected C_Battle_EnemyUnit PlaceWith(int kind, Action<UnitStat> stats)
    {
        C_Battle_EnemyUnit unit = Place(kind);
        stats(unit.BaseStat);
        unit.Start_Unit(kind);
        return unit;
    }

    /// <summary>Every enemy object of the scene, pooled ones included.</summary>
    protected static List<C_Battle_EnemyUnit> AllUnits()
    {
        var units = new List<C_Battle_EnemyUnit>();
        SceneManager.FindAll(units, includeInactive: true);
        return units;
    }

    protected static int Live(int kind) => Z_Database.Game_UnitEnemyCount.GetValueOrDefault(kind);
}
