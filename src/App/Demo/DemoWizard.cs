/*
 * Drives the demo's player character frame by frame. Awake looks up the animator and audio source
 * that the scene builder adds before this component; Update turns input into movement, and
 * LateUpdate then moves the main camera to the resulting position. Trigger entries take their own
 * path: an orb is counted, marked with sparks and sent back to the field's edge through its
 * Respawn.
 */
using System.Numerics;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine;

namespace Ondravel.App.Demo;

/// <summary>
/// The demo's wizard: walks by the arrows or WASD, or toward the held mouse; orbs that touch his aura are taken in
/// with a spark and a chime (at most a few chimes a second, so the crowd does not deafen).
/// </summary>
public sealed class DemoWizard : Component, ITriggerListener
{
    private const float WalkSpeed = 2.5f;
    private const float ChimeGap = 0.25f;

    private Animator? _animator;
    private AudioSource? _audio;
    /// <summary>
    /// Starts below zero so the first orb can chime even at time 0: 0 - (-1) = 1, past the 0.25
    /// gap.
    /// </summary>
    private float _lastChime = -1f;

    public AudioClip? Chime;
    public ParticleEmitter? Sparks;

    public int Steps { get; private set; }

    public int Absorbed { get; private set; }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _audio = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        var direction = new Vector2(Input.Horizontal, Input.Vertical);
        Camera? camera = Camera.Main;
        if (direction == Vector2.Zero && Input.PointerHeld && camera is not null)
        {
            Vector3 at = camera.ScreenToWorldPoint(Input.PointerPosition) - Transform.Position;
            // Compares squared lengths, so 0.04 means 0.2 units: a pointer closer than that counts
            // as no input, which keeps him from stepping back and forth over it.
            if (at.X * at.X + at.Y * at.Y > 0.04f)
                direction = new Vector2(at.X, at.Y);
        }
        bool moving = direction != Vector2.Zero;
        _animator?.SetBool("Moving", moving);
        if (!moving)
            return;
        // Zero has already returned above, as normalizing it would give NaN. Unit length keeps
        // diagonals at WalkSpeed and makes the pointer's distance irrelevant.
        direction = Vector2.Normalize(direction);
        Transform.Position += new Vector3(direction * (WalkSpeed * Time.DeltaTime), 0f);
        SpriteRenderer? sprite = GetComponent<SpriteRenderer>();
        // Purely vertical movement keeps the last facing.
        if (sprite is not null && direction.X != 0f)
            sprite.FlipX = direction.X < 0f;
    }

    protected override void LateUpdate()
    {
        Camera? camera = Camera.Main;
        if (camera is null)
            return;
        // The camera follows the wizard.
        Vector3 p = Transform.Position;
        // Keeps the camera's own Z, so it stays in front of the field.
        camera.Transform.Position = new Vector3(p.X, p.Y, camera.Transform.Position.Z);
    }

    public void OnTriggerEnter(ColliderBase other)
    {
        if (!other.Entity.TryGetComponent(out DemoOrb? orb))
            return;
        Absorbed++;
        // The sparks must be placed before Respawn, which moves the orb away from where it was
        // touched.
        Sparks?.Transform.SetPositionAndRotation(other.Transform.Position, 0f);
        Sparks?.Emit(4);
        orb.Respawn();
        if (Chime is not null && _audio is not null && Time.UnscaledSinceStart - _lastChime >= ChimeGap)
        {
            _lastChime = Time.UnscaledSinceStart;
            _audio.PlayOneShot(Chime, 0.5f);
        }
    }

    private void OnStep(string? foot) => Steps++;
}
