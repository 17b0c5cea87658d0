using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// One physics step of a crowded battle: dynamic discs (enemies) all walking to one point, where they crowd and
/// push each other and the character, and kinematic triggers (projectiles) circling through them, with every
/// begin, stay and end sent to the components that listen. The movers set positions directly, as the game's do.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const float BulletSpeed = 10f;

    private readonly List<Transform> _enemies = new();
    private readonly List<Transform> _bullets = new();
    private readonly List<float> _bulletAngles = new();
    private readonly List<float> _bulletRadii = new();

    [Params(2000)]
    public int Enemies { get; set; }

    [Params(500)]
    public int Triggers { get; set; }

    /// <summary>The broad-phase cell: the default, and one a little over the width of these colliders.</summary>
    [Params(1f, 0.8f)]
    public float CellSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        PhysicsWorld.GridCellSize = CellSize;
        var random = new Random(7);
        var character = new Entity("Character");
        character.AddComponent<RigidBody>();
        character.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        character.AddComponent<CharacterProbe>();
        for (int i = 0; i < Enemies; i++)
        {
            var e = new Entity("Enemy");
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 5f + (float)random.NextDouble() * 25f;
            e.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            e.AddComponent<RigidBody>();
            e.AddComponent<CircleCollider>().Radius = 0.25f;
            e.AddComponent<EnemyProbe>();
            _enemies.Add(e.Transform);
        }
        for (int i = 0; i < Triggers; i++)
        {
            var b = new Entity("Bullet");
            b.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
            CircleCollider c = b.AddComponent<CircleCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = true;
            b.AddComponent<BulletProbe>();
            _bullets.Add(b.Transform);
            _bulletAngles.Add((float)(random.NextDouble() * Math.Tau));
            _bulletRadii.Add(1f + (float)random.NextDouble() * 15f);
        }
        // Let the crowd form and press together before measuring: every enemy has reached the pile.
        for (int i = 0; i < 1500; i++)
            OneStep();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void OneStep()
    {
        const float speed = 1.5f * Step;
        for (int i = 0; i < _enemies.Count; i++)
        {
            Transform t = _enemies[i];
            Vector3 p = t.LocalPosition;
            float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
            if (length > speed)
                t.LocalPosition = p - p / length * speed;
        }
        for (int i = 0; i < _bullets.Count; i++)
        {
            // Projectiles fly at 10 units a second, round the point the crowd walks to.
            float r = _bulletRadii[i];
            float angle = _bulletAngles[i] += BulletSpeed / r * Step;
            _bullets[i].LocalPosition = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
        Simulation.Instance.Step(Step);
    }

    private sealed class EnemyProbe : Component, ITriggerListener, ICollisionListener
    {
        public int Hits;

        public void OnTriggerEnter(ColliderBase other) => Hits++;

        public void OnCollisionEnter(Collision collision) => Hits++;
    }

    private sealed class BulletProbe : Component, ITriggerListener
    {
        public int Touches;

        public void OnTriggerEnter(ColliderBase other) => Touches++;

        public void OnTriggerStay(ColliderBase other) => Touches++;

        public void OnTriggerExit(ColliderBase other) => Touches--;
    }

    private sealed class CharacterProbe : Component, ICollisionListener
    {
        public int Pressed;

        public void OnCollisionStay(Collision collision) => Pressed++;
    }
}
