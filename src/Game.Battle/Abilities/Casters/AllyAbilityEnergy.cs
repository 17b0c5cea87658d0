/*
 * Runs the orb attack as a looping routine that first waits one cooldown, then fires one orb per
 * pass at a freshly searched enemy. The salvo counter decides whether the short gap or the full
 * cooldown follows each orb. The creation methods keep no salvo state, so the basic attack can
 * borrow them for its bonus shot without disturbing the count.
 */
using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The energy orb: salvos of orbs (magma orbs or electric balls once evolved), each at whichever enemy is nearest and
/// in range at that moment, so a salvo spreads over the crowd. Salvos are counted as
/// <see cref="AbilitySalvo"/> says.
/// </summary>
public sealed class AllyAbilityEnergy : AllyAbilityBase
{
    private readonly WaitForSeconds _poll = new(0.1f);
    /// <summary>
    /// One wait object serves both the gap and the cooldown, so its seconds must be set before each
    /// yield.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0f);

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.EnergyBullet_P);

    protected override IEnumerator Attack()
    {
        _wait.Seconds = AllyUnit!.applyStat.EnergyBulletPSpeed;
        yield return _wait;
        var salvo = new AbilitySalvo();
        while (true)
        {
            // Only checked between salvos: a count that drops below one midway does not cut the
            // running salvo. The wait before the continue matters, since looping without a yield
            // would never hand back control.
            if (salvo.IsEmpty(AllyUnit.applyStat.EnergyBulletFireNum))
            {
                _wait.Seconds = AllyUnit.applyStat.EnergyBulletPSpeed;
                yield return _wait;
                continue;
            }
            // Polling leaves the salvo counter alone, so an interrupted salvo resumes with the
            // orbs it had left.
            if (!FindNearestEnemy(out Entity? enemy, out float distance) || !InRange(distance))
            {
                yield return _poll;
                continue;
            }
            PlaySound("BulletFire", 16);
            Vector3 at = enemy!.Transform.Position;
            CreateBullet(AllyUnit.BulletID_EnergyBullet, AllyUnit.Transform_ObjUnit ?? AllyUnit.Transform, new Vector2(at.X, at.Y));
            // With a count of 3 the waits are gap, gap, cooldown. An orb is counted even when no
            // projectile could be taken for it.
            _wait.Seconds = salvo.Fired(AllyUnit.applyStat.EnergyBulletFireNum) ? AllyUnit.applyStat.EnergyBulletPSpeed : AllyUnit.applyStat.EnergyBulletASpeed;
            yield return _wait;
        }
    }

    /// <summary>One orb of the kind from <paramref name="createUnit"/> towards the point; other kinds make nothing.</summary>
    public void CreateBullet(BulletId bulletId, Transform createUnit, Vector2 targetPosition)
    {
        ArgumentNullException.ThrowIfNull(createUnit);
        Vector3 from = createUnit.Position;
        switch (bulletId)
        {
            case BulletId.Energy:
                CreateBulletEnergy(from, targetPosition);
                break;
            case BulletId.MagmaOrb:
                CreateBulletMagmaOrb(from, targetPosition);
                break;
            case BulletId.ElectricBall:
                CreateBulletElectricBall(from, targetPosition);
                break;
        }
    }

    public void CreateBulletEnergy(Vector3 from, Vector2 to) => Fire(BulletId.Energy, ExplosionId.None, 180f, from, to);

    public void CreateBulletMagmaOrb(Vector3 from, Vector2 to) => Fire(BulletId.MagmaOrb, ExplosionId.MagmaOrb, 720f, from, to);

    public void CreateBulletElectricBall(Vector3 from, Vector2 to) => Fire(BulletId.ElectricBall, ExplosionId.None, 180f, from, to);

    private void Fire(BulletId kind, ExplosionId explosion, float accuracyAim, Vector3 from, Vector2 to)
    {
        if (TakeBullet(kind, from) is not { } bullet)
            return;
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        // The size is rolled per orb: a stat of 2 gives 0.8 to 2.8.
        bullet.BulletAttack(explosion, new Vector2(from.X, from.Y), to, Payload(bullet, stat.EnergyBulletDamage, 0f, 0f, 0f),
            100f, accuracyAim, 999, stat.EnergyBulletSize * Random.Range(0.4f, 1.4f), stat.EnergyBulletMSpeed);
    }
}
