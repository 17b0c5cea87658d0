using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Sound;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;
using UnitApplyBullet = Ondravel.Game.Battle.Abilities.BattleProjectileBase.UnitApplyBullet;

namespace Ondravel.Game.Battle.Abilities.Strikes;

/// <summary>
/// The meteor: every <c>MeteorPSpeed</c> seconds a shower of <c>MeteorNum</c> meteors near the wizard, 0.25 s apart;
/// after the volcano evolution each drop is three eruptions at once around one point. The fall, the landing and
/// the burning landing zone are the meteor's own. The random caster borrows the whole shower.
/// </summary>
public sealed class AllyAbilityMeteor : AllyAbilityBase
{
    public const float Spread = 2.625f;
    public const float EruptionSpread = 1.6f;
    public const float BetweenDrops = 0.25f;

    private readonly WaitForSeconds _waitCooldown = new(1f);
    private readonly WaitForSeconds _waitDrop = new(BetweenDrops);
    private readonly UnitApplyBullet _payload = new();
    private readonly ProjectileRoutine _ownShower;

    public AllyAbilityMeteor() => _ownShower = new ProjectileRoutine(ShowerStep);

    /// <summary>Meteors and eruptions armed in this run.</summary>
    public int Strikes { get; private set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Meteor_P);

    protected override IEnumerator Attack()
    {
        while (true)
        {
            _waitCooldown.Seconds = AllyUnit!.applyStat.MeteorPSpeed;
            yield return _waitCooldown;
            yield return CreateBullet();
        }
    }

    /// <summary>
    /// One shower, to its last drop; the caller waits for it. The ability's own cycle rewinds one kept routine; a
    /// lender (the random caster) makes its own once with <see cref="NewShower"/> and rewinds that.
    /// </summary>
    public IEnumerator CreateBullet()
    {
        IEnumerator routine = _ownShower;
        routine.Reset();
        return routine;
    }

    /// <summary>A shower routine of this ability for a caller to keep and rewind (<c>Reset</c>) before each shower.</summary>
    public IEnumerator NewShower() => new ProjectileRoutine(ShowerStep);

    // Step n drops meteor n, then waits; the shower ends after the last.
    private bool ShowerStep(int step, out object? wait)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        wait = null;
        if (step >= unit.applyStat.MeteorNum)
            return false;
        V_SoundManager.Instance.PlaySound("Etc", 3);
        Vector3 body = unit.Transform.Position;
        if (unit.BulletID_Meteor == BulletId.VOLCANO_EXPLOSION)
            CreateBulletVolcano(body);
        else
            CreateBulletMeteor(body);
        wait = _waitDrop;
        return true;
    }

    /// <summary>A meteor near the target.</summary>
    public void CreateBulletMeteor(Vector3 targetPosition)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        Vector2 at = Near(targetPosition, Spread);
        ExplosionStrike.Fill(_payload, unit.applyStat.MeteorDamage, unit.applyStat.DeathAttackRan, unit.applyStat.MeteorArea);
        if (ExplosionStrike.Arm(BattleManager, BulletId.METEOR_EXPLOSION, ExplosionId.Meteor, at, _payload))
            Strikes++;
    }

    /// <summary>Three eruptions in the same frame: one at a point near the target, two around it.</summary>
    public void CreateBulletVolcano(Vector3 targetPosition)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        Vector2 centre = Near(targetPosition, Spread);
        for (int eruption = 0; eruption < 3; eruption++)
        {
            Vector2 at = eruption == 0 ? centre : Near(new Vector3(centre, 0f), EruptionSpread);
            ExplosionStrike.Fill(_payload, unit.applyStat.MeteorDamage, unit.applyStat.DeathAttackRan, unit.applyStat.MeteorArea, specialVar: eruption);
            if (ExplosionStrike.Arm(BattleManager, BulletId.VOLCANO_EXPLOSION, ExplosionId.Volcano, at, _payload))
                Strikes++;
        }
    }

    private Vector2 Near(Vector3 target, float spread)
    {
        GameRandom random = BattleManager!.Random;
        float x = random.Range(-spread, spread);
        float y = random.Range(-spread, spread);
        return new Vector2(target.X + x, target.Y + y);
    }
}
