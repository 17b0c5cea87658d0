using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Animation;

/// <summary>
/// Simple particles: while it emits, <see cref="RateOverTime"/> particles a second are born at the emitter
/// (within <see cref="ShapeRadius"/>), fly out in random directions at <see cref="StartSpeed"/>, fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and die after <see cref="StartLifetime"/>. One cycle lasts
/// <see cref="Duration"/>; a looping emitter starts the next, another stops emitting.
/// <para>Playing: <see cref="IsPlaying"/> is true from <see cref="Play"/> until the emitter stopped (by
/// <see cref="Stop"/> or at the end of a cycle that does not loop) and its last particle died, or at once when
/// stopped with clearing. <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> act on the emitters below
/// it too unless told not to. The random sequence is seeded per emitter, so a run replays alike.</para>
/// <para>With <see cref="CollisionEnabled"/>, a particle that touches a solid collider on <see cref="CollisionLayers"/>
/// (where the last physics step placed it) dies there, and once a frame for each collider hit, the emitter's entity
/// and the collider's entity are told (<c>OnParticleCollision</c>, each with the other's entity).</para>
/// </summary>
public sealed class ParticleEmitter : Renderer, ISystemMember
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private float _duration = 1f;
    private int _maxParticles = 1000;
    private SeededRandom _random;
    private bool _seeded;

    int ISystemMember.SystemIndex { get; set; } = -1;

    /// <summary>Seconds in one cycle (greater than 0).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : _duration;
    }

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing each time the emitter is enabled (its entity shown).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Emission on or off; particles alive go on either way.</summary>
    public bool EmissionEnabled { get; set; } = true;

    public float RateOverTime { get; set; } = 10f;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 1f;

    public float StartSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particles are born within this distance of the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    public ParticleSpace SimulationSpace { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles collide with solid colliders (and die on them); see the class summary.</summary>
    public bool CollisionEnabled { get; set; }

    /// <summary>The layers whose colliders the particles hit.</summary>
    public int CollisionLayers { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Drawn for each particle; null draws a square.</summary>
    public Sprite? Sprite { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>The seed of the random sequence; 0 takes one from the emitter's identity. Setting it restarts the sequence.</summary>
    public uint RandomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            _seeded = false;
        }
    }

    private uint _seed;

    // The colliders one particle touches; particles are moved on the main thread only, so one buffer serves all.
    private static readonly Collider[] s_touched = new Collider[8];

    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting && EmissionEnabled;

    public bool IsStopped => !_playing;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    /// <summary>Where particle positions are measured from: the emitter's position in Local space, the origin in World space.</summary>
    public Vector2 SpaceOrigin
    {
        get
        {
            if (SimulationSpace == ParticleSpace.World)
                return Vector2.Zero;
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Vector3 p = Transform.Position;
            if (_count == 0)
                return new Bounds(p, Vector3.Zero);
            Vector2 origin = SpaceOrigin;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                Vector2 at = origin + _particles[i].Position;
                float half = _particles[i].Size * 0.5f;
                min = Vector2.Min(min, at - new Vector2(half));
                max = Vector2.Max(max, at + new Vector2(half));
            }
            return Bounds.FromMinMax(new Vector3(min, p.Z), new Vector3(max, p.Z));
        }
    }

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
            ForChildren(static e => e.PlaySelf());
    }

    /// <summary>Stops emitting; the live particles go on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
            ForChildren(clear ? static e => e.StopSelf(true) : static e => e.StopSelf(false));
    }

    /// <summary>Removes every live particle (the emitter keeps playing if it was).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            ForChildren(static e => e._count = 0);
    }

    /// <summary>Gives birth to <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            Spawn();
        if (_count > 0)
            ParticleSystemRunner.Add(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ParticleSystemRunner.Add(this);
        if (PlayOnEnable)
            PlaySelf();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ParticleSystemRunner.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    internal void Simulate(float dt)
    {
        if (!(dt > 0f))
            return;
        Vector2 gravity = Gravity;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (CollisionEnabled && _count > 0)
            Collide();
        if (!_playing)
            return;
        if (_emitting)
        {
            float left = Math.Min(dt, _duration - _time);
            if (EmissionEnabled && RateOverTime > 0f)
            {
                _emitDebt += RateOverTime * Math.Max(0f, left);
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    Spawn();
                }
            }
            _time += dt;
            if (_time >= _duration)
            {
                if (Loop)
                    _time %= _duration;
                else
                    _emitting = false;
            }
        }
        if (!_emitting && _count == 0)
            _playing = false;
    }

    /// <summary>Particles touching a collider die; the colliders hit are handed to the runner to report.</summary>
    private void Collide()
    {
        Collider[] touched = s_touched;
        Vector2 origin = SpaceOrigin;
        int layers = CollisionLayers;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref _particles[i];
            int n = Simulation.Instance.OverlapPlacedSolids(origin + p.Position, p.Size * 0.5f, layers, touched);
            if (n == 0)
                continue;
            for (int t = 0; t < n; t++)
            {
                ParticleSystemRunner.ReportHit(this, touched[t]);
                touched[t] = null!;
            }
            _particles[i] = _particles[--_count];
        }
    }

    private void PlaySelf()
    {
        if (!_playing || !_emitting)
        {
            _time = 0f;
            _emitDebt = 0f;
        }
        _playing = true;
        _emitting = true;
        ParticleSystemRunner.Add(this);
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        if (clear)
            _count = 0;
        if (_count == 0)
            _playing = false;
    }

    private void Spawn()
    {
        if (_count >= _maxParticles)
            return;
        if (!_seeded)
        {
            _random = new SeededRandom(_seed != 0 ? _seed : (uint)InstanceId * 2654435761u);
            _seeded = true;
        }
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_maxParticles, _count * 2));
        float angle = _random.Next() * MathF.Tau;
        (float sin, float cos) = MathF.SinCos(angle);
        var direction = new Vector2(cos, sin);
        float distance = ShapeRadius > 0f ? ShapeRadius * MathF.Sqrt(_random.Next()) : 0f;
        Vector2 start = direction * distance;
        if (SimulationSpace == ParticleSpace.World)
        {
            Vector3 p = Transform.Position;
            start += new Vector2(p.X, p.Y);
        }
        _particles[_count++] = new Particle
        {
            Position = start,
            Velocity = direction * StartSpeed,
            Lifetime = Math.Max(1e-3f, StartLifetime),
            Size = StartSize,
        };
    }

    private void ForChildren(Action<ParticleEmitter> action)
    {
        List<ParticleEmitter> emitters = PooledList<ParticleEmitter>.Rent();
        Entity.GetComponentsInChildren(emitters);
        foreach (ParticleEmitter e in emitters)
        {
            if (e != this)
                action(e);
        }
        PooledList<ParticleEmitter>.Return(emitters);
    }
}
