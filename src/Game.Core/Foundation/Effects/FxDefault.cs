using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using ControllerAsset = Ondravel.Engine.Animation.AnimatorController;

namespace Ondravel.Game.Core.Foundation.Effects;

/// <summary>
/// The root component of a visual effect template (aura, spark, burst, trail). Instances are handed out and taken
/// back by <see cref="GlobalFxFactory"/>, or owned by an entity through <see cref="Create"/>. A stopped instance is
/// not deactivated: its animation and particles stop and it shrinks to scale zero, which is cheaper to undo.
/// States: parked (stopped) → running (<see cref="OnAcquire"/>) → stopping (<see cref="ForceStopEffect"/>: the stop
/// delay runs while it still plays) → parked again through its return path, or destroyed when it has none.
/// </summary>
public class FxDefault : Component, IPoolObject, IPoolObjectData
{
    /// <summary>The state every animator of an effect starts in.</summary>
    public const string DefaultStateName = "default";

    private readonly WaitForSeconds _stopWait = new(0f);
    private readonly Dictionary<int, float> _originalDurations = new();
    private IAnimationController? _controller;
    private AnimatorGroupController _animatorGroup = new([]);
    private ParticleEmitter[] _particleSystems = [];
    private ParticleEmitter? _parentPs;
    private SpriteRenderer? _spriteRenderer;
    private bool _componentsCollected;
    private bool _attached;
    private Transform? _attachTarget;
    private Vector3 _attachLocalPosition;
    private bool _isEnabled;
    private bool _startFlag;
    private TaskHandle? _stopTask;
    private StopAfterDelay? _stopRoutine;

    /// <summary>Tasks an effect runs at once: its stop, and a restart's stop begun before the old one is closed.</summary>
    private const int TasksAtOnce = 2;
    private Vector3 _scalePreset = Vector3.One;
    private float _rotationPreset;

    /// <summary>What <see cref="Attach"/> follows.</summary>
    public FxAttachType AttachType { get; set; }

    /// <summary>While following, keep the effect's own rotation.</summary>
    public bool FixRotation { get; set; }

    /// <summary>While following with rotation, flip the sprite vertically when the angle passes 180 degrees.</summary>
    public bool FlipYRotation { get; set; }

    /// <summary>The effect never stops itself when its animation ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of game time added to every forced stop's delay, so the effect can fade out.</summary>
    public float StopDelay { get; set; }

    /// <summary>Animation trigger fired when a stop is forced; empty for none.</summary>
    public string StopAnimatorTrigger { get; set; } = "";

    /// <summary>
    /// A stop has been forced since the last start: later stops are ignored until the effect is started again.
    /// (Not the engine's <see cref="EngineObject.IsDestroyed"/>: a parked effect is alive.)
    /// </summary>
    public bool IsStopForced { get; private set; }

    /// <summary>What the effect follows while attached; null when it follows nothing.</summary>
    public Transform? AttachTarget => _attachTarget;

    /// <summary>Position in an index-keeping pool; the factory's stacks do not use it.</summary>
    public int PoolIndex { get; set; } = -1;

    /// <summary>Whether the effect has been started and not stopped since.</summary>
    internal bool IsRunning => _isEnabled;

    /// <summary>The pending delayed return, if a stop was forced and has not finished.</summary>
    internal bool HasPendingStop => _stopTask is { IsRunning: true };

    /// <summary>
    /// The return path: while <see cref="destroyerTarget"/> lives and this is set, ending the effect hands it here
    /// (the factory's <see cref="GlobalFxFactory.Set"/>, or the owner's callback); otherwise it is destroyed.
    /// </summary>
    internal Action<FxDefault>? destroyer;

    internal Entity? destroyerTarget;

    /// <summary>
    /// A copy of <paramref name="source"/> under <paramref name="owner"/>, outside every pool: ending it puts it back
    /// under the owner, stopped. Returned stopped; the owner starts it with <see cref="OnAcquire"/>. Null when the
    /// template has no effect on its root or the owner is gone.
    /// </summary>
    public static FxDefault? Create(Template? source, Entity? owner)
    {
        if (source is null || !owner.IsAlive())
            return null;
        FxDefault? fx = source.Instantiate<FxDefault>(owner.Transform);
        if (fx is null)
            return null;
        fx.CollectComponents();
        fx.StopEffect();
        fx.destroyerTarget = owner;
        fx.destroyer = static effect => effect.ReturnToOwner();
        return fx;
    }

    /// <summary>
    /// Collects the parts the effect drives and stops it: the state of a freshly made pooled instance. Its stop
    /// routine and the room for its task are made here too, so a parked instance's first use allocates nothing.
    /// </summary>
    public void Prepare()
    {
        CollectComponents();
        StopEffect();
        _stopRoutine ??= new StopAfterDelay(this);
        ReserveTasks(TasksAtOnce);
    }

    /// <summary>Starts the effect (the pool's hand-out call).</summary>
    public virtual void OnAcquire() => StartEffect();

    /// <summary>Stops the effect (the pool's take-back call).</summary>
    public void Release() => StopEffect();

    public void StartEffect()
    {
        _startFlag = true;
        IsStopForced = false;
        _isEnabled = true;
        Transform.LocalScale = _scalePreset;
        Transform.Rotation = _rotationPreset;
        CancelStopTask();
        _animatorGroup.Restart();
        foreach (ParticleEmitter system in _particleSystems)
        {
            if (!system.IsAlive())
                continue;
            system.Clear(withChildren: false);
            system.EmissionEnabled = true;
            system.Play(withChildren: false);
        }
        OnStartEffect();
    }

    /// <summary>
    /// Ends the effect after <see cref="StopDelay"/> + <paramref name="delay"/> seconds of game time (in the next
    /// frame when that is zero or less), firing <see cref="StopAnimatorTrigger"/> now. Only the first call after a
    /// start counts. An effect that cannot play out its delay (inactive) ends at once.
    /// </summary>
    public void ForceStopEffect(float delay)
    {
        if (IsStopForced || !Entity.IsAlive())
            return;
        IsStopForced = true;
        if (StopAnimatorTrigger.Length > 0)
            _controller?.SetTrigger(StopAnimatorTrigger);
        // A component that is off cannot host the delay; it would otherwise never come back.
        if (!IsActiveAndEnabled)
        {
            DestroyEffect();
            return;
        }
        _stopRoutine ??= new StopAfterDelay(this);
        _stopRoutine.Seconds = StopDelay + delay;
        _stopTask = StartTask(_stopRoutine);
    }

    /// <summary>
    /// Follows the projectile (<see cref="FxAttachType.Projectile"/>, <see cref="FxAttachType.HitBoxCenter"/>) or
    /// the player's character (<see cref="FxAttachType.Body"/>) at its position. Without an attach type, a
    /// projectile or a character, the effect only moves to the projectile once.
    /// </summary>
    public void Attach(IFxAttachable? projectile)
    {
        if (projectile is not Component carrier || !carrier.IsAlive())
            return;
        Entity? allyUnit = projectile.GetObj_AllyUnit();
        if (AttachType == FxAttachType.None || allyUnit is null)
        {
            Transform.Position = carrier.Transform.Position;
            return;
        }
        _attachTarget = AttachType == FxAttachType.Body ? allyUnit.Transform : carrier.Transform;
        _attached = true;
        _attachLocalPosition = Vector3.Zero;
        Follow();
    }

    public void Detach()
    {
        _attachTarget = null;
        _attached = false;
    }

    /// <summary>Fires a trigger on the effect's own animation, when it has one.</summary>
    public void SetTrigger(string id) => _controller?.SetTrigger(id);

    /// <summary>Gives the root's animator another animation set; only for an effect driven by its animator.</summary>
    public void SetRuntimeAnimator(ControllerAsset? asset)
    {
        if (_controller is AnimatorController animator)
            animator.SetRuntimeAnimator(asset);
    }

    /// <summary>
    /// Scales every particle system's length so the reference one (the root's, else the first) lasts
    /// <paramref name="duration"/> seconds. The lengths first seen are kept, so calling it again on a reused
    /// instance does not compound.
    /// </summary>
    public void SetParticleLifeTime(float duration)
    {
        if (_particleSystems.Length == 0)
            return;
        foreach (ParticleEmitter system in _particleSystems)
            _originalDurations.TryAdd(system.InstanceId, system.Duration);
        ParticleEmitter reference = _parentPs ?? _particleSystems[0];
        float referenceDuration = _originalDurations[reference.InstanceId];
        foreach (ParticleEmitter system in _particleSystems)
            system.Duration = duration / referenceDuration * _originalDurations[system.InstanceId];
    }

    public void SetEmission(bool value)
    {
        foreach (ParticleEmitter system in _particleSystems)
            system.EmissionEnabled = value;
    }

    public void SetFlip(bool value)
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer.FlipX = value;
    }

    public void SetFlipY(bool value)
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer.FlipY = value;
    }

    public void SetSortingOrder(int order)
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer.SortingOrder = order;
    }

    public void SetSortingLayerName(string layerName)
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer.SortingLayerName = layerName;
    }

    /// <summary>Stretches the sprite to <paramref name="x"/> world units wide, keeping its height (beams, trails).</summary>
    public void SetSpriteSizeX(float x)
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer.Size = new Vector2(x, _spriteRenderer.Size.Y);
    }

    public void PlayAnimators() => _animatorGroup.Restart();

    public void StopAnimators() => _animatorGroup.Stop();

    protected override void Awake()
    {
        CollectComponents();
        _scalePreset = Transform.LocalScale;
        _rotationPreset = Transform.Rotation;
    }

    protected override void OnDisable()
    {
        // The engine has just stopped the delayed return along with every other task of this component.
        if (_stopTask is null)
            return;
        _stopTask = null;
        GlobalFxFactory.PickInstance?.DelayedDestroy(this);
    }

    protected override void OnEndOfFrame()
    {
        if (_isEnabled)
            Follow();
        if (_startFlag)
        {
            // Never end in the frame of the start: the animation has not had a frame to report on yet.
            _startFlag = false;
            return;
        }
        if (_isEnabled && !Loop && _controller is { IsPlaying: false })
            ForceStopEffect(0f);
    }

    /// <summary>
    /// The animation that decides when a non-looping effect has ended: the root's animator, else the root's sprite
    /// list, else none (an effect that only a forced stop ends).
    /// </summary>
    protected virtual IAnimationController? CreateAnimationController()
    {
        if (GetComponent<Animator>() is { } animator)
            return new AnimatorController(animator);
        if (GetComponent<LegacySpriteAnimation>() is { } sprites)
            return new LegacySpriteController(sprites);
        return null;
    }

    protected virtual void OnStartEffect() => _controller?.Restart();

    protected virtual void StopEffect()
    {
        _attached = false;
        _isEnabled = false;
        _animatorGroup.Stop();
        foreach (ParticleEmitter system in _particleSystems)
        {
            if (system.IsAlive())
                system.Stop(withChildren: true, clear: true);
        }
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Ends the effect: hands it to its return path, or destroys it when there is none.</summary>
    internal void DestroyEffect()
    {
        if (destroyerTarget.IsAlive() && destroyer is not null)
            destroyer(this);
        else
            Entity.Destroy();
    }

    private void CollectComponents()
    {
        if (_componentsCollected)
            return;
        _componentsCollected = true;
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _controller = CreateAnimationController();
        var animators = new List<Animator>();
        Entity.GetComponentsInChildren(animators, includeInactive: true);
        _animatorGroup = new AnimatorGroupController(animators.ToArray());
        var systems = new List<ParticleEmitter>();
        Entity.GetComponentsInChildren(systems, includeInactive: true);
        _particleSystems = systems.ToArray();
        _parentPs = GetComponent<ParticleEmitter>();
    }

    private void CancelStopTask()
    {
        if (_stopTask is null)
            return;
        TaskHandle task = _stopTask.Value;
        _stopTask = null;
        StopTask(task);
    }

    /// <summary>
    /// The stop's delay, then the end of the effect (in the next frame for a delay of 0 or less): kept by the effect
    /// and rewound at each stop, so an effect stopped on every hit makes no garbage.
    /// </summary>
    private sealed class StopAfterDelay(FxDefault effect) : TaskRoutine
    {
        private bool _waited;

        public float Seconds { get; set; }

        public override bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                if (Seconds > 0f)
                {
                    effect._stopWait.Seconds = Seconds;
                    Current = effect._stopWait;
                }
                else
                {
                    Current = null;
                }
                return true;
            }
            Current = null;
            effect._stopTask = null;
            effect.DestroyEffect();
            return false;
        }

        protected override void Rewind() => _waited = false;
    }

    private void Follow()
    {
        if (!_attached || _attachTarget is null || !_attachTarget.Entity.IsAlive())
            return;
        Transform.Position = _attachTarget.Position + _attachLocalPosition;
        if (FixRotation)
            return;
        Transform.Rotation = _attachTarget.Rotation;
        if (FlipYRotation && _spriteRenderer.IsAlive())
        {
            float angle = Transform.Rotation;
            _spriteRenderer.FlipY = angle > 180f || angle < 0f;
        }
    }

    private void ReturnToOwner()
    {
        if (!Entity.IsAlive())
            return;
        if (destroyerTarget.IsAlive())
            Transform.SetParent(destroyerTarget.Transform, keepWorldPosition: true);
        StopEffect();
    }

    /// <summary>What drives an effect's own animation and tells when it has played out.</summary>
    public interface IAnimationController
    {
        bool IsPlaying { get; }

        void Restart();

        void SetRuntimeAnimator(ControllerAsset? asset);

        void SetTrigger(string id);
    }

    /// <summary>
    /// The root's animator: playing until its current state has run once through, or while a transition out of
    /// it lasts. Without an animator it counts as playing for ever.
    /// </summary>
    public sealed class AnimatorController : IAnimationController
    {
        private readonly Animator _animator;

        public AnimatorController(Animator animator) => _animator = animator;

        public bool IsPlaying => !_animator.IsAlive() || _animator.NormalizedTime < 1f || _animator.IsInTransition;

        public void Restart()
        {
        }

        public void SetRuntimeAnimator(ControllerAsset? asset)
        {
            if (_animator.IsAlive())
                _animator.Controller = asset;
        }

        public void SetTrigger(string id)
        {
            if (_animator.IsAlive())
                _animator.SetTrigger(id);
        }
    }

    /// <summary>The root's sprite list: playing until its last frame has had its time.</summary>
    public sealed class LegacySpriteController : IAnimationController
    {
        private readonly LegacySpriteAnimation _animation;

        public LegacySpriteController(LegacySpriteAnimation animation) => _animation = animation;

        public bool IsPlaying => !_animation.IsAlive() || _animation.IsPlaying;

        public void Restart()
        {
            if (_animation.IsAlive())
                _animation.Restart();
        }

        public void SetRuntimeAnimator(ControllerAsset? asset)
        {
        }

        public void SetTrigger(string id)
        {
        }
    }

    /// <summary>Every animator of the effect, started over together in their "default" state and stopped together.</summary>
    public sealed class AnimatorGroupController : IAnimationController
    {
        private readonly AnimatorCtrl[] _animators;

        public AnimatorGroupController(Animator[] animators)
        {
            _animators = new AnimatorCtrl[animators.Length];
            for (int i = 0; i < animators.Length; i++)
                _animators[i] = new AnimatorCtrl(animators[i]);
        }

        public bool IsPlaying => true;

        public void Restart()
        {
            foreach (AnimatorCtrl ctrl in _animators)
                ctrl.Restart();
        }

        public void Stop()
        {
            foreach (AnimatorCtrl ctrl in _animators)
            {
                if (ctrl.BaseAnimator.IsAlive())
                    ctrl.BaseAnimator.Enabled = false;
            }
        }

        public void SetRuntimeAnimator(ControllerAsset? asset)
        {
        }

        public void SetTrigger(string id)
        {
            foreach (AnimatorCtrl ctrl in _animators)
            {
                if (ctrl.BaseAnimator.IsAlive())
                    ctrl.BaseAnimator.SetTrigger(id);
            }
        }

        /// <summary>One animator of the group.</summary>
        public sealed class AnimatorCtrl
        {
            public AnimatorCtrl(Animator animator) => BaseAnimator = animator;

            public Animator BaseAnimator { get; }

            public void Restart()
            {
                if (!BaseAnimator.IsAlive())
                    return;
                BaseAnimator.Rebind();
                BaseAnimator.Enabled = true;
                // An animator without a "default" state stays in the state its set starts in.
                if (BaseAnimator.Controller is not null && BaseAnimator.HasState(DefaultStateName))
                    BaseAnimator.Play(DefaultStateName, 0f);
            }
        }
    }
}
