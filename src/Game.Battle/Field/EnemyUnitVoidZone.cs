using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// The void zone (kind 24): a stain that spreads while it lives, harmless for its first second, hurting the
/// character on contact with the enemy attack bonus it was placed with, and gone after 3 to 5 s (plus the run's bonus).
/// </summary>
public sealed class EnemyUnitVoidZone : EnemyUnitVoid
{
    public const float BaseDamage = 200f;
    public const float WidthStep = 0.02598f;
    public const float HeightStep = 0.03f;

    /// <summary>The damage of one contact hit, fixed when the zone is placed.</summary>
    public float VoidZoneDamage;

    private readonly WaitForSeconds _waitGrow = new(0.05f);
    private readonly WaitForSeconds _waitArm = new(1f);

    public override void Start_Unit(int PUnitID)
    {
        StopAllTasks();
        (Transform_ObjUnit ?? Transform).LocalScale = new Vector3(0.1f, 0.1f, 1f);
        VoidZoneDamage = Z_Database.EnemyUnitVar_AttackRatioU + BaseDamage;
        Arm(false);
        Fade(1f);
        StartTask(nameof(Unit_SizeUp));
        StartTask("Unit_Life");
        StartTask(nameof(Unit_BoxON_Start));
    }

    public override void Unit_Destroy_Simple()
    {
        battleManager?.RemoveEnemyEntityToPool(Entity);
        StopAllTasks();
    }

    protected override float HitDamage => VoidZoneDamage;

    protected override int LifeFadeSteps => 20;

    protected override float NextLifetime() => Random.Range(3f, C_Battle_Manager.VoidZoneTimeBonus + 5f);

    private IEnumerator Unit_SizeUp()
    {
        for (int n = 1; ; n++)
        {
            (Transform_ObjUnit ?? Transform).LocalScale = new Vector3(n * WidthStep, n * HeightStep, 0f);
            yield return _waitGrow;
        }
    }

    private IEnumerator Unit_BoxON_Start()
    {
        yield return _waitArm;
        Arm(true);
    }
}
