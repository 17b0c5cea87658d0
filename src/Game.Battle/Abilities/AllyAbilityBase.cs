using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// Base of the ability components under the character. They all exist from the start of a run; after every stat
/// rebuild the character hands each of them the run controller and itself, and the ability switches itself on or
/// off by its switch in the character's applied stats. A switched-on ability runs one endless attack task whose
/// waits are in game time, so an open choice page stops it too. The concrete abilities say which switch and
/// which routine.
/// </summary>
public abstract class AllyAbilityBase : Component
{
    private TaskHandle? _attackTask;
    private bool _initialized;

    /// <summary>The run controller, given on every <see cref="UpdateAbilitiy"/>.</summary>
    public C_Battle_Manager? BattleManager { get; private set; }

    /// <summary>The player's character, given on every <see cref="UpdateAbilitiy"/>; its <c>applyStat</c> holds the switches.</summary>
    public C_Battle_AllyUnit? AllyUnit { get; private set; }

    /// <summary>Whether the ability is switched on.</summary>
    public bool IsActive { get; protected set; }

    /// <summary>Whether an attack task is running now.</summary>
    public bool HasAttackTask => _attackTask is { IsRunning: true };

    /// <summary>Stores both, runs the one-time set-up on the first call only, then lets the ability check its switch.</summary>
    public void UpdateAbilitiy(C_Battle_Manager battleManager, C_Battle_AllyUnit allyUnit)
    {
        BattleManager = battleManager;
        AllyUnit = allyUnit;
        if (!_initialized)
        {
            _initialized = true;
            Initialize();
        }
        CheckAbility();
    }

    /// <summary>Switches the ability off from outside: the stage goal was reached or the character fell.</summary>
    public void StopAttack()
    {
        IsActive = false;
        StopAttackTask();
        OnStopAttack();
    }

    /// <summary>
    /// Switches the ability on, restarting its routine from the beginning. A disabled component counts as on but
    /// runs no task.
    /// </summary>
    protected void StartAttack()
    {
        IsActive = true;
        StopAttackTask();
        if (Enabled)
            StartAttackTask();
    }

    /// <summary>Ends the attack task, if one runs.</summary>
    protected void StopAttackTask()
    {
        if (_attackTask is not null)
            StopTask(_attackTask);
        _attackTask = null;
    }

    private void StartAttackTask()
    {
        _attackTask = StartTask(Attack());
        OnStartAttack();
    }

    /// <summary>
    /// The common switch rule: exactly 1 turns the ability on, exactly 0 off, and any other value changes nothing,
    /// so repeated rebuilds leave a running task alone.
    /// </summary>
    protected void CheckSwitch(float value)
    {
        if (value == 1f && !IsActive)
            StartAttack();
        else if (value == 0f && IsActive)
            StopAttack();
    }

    /// <summary>The run's random sequence.</summary>
    protected GameRandom Random => BattleManager!.Random;

    /// <summary>
    /// An inactive projectile of the kind from the run's pool, activated and placed at <paramref name="position"/>;
    /// none when the kind has no template (the pool logs it).
    /// </summary>
    protected BattleProjectileBase? TakeBullet(BattleProjectileBase.BulletId kind, Vector3 position)
    {
        BattleProjectileBase? bullet = BattleManager?.GetBulletObject(kind);
        if (bullet is null)
            return null;
        bullet.SetActive(true);
        bullet.Transform.Position = position;
        BulletTaken?.Invoke(this, bullet);
        return bullet;
    }

    /// <summary>Told of every projectile an ability takes from the pool, before it is fired (the tests' record); cleared with the engine.</summary>
    internal static Action<AllyAbilityBase, BattleProjectileBase>? BulletTaken;

    static AllyAbilityBase() => EngineState.Resetting += static () => BulletTaken = null;

    /// <summary>The projectile's own payload filled from the character's stats, so a shot allocates nothing.</summary>
    protected BattleProjectileBase.UnitApplyBullet Payload(BattleProjectileBase bullet, float attack, float specialVar, float explosionArea, float freezeTime) =>
        AllyUnit!.ConverAllyStatToBulletStat(bullet.BulletStat, attack, specialVar, explosionArea, freezeTime);

    /// <summary>
    /// The live enemy nearest to this ability's object and its distance; false (and none) when no enemy is live.
    /// </summary>
    protected bool FindNearestEnemy(out Entity? enemy, out float distance)
    {
        enemy = null;
        distance = -1f;
        BattleManager?.GetNearestEnemyAndDistance(Transform.Position, out distance, out enemy);
        return enemy is not null;
    }

    /// <summary>An enemy that far is within the character's shooting range (its edge included).</summary>
    protected bool InRange(float distance) => distance >= 0f && distance <= AllyUnit!.applyStat.ShootingRange;

    /// <summary>A battle sound, once.</summary>
    protected static void PlaySound(string soundType, int soundIndex) => V_SoundManager.Instance.PlaySound(soundType, soundIndex);

    /// <summary>Called right after the attack task was started.</summary>
    protected virtual void OnStartAttack()
    {
    }

    /// <summary>Called when the ability is switched off or stopped.</summary>
    protected virtual void OnStopAttack()
    {
    }

    /// <summary>A fresh instance of the ability's endless attack routine.</summary>
    protected abstract IEnumerator Attack();

    /// <summary>Reads the ability's switch from the character's applied stats and starts or stops the ability.</summary>
    protected abstract void CheckAbility();

    /// <summary>One-time set-up, before the first <see cref="CheckAbility"/>.</summary>
    protected virtual void Initialize()
    {
    }
}
