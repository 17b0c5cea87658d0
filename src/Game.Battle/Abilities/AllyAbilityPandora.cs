using System.Collections;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The random caster: after each cooldown (<see cref="BaseCooltime"/> plus the added <c>AbilityRandomAPSpeed</c>,
/// counted down by the frame's game time while the ability is on) it casts, drawn at random, one tornado of the
/// character's tornado ability at the nearest enemy in range, a whole meteor shower, or a whole row of waves, with
/// the lending ability's current stats and kinds whether that ability is learned or not. The character draws its
/// bar from the cooldown left.
/// </summary>
public sealed class AllyAbilityPandora : AllyAbilityBase
{
    /// <summary>The character's tornado, meteor and tsunami abilities; set by the template.</summary>
    public AllyAbilityTornado? AbilityTornado;
    public AllyAbilityMeteor? AbilityMeteor;
    public AllyAbilityTsunami? AbilityTsunami;

    /// <summary>The cooldown before the added seconds of the stats.</summary>
    public float BaseCooltime = 6f;

    /// <summary>Seconds left to the next cast.</summary>
    public float currentCooltime;

    private WaitWhile? _waitWhileCooltime;

    /// <summary>Casts begun in this run, by kind (0 tornado, 1 meteor shower, 2 waves), and tornado casts that found no target.</summary>
    public readonly int[] Casts = new int[3];

    public int CastsWithoutTarget { get; private set; }

    private readonly ProjectileRoutine _castRoutine;
    private IEnumerator? _lentShower, _lentRow;

    public AllyAbilityPandora() => _castRoutine = new ProjectileRoutine(CastStep);

    protected override void Initialize()
    {
        _waitWhileCooltime = new WaitWhile(() => currentCooltime > 0f);
        _lentShower = AbilityMeteor?.NewShower();
        _lentRow = AbilityTsunami?.CreateBullet();
    }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.AbilityRandomA_P);

    protected override void Update()
    {
        if (!IsActive || AllyUnit is not { } unit)
            return;
        currentCooltime = MathF.Max(0f, currentCooltime - Time.DeltaTime);
        unit.CooltimeCurPandora = currentCooltime;
    }

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        while (true)
        {
            float cooltime = BaseCooltime + unit.applyStat.AbilityRandomAPSpeed;
            currentCooltime = cooltime;
            unit.CooltimeMaxPandora = cooltime;
            unit.CooltimeCurPandora = cooltime;
            yield return _waitWhileCooltime;
            yield return CreateRandomAbility();
        }
    }

    /// <summary>
    /// One random cast; the caller waits for it to end. The routine is the caster's own, rewound here, and so are the
    /// shower and the row it borrows (made once at the start), so a cast allocates nothing.
    /// </summary>
    public IEnumerator CreateRandomAbility()
    {
        IEnumerator routine = _castRoutine;
        routine.Reset();
        return routine;
    }

    // Step 0 draws and casts; a shower or a row is waited for, and step 1 ends the cast.
    private bool CastStep(int step, out object? wait)
    {
        wait = null;
        if (step > 0)
            return false;
        int k = Random.Range(0, 3);
        Casts[k]++;
        IEnumerator? borrowed = null;
        switch (k)
        {
            case 0:
                if (AbilityTornado is null || !AbilityTornado.CreateBullet())
                    CastsWithoutTarget++;
                break;
            case 1:
                borrowed = AbilityMeteor is null ? null : _lentShower ??= AbilityMeteor.NewShower();
                break;
            default:
                borrowed = AbilityTsunami is null ? null : _lentRow ??= AbilityTsunami.CreateBullet();
                break;
        }
        if (borrowed is null)
            return false;
        borrowed.Reset();
        wait = borrowed;
        return true;
    }

    protected override void OnStopAttack()
    {
        // The bar hides with the ability.
        if (AllyUnit is { } unit)
            unit.CooltimeCurPandora = -1f;
    }
}
