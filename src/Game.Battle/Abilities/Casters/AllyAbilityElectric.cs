using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The electric discharge: waves of bolts flashing around the wizard at random angles, a few waves 0.3 s apart and
/// then the cooldown. The bolts are EMPs once evolved. Each bolt strikes with five times the character's attack.
/// </summary>
public sealed class AllyAbilityElectric : AllyAbilityBase
{
    private readonly WaitForSeconds _wait = new(0f);

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Electric_P);

    protected override IEnumerator Attack()
    {
        int remaining = AllyUnit!.applyStat.ElectricAttackNum;
        _wait.Seconds = AllyUnit.applyStat.ElectricPSpeed;
        yield return _wait;
        while (true)
        {
            int count = Random.Range(AllyUnit.applyStat.ElectricNumMin, AllyUnit.applyStat.ElectricNum + 1);
            PlaySound("BulletFire", 2);
            Vector3 at = (AllyUnit.Transform_ObjUnit ?? AllyUnit.Transform).Position;
            bool emp = AllyUnit.BulletID_Electric == BulletId.EMP;
            for (int i = 0; i < count; i++)
            {
                if (emp)
                    CreateBulletEmp(at);
                else
                    CreateBulletElectric(at);
            }
            remaining--;
            if (remaining > 0)
            {
                _wait.Seconds = 0.3f;
            }
            else
            {
                remaining = AllyUnit.applyStat.ElectricAttackNum;
                _wait.Seconds = AllyUnit.applyStat.ElectricPSpeed;
            }
            yield return _wait;
        }
    }

    public void CreateBulletElectric(Vector3 targetPosition) => Fire(BulletId.Electric, targetPosition);

    public void CreateBulletEmp(Vector3 targetPosition) => Fire(BulletId.EMP, targetPosition);

    // A bolt stands where it is placed, turned towards a random point up to 4.5 across and 7.5 up or down.
    private void Fire(BulletId kind, Vector3 p)
    {
        if (TakeBullet(kind, p) is not C_Battle_BulletElectric bolt)
            return;
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        bolt.ApplyTime_Electric = stat.ElectricTime;
        var target = new Vector2(p.X + Random.Range(-4.5f, 4.5f), p.Y + Random.Range(-7.5f, 7.5f));
        bolt.BulletAttack(ExplosionId.None, new Vector2(p.X, p.Y), target, Payload(bolt, stat.Attack * 5f, stat.Smite, 0f, 0f),
            100f, 0f, (int)stat.PierceRan, 0f, stat.BulletSpeed);
    }
}
