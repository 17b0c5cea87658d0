using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;

/// <summary>
/// The two timed kill grounds: the death-time sweep, which now and then passes over the whole view while the player
/// has its effect, and the armageddon, which wipes the view, heals the character and holds the spawners back.
/// </summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>The spawner tasks the armageddon holds back, by the names they run under.</summary>
    public const string EnemySpawnerTask = "Create_UnitEnemy_Task";
    public const string Create_UnitEnemyVoid_Task = "Create_UnitEnemyVoid";
    public const string Create_UnitEnemyVoidZone_Task = "Create_UnitEnemyVoidZone";

    /// <summary>The death-time ground (with <see cref="C_DestroyEnemyDeathTime"/>), inactive except during a sweep.</summary>
    public Entity? Obj_EnemyDeathTimeGround_Destroy { get; set; }

    /// <summary>The full-screen armageddon animation (trigger "Start").</summary>
    public Animator? Anim_ArmageddonEffect { get; set; }

    /// <summary>The character's contact box and its shield's, switched off while the armageddon strikes.</summary>
    public Collider? BoxCollider_ObjUnit { get; set; }

    public Collider? BoxCollider_ObjShield { get; set; }

    /// <summary>Sweeps that switched the death-time ground on.</summary>
    public int DeathTimeSweeps { get; private set; }

    private readonly WaitForSeconds waitDeathTimeSweep = new(0.1f);

    /// <summary>Starts the death-time sweep; the character's stat rebuild calls it the first time the effect is on.</summary>
    public void EnemyDeathTime() => StartTask(nameof(Play_EnemyDeathTime));

    /// <summary>Every 22 to 88 whole seconds the death-time ground passes over the view for 0.1 s; it never stops.</summary>
    private IEnumerator Play_EnemyDeathTime()
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            wait.Seconds = Random.Range(22, 89);
            yield return wait;
            DeathTimeSweeps++;
            SwitchGround(Obj_EnemyDeathTimeGround_Destroy, true);
            yield return waitDeathTimeSweep;
            SwitchGround(Obj_EnemyDeathTimeGround_Destroy, false);
        }
    }

    /// <summary>
    /// One armageddon strike: the animation, the character untouchable for 1 s, the view wiped for 0.3 s, the heal,
    /// and the spawners held until the strike's delay is over. The ability runs it on its own component; a second
    /// strike runs beside the first, and each starts the spawners again at its end.
    /// </summary>
    public IEnumerator Play_ArmageddonEffect()
    {
        V_SoundManager.Instance.PlaySound("Etc", 10);
        Anim_ArmageddonEffect?.SetTrigger("Start");
        SwitchBoxes(false);
        yield return new WaitForSeconds(0.1f);

        StopTask(EnemySpawnerTask);
        if (EnemyVoidON == 1)
            StopTask(Create_UnitEnemyVoid_Task);
        if (EnemyVoidZoneON == 1)
            StopTask(Create_UnitEnemyVoidZone_Task);
        SwitchGround(Obj_ArmageddonGround_Destroy, true);
        yield return new WaitForSeconds(0.3f);

        SwitchGround(Obj_ArmageddonGround_Destroy, false);
        yield return new WaitForSeconds(0.6f);

        SwitchBoxes(true);
        if (AllyUnit is { } unit)
        {
            float hpMax = unit.HpMax;
            C_Battle_AllyUnit.Unit_Hp = Math.Clamp(C_Battle_AllyUnit.Unit_Hp + hpMax * Z_Database.AllyUnitVar_ArmageddonHpRatioNum * 0.01f, 0f, hpMax);
            unit.Unit_StatBar();
            yield return new WaitForSeconds(unit.applyStat.ArmageddonDelay);
        }

        StartTask(EnemySpawnerTask);
        if (EnemyVoidON == 1)
            StartTask(Create_UnitEnemyVoid_Task);
        if (EnemyVoidZoneON == 1)
            StartTask(Create_UnitEnemyVoidZone_Task);
    }

    /// <summary>Hides the character's armageddon cooldown bar when the ability stops.</summary>
    public void ArmageddonAttack_Stop() => AllyUnit?.Obj_CooltimeBar_Armageddon?.SetActive(false);

    private void SwitchBoxes(bool on)
    {
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = on;
        if (BoxCollider_ObjShield is not null)
            BoxCollider_ObjShield.Enabled = on;
    }

    /// <summary>A kill ground switched on is first centred on the character, so it covers the whole view.</summary>
    private void SwitchGround(Entity? ground, bool on)
    {
        if (ground is null)
            return;
        if (on && Transform_UnitAlly is not null)
        {
            Vector3 at = Transform_UnitAlly.Position;
            ground.Transform.Position = new Vector3(at.X, at.Y, ground.Transform.Position.Z);
        }
        ground.SetActive(on);
    }
}
