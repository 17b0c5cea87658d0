using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The satellite ability: up to six satellites circling the wizard on a ring of radius 2.25, or, once merged, one
/// large satellite. Each stat refresh shows, sizes and places the satellites for the count without restarting the
/// turning; the ring turns 2.88 degrees every <c>SatelliteSpeed</c> seconds (one turn in 125 steps).
/// </summary>
public sealed class AllyAbilitySatellite : AllyAbilityBase
{
    public const int SatelliteCount = 6;
    public const float TurnStep = 2.88f;

    // Places on the ring by the count rounded down (1 or less, 2, ... 6 or more); places a count does not list stay.
    private static readonly Vector2[][] s_places =
    [
        [new(-2.25f, 0f)],
        [new(-2.25f, 0f), new(2.25f, 0f)],
        [new(-2.25f, 0f), new(1.125f, 1.95f), new(1.125f, -1.95f)],
        [new(-2.25f, 0f), new(2.25f, 0f), new(0f, -2.25f), new(0f, 2.25f)],
        [new(-2.25f, 0f), new(-0.69f, 2.14f), new(1.82f, 1.32f), new(1.82f, -1.32f), new(-0.69f, -2.14f)],
        [new(-2.25f, 0f), new(-1.125f, 1.95f), new(1.125f, 1.95f), new(2.25f, 0f), new(1.125f, -1.95f), new(-1.125f, -1.95f)],
    ];

    private readonly WaitForSeconds _waitTurn = new(1f);

    /// <summary>The centre of the ring; turning it carries the satellites along. Set by the template.</summary>
    public Entity? UnitSatelliteMid;

    /// <summary>The six satellites, children of the centre; element 0 is the one that stays when they merge.</summary>
    public C_Battle_AllyUnit_Satellite[] AllyUnitSatellites = [];

    /// <summary>The ring's angle in degrees, kept within one turn.</summary>
    public float Angle { get; private set; }

    protected override void CheckAbility()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        AllyUnitStat copy = unit.applyStat;
        float count = copy.Satellite_P == 0f ? 0f : copy.SatelliteNum;
        copy.SatelliteNum = count;
        C_Battle_AllyUnit.Satellite_DeathAttackRan = unit.applyStat.DeathAttackRan;
        if (count >= 1f && !IsActive)
        {
            IsActive = true;
            UnitSatelliteMid?.SetActive(true);
            StartAttack();
        }
        else if (count <= 0f && IsActive)
        {
            IsActive = false;
            UnitSatelliteMid?.SetActive(false);
            StopAttackTask();
            OnStopAttack();
        }
        SetSatelliteActive(copy);
        SetSatellitePosition((int)MathF.Truncate(count));
    }

    /// <summary>Shows and sizes the satellites for a stat record.</summary>
    public void SetSatelliteActive(AllyUnitStat applyStat)
    {
        if (applyStat.SatelliteSumON == 1f)
        {
            SumSatellite(applyStat);
            return;
        }
        var scale = new Vector3(applyStat.SatelliteSize, applyStat.SatelliteSize, 1f);
        for (int i = 0; i < AllyUnitSatellites.Length; i++)
        {
            C_Battle_AllyUnit_Satellite satellite = AllyUnitSatellites[i];
            satellite.SetActive(applyStat.SatelliteNum >= i + 1);
            satellite.Transform.LocalScale = scale;
        }
    }

    /// <summary>The merged form: satellite 0 alone, its size times the count.</summary>
    public void SumSatellite(AllyUnitStat applyStat)
    {
        for (int i = 1; i < AllyUnitSatellites.Length; i++)
            AllyUnitSatellites[i].SetActive(false);
        if (AllyUnitSatellites.Length == 0)
            return;
        C_Battle_AllyUnit_Satellite first = AllyUnitSatellites[0];
        first.SetActive(applyStat.SatelliteNum >= 1f);
        float size = applyStat.SatelliteSize * applyStat.SatelliteNum;
        first.Transform.LocalScale = new Vector3(size, size, 1f);
    }

    /// <summary>Places the satellites on the ring by the table for the count.</summary>
    public void SetSatellitePosition(int satelliteNum)
    {
        Vector2[] places = s_places[Math.Clamp(satelliteNum, 1, SatelliteCount) - 1];
        for (int i = 0; i < places.Length && i < AllyUnitSatellites.Length; i++)
            AllyUnitSatellites[i].Transform.LocalPosition = new Vector3(places[i], 0f);
    }

    protected override IEnumerator Attack()
    {
        Angle = 0f;
        while (true)
        {
            if (UnitSatelliteMid is not null)
                UnitSatelliteMid.Transform.LocalRotation = Angle;
            _waitTurn.Seconds = AllyUnit!.applyStat.SatelliteSpeed;
            yield return _waitTurn;
            Angle -= TurnStep;
            if (Angle <= -360f)
                Angle += 360f;
        }
    }

    protected override void OnStopAttack()
    {
        foreach (C_Battle_AllyUnit_Satellite satellite in AllyUnitSatellites)
            satellite.SetActive(false);
    }
}
