using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The tsunami: after each cooldown a row of waves rises above left of the wizard, lined up along a diagonal, and
/// sweeps down to the right across the screen. The waves are big eruptions once evolved. The row's routine is also
/// lent out (the random caster runs one).
/// </summary>
public sealed class AllyAbilityTsunami : AllyAbilityBase
{
    private readonly WaitForSeconds _wait = new(0f);
    private readonly TsunamiRow _ownRow;

    public AllyAbilityTsunami() => _ownRow = new TsunamiRow(this);

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Tsunami_P);

    protected override IEnumerator Attack()
    {
        while (true)
        {
            _wait.Seconds = AllyUnit!.applyStat.TsunamiPSpeed;
            yield return _wait;
            IEnumerator row = _ownRow;
            row.Reset();
            yield return row;
        }
    }

    /// <summary>
    /// A new row of waves, run to its end by the caller's task. The ability's own cycle keeps one row routine and
    /// rewinds it; a caller from outside keeps the one it got and rewinds it (<c>Reset</c>) before each row.
    /// </summary>
    public IEnumerator CreateBullet() => new TsunamiRow(this);

    public void CreateBulletTsunami(Vector2 targetPosition) => Fire(BulletId.Tsunami, targetPosition);

    public void CreateBulletBigEruption(Vector2 targetPosition) => Fire(BulletId.BigEruption, targetPosition);

    // A wave moves itself, down to the right, at its own drawn speed; the speed it is given is not used.
    private void Fire(BulletId kind, Vector2 at)
    {
        if (TakeBullet(kind, new Vector3(at.X, at.Y, 0.01f)) is not { } wave)
            return;
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        wave.BulletAttack(ExplosionId.None, at, new Vector2(at.X + 9.9f, at.Y - 16.5f), Payload(wave, stat.TsunamiDamage, 0f, 0f, 0f),
            100f, 0f, 999, stat.TsunamiSize * Random.Range(0.8f, 1.2f), 0f);
    }

    /// <summary>
    /// One row: its sound, 0.8 s, then the waves one after the other (0.093 to 0.183 s apart), each at a point drawn
    /// on the diagonal through the row's base above left of the body.
    /// </summary>
    private sealed class TsunamiRow : TaskRoutine
    {
        private readonly AllyAbilityTsunami _owner;
        private readonly WaitForSeconds _wait = new(0f);
        private int _step;
        private int _wave;
        private Vector2 _basePoint;

        public TsunamiRow(AllyAbilityTsunami owner) => _owner = owner;

        public override bool MoveNext()
        {
            C_Battle_AllyUnit unit = _owner.AllyUnit!;
            if (_step == 0)
            {
                Vector3 body = (unit.Transform_ObjUnit ?? unit.Transform).Position;
                _basePoint = new Vector2(body.X - 4.9f, body.Y + 8.25f);
                PlaySound("BulletFire", 14);
                _step = 1;
                _wait.Seconds = 0.8f;
                Current = _wait;
                return true;
            }
            if (_wave >= unit.applyStat.TsunamiNum)
                return false;
            GameRandom random = _owner.Random;
            float r = random.Range(-1.28f, 1.28f);
            var point = new Vector2(_basePoint.X + r, _basePoint.Y + r);
            if (unit.BulletID_Tsunami == BulletId.BigEruption)
                _owner.CreateBulletBigEruption(point);
            else
                _owner.CreateBulletTsunami(point);
            _wave++;
            _wait.Seconds = 0.123f + random.Range(-0.03f, 0.06f);
            Current = _wait;
            return true;
        }

        protected override void Rewind()
        {
            _step = 0;
            _wave = 0;
            Current = null;
        }
    }
}
