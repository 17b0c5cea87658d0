using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// The two timed kill grounds: the death-time sweep, which now and then passes over the whole view while the player
/// has its effect, and the armageddon, which wipes the view, heals the character and holds the spawners back. Their
/// routines run as tasks of the run controller.
/// </summary>
public sealed class KillGrounds
{
    private const string DeathTimeTask = "Play_EnemyDeathTime";

    private readonly C_Battle_Manager _manager;
    private readonly WaitForSeconds _waitDeathTimeSweep = new(0.1f);

    public KillGrounds(C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    /// <summary>The death-time ground (with <see cref="C_DestroyEnemyDeathTime"/>), inactive except during a sweep.</summary>
    public Entity? DeathTimeGround { get; set; }

    /// <summary>The full-screen armageddon animation (trigger "Start").</summary>
    public Animator? ArmageddonAnimation { get; set; }

    /// <summary>The character's contact box and its shield's, switched off while the armageddon strikes.</summary>
    public Collider? CharacterBox { get; set; }

    public Collider? ShieldBox { get; set; }

    /// <summary>Sweeps that switched the death-time ground on.</summary>
    public int DeathTimeSweeps { get; private set; }

    /// <summary>Starts the death-time sweep on the controller.</summary>
    public void StartDeathTime() => _manager.StartTask(DeathTimeSweep(), DeathTimeTask);

    /// <summary>Every 22 to 88 whole seconds the death-time ground passes over the view for 0.1 s; it never stops.</summary>
    private IEnumerator DeathTimeSweep()
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            wait.Seconds = _manager.Random.Range(22, 89);
            yield return wait;
            DeathTimeSweeps++;
            SwitchGround(DeathTimeGround, true);
            yield return _waitDeathTimeSweep;
            SwitchGround(DeathTimeGround, false);
        }
    }

    /// <summary>
    /// One armageddon strike: the animation, the character untouchable for 1 s, the view wiped for 0.3 s, the heal,
    /// and the spawners held until the strike's delay is over. A second strike runs beside the first, and each
    /// starts the spawners again at its end.
    /// </summary>
    public IEnumerator ArmageddonStrike()
    {
        V_SoundManager.Instance.PlaySound("Etc", 10);
        ArmageddonAnimation?.SetTrigger("Start");
        SwitchBoxes(false);
        yield return new WaitForSeconds(0.1f);

        _manager.StopTask(C_Battle_Manager.EnemySpawnerTask);
        if (_manager.EnemyVoidON == 1)
            _manager.StopTask(C_Battle_Manager.Create_UnitEnemyVoid_Task);
        if (_manager.EnemyVoidZoneON == 1)
            _manager.StopTask(C_Battle_Manager.Create_UnitEnemyVoidZone_Task);
        SwitchGround(_manager.Obj_ArmageddonGround_Destroy, true);
        yield return new WaitForSeconds(0.3f);

        SwitchGround(_manager.Obj_ArmageddonGround_Destroy, false);
        yield return new WaitForSeconds(0.6f);

        SwitchBoxes(true);
        if (_manager.AllyUnit is { } unit)
        {
            float hpMax = unit.HpMax;
            C_Battle_AllyUnit.Unit_Hp = Math.Clamp(C_Battle_AllyUnit.Unit_Hp + hpMax * Z_Database.AllyUnitVar_ArmageddonHpRatioNum * 0.01f, 0f, hpMax);
            unit.Unit_StatBar();
            yield return new WaitForSeconds(unit.applyStat.ArmageddonDelay);
        }

        _manager.StartTask(C_Battle_Manager.EnemySpawnerTask);
        if (_manager.EnemyVoidON == 1)
            _manager.StartTask(C_Battle_Manager.Create_UnitEnemyVoid_Task);
        if (_manager.EnemyVoidZoneON == 1)
            _manager.StartTask(C_Battle_Manager.Create_UnitEnemyVoidZone_Task);
    }

    /// <summary>Hides the character's armageddon cooldown bar when the ability stops.</summary>
    public void HideArmageddonCooldown() => _manager.AllyUnit?.Obj_CooltimeBar_Armageddon?.SetActive(false);

    private void SwitchBoxes(bool on)
    {
        if (CharacterBox is not null)
            CharacterBox.Enabled = on;
        if (ShieldBox is not null)
            ShieldBox.Enabled = on;
    }

    /// <summary>A kill ground switched on is first centred on the character, so it covers the whole view.</summary>
    private void SwitchGround(Entity? ground, bool on)
    {
        if (ground is null)
            return;
        if (on && _manager.Transform_UnitAlly is { } character)
        {
            Vector3 at = character.Position;
            ground.Transform.Position = new Vector3(at.X, at.Y, ground.Transform.Position.Z);
        }
        ground.SetActive(on);
    }
}
