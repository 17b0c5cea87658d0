using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// Particles that belong to the interface: drawn by the canvas in its own order (after what comes before it in the
/// hierarchy, under what comes after), in the canvas units of its rectangle. Each <see cref="Emit"/> sends particles
/// out from the rectangle's centre in random directions (seeded, so a run replays alike; the interface never reads a shared random source); they drift, fall with
/// <see cref="Gravity"/>, shrink and fade from <see cref="StartColor"/> to <see cref="EndColor"/> over their life.
/// The particles live in a fixed array, so emitting and drawing allocate nothing.
/// </summary>
public sealed class UIParticleEmitter : Graphic
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private SeededRandom _random = new(0);

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.35f;

    /// <summary>Canvas units a second, the fastest a particle starts (the slowest starts at half).</summary>
    public float Speed { get; set; } = 260f;

    /// <summary>The side of a particle's square at birth, in canvas units.</summary>
    public float StartSize { get; set; } = 10f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Canvas units a second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Real time instead of game time (particles then move while the game is frozen).</summary>
    public bool UseUnscaledTime { get; set; }

    public int ParticleCount => _count;

    /// <summary>The most particles alive at once; a full emitter drops new ones.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            if (value > 0 && value != _particles.Length)
            {
                Array.Resize(ref _particles, value);
                _count = Math.Min(_count, value);
            }
        }
    }

    public uint Seed
    {
        set => _random = new SeededRandom(value);
    }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Sends <paramref name="count"/> particles out from the centre.</summary>
    public void Emit(int count)
    {
        Vector2 centre = RectTransform.Rect.Center;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float angle = _random.Next() * MathF.Tau;
            float speed = Speed * (0.5f + 0.5f * _random.Next());
            _particles[_count++] = new Particle(centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0f);
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Builds one square per particle, coloured by its age and tinted by <paramref name="tint"/>.</summary>
    public void PopulateMesh(UIMesh mesh, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        var uv = new Rect(0f, 0f, 1f, 1f);
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            float life = Lifetime > 0f ? Math.Clamp(p.Age / Lifetime, 0f, 1f) : 1f;
            float size = StartSize * (1f - 0.6f * life);
            Color color = Color.Lerp(StartColor, EndColor, life) * tint;
            mesh.AddRect(new Rect(p.Position.X - size * 0.5f, p.Position.Y - size * 0.5f, size, size), uv, color);
        }
    }

    protected override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f || _count == 0)
            return;
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            float age = p.Age + dt;
            if (age >= Lifetime)
                continue;
            Vector2 velocity = p.Velocity + Gravity * dt;
            _particles[alive++] = new Particle(p.Position + velocity * dt, velocity, age);
        }
        _count = alive;
    }

    public override bool Raycast(Vector2 canvasPoint) => false;

    /// <summary>One particle: where it is (local canvas units), how it moves, how old it is.</summary>
    public readonly record struct Particle(Vector2 Position, Vector2 Velocity, float Age);
}
