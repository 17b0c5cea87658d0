using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The clockwork: after a long fixed cooldown (<see cref="BaseCooltime"/> plus the added <c>ClockworkPSpeed</c>) it
/// stuns for 2 s every enemy within <see cref="Radius"/> of the wizard. Unlike the other abilities any switch value
/// above 0 turns it on.
/// </summary>
public sealed class AllyAbilityClockwork : AllyAbilityBase
{
    public const float StunTime = 2f;

    // One search finds the enemies of a crowded field around the wizard; more than this in one small disc cannot fit.
    // Made with the ability: a static one would be made at the first stun, in the middle of a fight.
    private readonly Collider[] _found = new Collider[512];

    private readonly WaitForSeconds _waitCooltime = new(30f);

    /// <summary>The stun area's radius around the wizard.</summary>
    public float Radius = 1.25f;

    /// <summary>The cooldown before the added seconds of the stats.</summary>
    public float BaseCooltime = 30f;

    /// <summary>Enemies stunned by the last <see cref="Freeze"/>.</summary>
    public int LastStunned { get; private set; }

    protected override void CheckAbility()
    {
        float value = AllyUnit!.applyStat.Clockwork_P;
        if (value > 0f && !IsActive)
            StartAttack();
        else if (value <= 0f && IsActive)
            StopAttack();
    }

    protected override IEnumerator Attack()
    {
        while (true)
        {
            _waitCooltime.Seconds = BaseCooltime + AllyUnit!.applyStat.ClockworkPSpeed;
            yield return _waitCooltime;
            Freeze();
        }
    }

    /// <summary>Stuns every enemy whose contact area on the enemies' layer ("UI") lies within the radius of the wizard.</summary>
    public void Freeze()
    {
        Vector3 at = AllyUnit?.Transform.Position ?? Transform.Position;
        var centre = new Vector2(at.X, at.Y);
        // The capsule stood along the depth axis; on the plane of play it is this disc.
        int count = PhysicsWorld.OverlapCircle(centre, Radius, _found, 1 << Layers.UI);
        int stunned = 0;
        for (int i = 0; i < count; i++)
        {
            if (_found[i].Entity.GetComponent<C_Battle_EnemyUnit>() is { } enemy)
            {
                enemy.StartStun(StunTime);
                stunned++;
            }
            _found[i] = null!;
        }
        LastStunned = stunned;
    }
}
