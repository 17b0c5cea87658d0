using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// A crowded field for measuring and looking at the battle at scale: once the run plays, the enemy clock and
/// spawner stop, the character becomes invincible and <see cref="Count"/> enemies of every kind close in on it
/// from a ring around it (the field's destroy ring switched off), some frozen, some burning (harmlessly, for ever), ghosts and growers among them. With
/// <see cref="ChurnPerSecond"/> above 0 that many of the oldest die each second (credited kills) and as many new
/// ones come from the pool. With <see cref="ViewHalfHeight"/> above 0 (the drawn benchmark) the character is held
/// where the crowd was placed round it and the camera shows that many units above and below it, so the crowd
/// stays in view and every frame draws the same load.
/// </summary>
public sealed class BattleEnemyStress : Component
{
    /// <summary>Free instances of each effect made as the crowd is placed.</summary>
    public const int PrewarmedEffects = 48;

    /// <summary>Enemies for each satellite reaction out at once at the held crowd's peak (about one in five seen), with room.</summary>
    public const int EnemiesPerSatelliteReaction = 3;

    /// <summary>Components an effect puts on each of the frame's lists at the most (the effect, its animators and parts).</summary>
    private const int ComponentsPerEffect = 4;

    /// <summary>Shield-break effects out at once (one a break, a break every few seconds).</summary>
    private const int ShieldBreaksAtOnce = 4;

    /// <summary>The effect names a battle's start has made before the crowd comes (those <see cref="PrewarmedEffects"/> tops up), with room.</summary>
    private const int EffectNames = 32;

    /// <summary>Candidate pairs of the physics step reserved for each enemy of the crowd.</summary>
    public const int PairsPerEnemy = 16;

    private readonly List<C_Battle_EnemyUnit> _burning = new();
    private float _churnDue;
    private float _burnDue;
    private int _placed;
    private Vector3 _anchor;

    public int Count { get; set; } = 2000;

    public float ChurnPerSecond { get; set; }

    /// <summary>The camera's half height while the crowd is held in view; 0 leaves the character and camera alone.</summary>
    public float ViewHalfHeight { get; set; }

    /// <summary>The crowd has been placed.</summary>
    public bool IsFilled { get; private set; }

    public C_Battle_Manager? Manager { get; private set; }

    protected override void Update()
    {
        if (!IsFilled)
        {
            Manager ??= SceneManager.FindFirst<C_Battle_Manager>();
            // After the clock's first pass, so the clock and spawner it stops do not start again behind it.
            if (Manager is { StartStopGame: true, EnemyLevelNum: >= 0 } && C_Battle_Manager.Battle_IsPlay)
                Fill(Manager, Count);
            return;
        }
        KeepBurning();
        if (ViewHalfHeight > 0f && Manager is not null)
            HoldInView(Manager);
        if (ChurnPerSecond > 0f && Manager is not null)
        {
            _churnDue += ChurnPerSecond * Time.DeltaTime;
            while (_churnDue >= 1f)
            {
                _churnDue -= 1f;
                Churn(Manager);
            }
        }
    }

    /// <summary>Stops the clock and spawner and places the crowd.</summary>
    public void Fill(C_Battle_Manager manager, int count)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Manager = manager;
        manager.StopTask("EnemyLevelUp");
        manager.StopTask("Create_UnitEnemy_Task");
        manager.IsInvincible = true;
        manager.EnemyMaxUnitCount = int.MaxValue;
        // The crowd is the measure: the destroy ring takes none of it, however far the press pushes it.
        manager.Obj_DestroyArea?.SetActive(false);
        // One ring's worth of space per enemy keeps the start as dense as a late run, not a pile.
        manager.activeEnemyObjects.Capacity = Math.Max(manager.activeEnemyObjects.Capacity, count + 16);
        C_Battle_Manager.ReserveForCrowd(count);
        // Pressed on one character, the crowd meets more candidate pairs than a run's spread crowd: room for its peak.
        PhysicsWorld.ReserveContacts(count + 1024, PairsPerEnemy * count);
        _anchor = manager.Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
            PlaceOne(manager, 3f, 14f);
        // The crowd's hits, blasts and deaths come at once: their effects and shots are made now, not mid-frame.
        // The flame zone's hits and the satellites' reactions grow with the crowd (see FlameHitsFor).
        GlobalFxFactory? effects = GlobalFxFactory.PickInstance;
        effects?.PrewarmForLoad(PrewarmedEffects);
        effects?.Prewarm(Templates.Find(StrikeAbilityTemplates.FxFlameHitTemplate), FlameHitsFor(count));
        effects?.Prewarm(Templates.Find(StrikeAbilityTemplates.FxSatelliteReactTemplate), count / EnemiesPerSatelliteReaction);
        // The shield breaks under the press soon after: its effect has not been seen before the crowd.
        effects?.Prewarm(Templates.Find(StrikeAbilityTemplates.FxShieldOffTemplate), ShieldBreaksAtOnce);
        if (manager.ObjectPoolBullet is { } shots)
            BattleStressAbilities.FillPoolForLoad(shots);
        // Every parked effect may be out at once, each with its stop running.
        int effectsOut = FlameHitsFor(count) + count / EnemiesPerSatelliteReaction + PrewarmedEffects * EffectNames;
        TaskCapacity.Reserve(TaskCapacity.Running + effectsOut);
        // Taken out, an effect joins the frame's lists with its parts and stands at its scene's root.
        TaskCapacity.ReserveComponents(ComponentsPerEffect * effectsOut);
        AnimationCapacity.Reserve(ComponentsPerEffect * effectsOut);
        effects?.Entity.Scene.ReserveRoots(effectsOut);
        manager.Entity.Scene.ReserveRoots(effectsOut);
        // Each enemy draws itself and its shadow; the effects out at the peak draw beside them.
        Graphics.PrepareForLoad(2 * count + effectsOut);
        // The placement is this scene's load: its tens of megabytes would set off a background collection that ends
        // a few frames into the fight, at a point that moves with the machine's load, and its end adds up to a few
        // kilobytes to the frame loop thread's count of bytes made. Collected here, at once, the measured frames
        // start on a settled heap.
        GC.Collect();
        IsFilled = true;
    }

    /// <summary>
    /// Flame-zone hits out at once for a crowd of <paramref name="enemies"/> at its peak, with room: the zone's pulses
    /// hit every enemy inside it, and a hit's effect outlasts a pulse (a little over one an enemy seen at 2,000).
    /// </summary>
    public static int FlameHitsFor(int enemies) => enemies * 3 / 2;

    /// <summary>The oldest live enemy dies of damage (a credited kill) and a new one comes from the pool.</summary>
    public void Churn(C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (manager.activeEnemyObjects.Count > 0 && manager.activeEnemyObjects[0].GetComponent<C_Battle_EnemyUnit>() is { } oldest)
            oldest.Unit_Damage(UnitStat.Max, 0f, 0f, 0f, 0f, 0f);
        // Newcomers come from outside the crowd, as the spawner's do, not into the middle of it.
        PlaceOne(manager, 14f, 16f);
    }

    /// <summary>
    /// The crowd pushes the character about, and the camera follows it; held in its place, the crowd's centre
    /// stays the view's centre. The character's stats set the camera's size when they change, so it is held too.
    /// </summary>
    private void HoldInView(C_Battle_Manager manager)
    {
        if (manager.Transform_UnitAlly is { } ally)
        {
            ally.LocalPosition = _anchor;
            if (ally.Entity.GetComponent<RigidBody>() is { } body)
                body.Velocity = Vector2.Zero;
        }
        if (manager.Transform_MainCamera?.Entity.GetComponent<Camera>() is { } camera)
            camera.OrthographicSize = ViewHalfHeight;
        // A level-up would freeze the run under its card page: the kills' mana is let go.
        manager.AllyUnitGlobal_ManaStock = 0;
    }

    // A burn is a few ticks, and a frozen enemy takes all its ticks at once; so the burning tenth is lit again each
    // second rather than given an endless burn that a freezing blast would run through in one frame.
    private void KeepBurning()
    {
        _burnDue += Time.DeltaTime;
        if (_burnDue < 1f)
            return;
        _burnDue = 0f;
        foreach (C_Battle_EnemyUnit unit in _burning)
        {
            if (unit.Unit_IsLive && unit.Time_Burn < 2f)
                unit.Status_Burn(0f);
        }
    }

    private void PlaceOne(C_Battle_Manager manager, float nearest, float farthest)
    {
        int n = _placed++;
        Vector3 ally = manager.Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
        float angle = n * 2.39996f;
        // The frozen tenth never walks in: held in view, it is placed inside the view's width.
        bool frozen = n % 10 == 3;
        if (frozen && ViewHalfHeight > 0f)
            farthest = MathF.Max(nearest, MathF.Min(farthest, ViewHalfHeight * Screen.Aspect * 0.9f));
        float radius = nearest + (farthest - nearest) * ((n * 0.618034f) % 1f);
        manager.Create_UnitEnemy_Internal(EnemyTemplates.Ids[n % EnemyTemplates.Ids.Count],
            new Vector2(ally.X + MathF.Cos(angle) * radius, ally.Y + MathF.Sin(angle) * radius));
        if (manager.activeEnemyObjects[^1].GetComponent<C_Battle_EnemyUnit>() is not { } unit)
            return;
        unit.Unit_Hp = C_Battle_EnemyUnit.StartHpCap;
        if (frozen)
        {
            unit.Status_Freeze(1e9f);
        }
        else if (n % 10 == 7)
        {
            unit.Status_Burn(0f);
            _burning.Add(unit);
        }
    }
}
