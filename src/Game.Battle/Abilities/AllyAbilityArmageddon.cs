using System.Collections;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// Armageddon: a cooldown counted down in whole seconds on the character's bar, then the run controller's
/// screen-clearing strike, which runs on by itself while the next count begins 3 s later. So the first strike comes
/// after <c>ArmageddonPSpeed</c> rounded up to whole seconds (at least 1 s), and later ones 3 s plus that apart.
/// </summary>
public sealed class AllyAbilityArmageddon : AllyAbilityBase
{
    private readonly WaitForSeconds _waitSecond = new(1f);
    private readonly WaitForSeconds _waitAfterStrike = new(3f);

    /// <summary>Seconds left on the count, as the bar shows them.</summary>
    public float Remaining { get; private set; }

    /// <summary>Strikes started in this run.</summary>
    public int Strikes { get; private set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Armageddon_P);

    // The bar is shown by the routine itself when it starts.
    protected override void OnStartAttack()
    {
    }

    protected override void OnStopAttack() => BattleManager?.ArmageddonAttack_Stop();

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        Remaining = unit.applyStat.ArmageddonPSpeed;
        if (unit.Obj_CooltimeBar_Armageddon is { } bar)
        {
            bar.SetActive(true);
            bar.Transform.SetAsLastSibling();
        }
        while (true)
        {
            yield return _waitSecond;
            float cooldown = unit.applyStat.ArmageddonPSpeed;
            Remaining -= 1f;
            if (unit.Img_CooltimeBarF_Armageddon is { } fill)
                fill.FillAmount = cooldown > 0f ? Math.Clamp(Remaining / cooldown, 0f, 1f) : 0f;
            if (Remaining <= 0f)
            {
                if (BattleManager is { } manager)
                {
                    Strikes++;
                    StartTask(manager.Play_ArmageddonEffect());
                }
                Remaining = cooldown;
                yield return _waitAfterStrike;
            }
        }
    }
}
