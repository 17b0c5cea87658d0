using Ondravel.Engine;
using Ondravel.Engine.Animation;

namespace Ondravel.App.Gallery;

/// <summary>
/// Keeps a controller-driven picture moving in the gallery: a state that plays once starts over after a short hold,
/// an enemy walks for a while, then dies in its next death variant ("Death" with "DeathAnimIndex" 1 to 4) and walks
/// again, and an effect that rests until started (the armageddon) is started every little while.
/// </summary>
public sealed class GalleryAnimatorLoop : Component
{
    public const string WalkState = "EnemyIdle";
    public const int DeathVariants = 4;

    private const float WalkSeconds = 2.2f;

    // The first walk is longer, so the opening seconds (and a screenshot taken then) show every kind walking.
    private const float FirstWalkExtra = 2.5f;
    private const float HoldSeconds = 0.5f;

    private Animator? _animator;
    private float _walked;
    private float _held;
    private int _death;

    /// <summary>The trigger that starts an effect resting in its default state, or null.</summary>
    public string? Trigger { get; set; }

    /// <summary>Whether the picture is an enemy whose deaths are shown in turn.</summary>
    public bool CyclesDeaths { get; set; }

    /// <summary>Seconds the first walk lasts longer, so a row of kinds does not die all at once.</summary>
    public float Offset { get; set; }

    protected override void Start() => _walked = CyclesDeaths ? -(FirstWalkExtra + Offset) : 0f;

    protected override void Update()
    {
        _animator ??= GetComponent<Animator>();
        AnimatorState? state = _animator?.CurrentState;
        if (_animator is null || state is null)
            return;
        if (CyclesDeaths && state.Name == WalkState)
        {
            _walked += Time.DeltaTime;
            if (_walked < WalkSeconds)
                return;
            _walked = 0f;
            _death = _death % DeathVariants + 1;
            _animator.SetInteger("DeathAnimIndex", _death);
            _animator.SetTrigger("Death");
            return;
        }
        if (Trigger is not null && state == _animator.Controller?.DefaultState)
        {
            _walked += Time.DeltaTime;
            if (_walked >= HoldSeconds)
            {
                _walked = 0f;
                _animator.SetTrigger(Trigger);
            }
            return;
        }
        if (state.Loop || _animator.NormalizedTime < 1f)
            return;
        _held += Time.DeltaTime;
        if (_held < HoldSeconds)
            return;
        _held = 0f;
        _animator.Play(CyclesDeaths ? WalkState : _animator.Controller?.DefaultState?.Name ?? state.Name, 0f);
    }
}
