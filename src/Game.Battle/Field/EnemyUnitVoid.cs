/*
 * Runs a pooled contact hazard through timed tasks. Start_Unit resets the object and starts
 * Unit_Life, which waits out the lifetime, fades the sprite and ends in Unit_Destroy_Simple,
 * handing the entity back to battleManager. Unit_Attack works beside that task, shutting the
 * contact box and leaving Unit_BoxON to reopen it. A derived hazard changes damage, lifetime and
 * fade length through the virtual members and reuses Arm and Fade.
 */
using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// The void (kind 20): a dark rift that hurts the character on contact for 40 s, then fades and goes back to the pool.
/// It has no stats, does not move, takes no damage and is never killed.
/// </summary>
public class EnemyUnitVoid : C_Battle_EnemyUnit
{
    public const float ContactDamage = 150f;
    public const float LifeSeconds = 40f;
    public const int FadeSteps = 30;

    private readonly WaitForSeconds _waitLife = new(LifeSeconds);
    private readonly WaitForSeconds _waitFade = new(0.02f);
    private readonly WaitForSeconds _waitReArm = new(0.8f);

    public override void Start_Unit(int PUnitID)
    {
        // The pool can hand the same object out again, so tasks of an earlier life must end before
        // new ones start.
        StopAllTasks();
        float s = Random.Range(2.25f, 3.5f);
        (Transform_ObjUnit ?? Transform).LocalScale = new Vector3(s, s, 1f);
        Arm(true);
        Fade(1f);
        StartTask(nameof(Unit_Life));
    }

    public override void Unit_Damage(float EUnitApply_Damage, float EUnitApply_DamageU, float EUnitApply_DamageD,
        float EUnitApply_DeathAttackRan, float EUnitApply_SpecialVar, float EUnitApply_FreezeTime)
    {
    }

    public override void Unit_Attack()
    {
        // Shutting the box until Unit_BoxON reopens it 0.8 s later spaces out the contact hits.
        Arm(false);
        StartTask(nameof(Unit_BoxON));
        HitCharacter(HitDamage);
    }

    public override void Unit_AttackShield() => Obj_PlayUnit?.GetComponentInChildren<C_Battle_AllyUnit_Shield>()?.Shield_Damage();

    public override void Unit_Destroy_Simple()
    {
        StopAllTasks();
        battleManager?.RemoveEnemyEntityToPool(Entity);
    }

    /// <summary>The damage of one contact hit.</summary>
    protected virtual float HitDamage => ContactDamage;

    protected virtual int LifeFadeSteps => FadeSteps;

    protected virtual float NextLifetime() => LifeSeconds;

    private IEnumerator Unit_Life()
    {
        // Asked once per life, so an override that draws at random gives each life its own length.
        _waitLife.Seconds = NextLifetime();
        yield return _waitLife;
        Arm(false);
        int steps = LifeFadeSteps;
        for (int i = 0; i < steps; i++)
        {
            // With 30 steps alpha goes from 1 down to 1/30, not 0, over about 0.6 s; Start_Unit
            // restores it to 1.
            Fade((steps - i) / (float)steps);
            yield return _waitFade;
        }
        Unit_Destroy_Simple();
    }

    private IEnumerator Unit_BoxON()
    {
        yield return _waitReArm;
        Arm(true);
    }

    protected void Arm(bool on)
    {
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = on;
    }

    protected void Fade(float alpha)
    {
        if (Motion_Unit is not null)
            Motion_Unit.Color = new Color(1f, 1f, 1f, alpha);
    }

    private void HitCharacter(float damage) =>
        battleManager?.AllyUnit?.Unit_Damage(damage, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0);
}
