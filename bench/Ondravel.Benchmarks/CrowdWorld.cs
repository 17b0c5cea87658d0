using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// A crowded battle for the physics benchmarks: dynamic discs (enemies) all walking to one point, where they crowd
/// and push each other and the character, and kinematic triggers (projectiles) circling through them, with every
/// begin, stay and end sent to the components that listen. The movers set positions directly, as the game's do.
/// Enemies start in a ring around the point, or all on the point itself (a spawn of a whole wave at once).
/// With <c>projectilesApart</c> the projectiles fly on a layer of their own that does not meet itself, as the game's
/// shots do (its layers keep shots from meeting shots), so they touch only the enemies.
/// </summary>
public sealed class CrowdWorld
{
    public const float Step = 0.02f;
    public const float BulletSpeed = 10f;
    public const float WalkSpeed = 1.5f;
    public const float EnemyRadius = 0.25f;
    public const float BulletRadius = 0.3f;

    /// <summary>The projectiles' layer when they fly apart (see the constructor).</summary>
    public const int ProjectileLayer = 8;

    private readonly List<Transform> _enemies = new();
    private readonly List<EnemyProbe> _enemyProbes = new();
    private readonly List<Transform> _bullets = new();
    private readonly List<float> _bulletAngles = new();
    private readonly List<float> _bulletRadii = new();
    private readonly CharacterProbe _character;

    public CrowdWorld(int enemies, int triggers, bool spawnOnPoint = false, float cellSize = PhysicsWorld.DefaultGridCellSize,
        bool projectilesApart = false)
    {
        EngineState.Reset();
        PhysicsWorld.GridCellSize = cellSize;
        if (projectilesApart)
            PhysicsWorld.IgnoreLayerCollision(ProjectileLayer, ProjectileLayer);
        var random = new Random(7);
        var character = new Entity("Character");
        character.AddComponent<RigidBody>();
        character.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        _character = character.AddComponent<CharacterProbe>();
        // The ring the enemies start in grows with their number, so it starts as loosely filled for every count.
        float ring = 25f * MathF.Sqrt(Math.Max(1f, enemies / 2000f));
        for (int i = 0; i < enemies; i++)
        {
            var e = new Entity("Enemy");
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = spawnOnPoint ? 3f : 5f + (float)random.NextDouble() * ring;
            e.Transform.Position = spawnOnPoint ? new Vector3(distance, 0f, 0f)
                : new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            e.AddComponent<RigidBody>();
            e.AddComponent<CircleCollider>().Radius = EnemyRadius;
            _enemyProbes.Add(e.AddComponent<EnemyProbe>());
            _enemies.Add(e.Transform);
        }
        for (int i = 0; i < triggers; i++)
        {
            var b = new Entity("Bullet");
            if (projectilesApart)
                b.Layer = ProjectileLayer;
            b.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
            CircleCollider c = b.AddComponent<CircleCollider>();
            c.Radius = BulletRadius;
            c.IsTrigger = true;
            b.AddComponent<BulletProbe>();
            _bullets.Add(b.Transform);
            _bulletAngles.Add((float)(random.NextDouble() * Math.Tau));
            _bulletRadii.Add(1f + (float)random.NextDouble() * 15f);
        }
    }

    /// <summary>
    /// Contact begins the enemies have heard so far, solid and trigger (one between two enemies is heard by both): a
    /// settled pile hears few a step, one that shudders thousands.
    /// </summary>
    public long ContactsBegun()
    {
        long begun = 0;
        foreach (EnemyProbe p in _enemyProbes)
            begun += p.Hits;
        return begun;
    }

    /// <summary>
    /// Where the enemies stand and where the projectiles are on their circles now (radius, angle), for a raw grid
    /// that steps the same crowd (see <see cref="RawCrowdGrid"/>).
    /// </summary>
    public void CopyState(Vector2[] enemies, float[] bulletRadii, float[] bulletAngles)
    {
        for (int i = 0; i < _enemies.Count; i++)
        {
            Vector3 p = _enemies[i].LocalPosition;
            enemies[i] = new Vector2(p.X, p.Y);
        }
        for (int i = 0; i < _bullets.Count; i++)
        {
            bulletRadii[i] = _bulletRadii[i];
            bulletAngles[i] = _bulletAngles[i];
        }
    }

    public int EnemyCount => _enemies.Count;

    /// <summary>
    /// A hash of every enemy's and projectile's position, to the bit, and of what each listener has heard so far (see
    /// <see cref="StepHash"/>).
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = 14695981039346656037UL;
        void Mix(int value)
        {
            hash ^= (uint)value;
            hash *= 1099511628211UL;
        }
        foreach (Transform t in _enemies)
        {
            Mix(BitConverter.SingleToInt32Bits(t.LocalPosition.X));
            Mix(BitConverter.SingleToInt32Bits(t.LocalPosition.Y));
        }
        foreach (Transform t in _bullets)
        {
            Mix(BitConverter.SingleToInt32Bits(t.LocalPosition.X));
            Mix(BitConverter.SingleToInt32Bits(t.LocalPosition.Y));
            Mix(t.Entity.GetComponent<BulletProbe>()!.Touches);
        }
        foreach (EnemyProbe p in _enemyProbes)
            Mix(p.Hits);
        Mix(_character.Pressed);
        return hash;
    }

    public int BulletCount => _bullets.Count;

    /// <summary>Moves everything as the game would, then runs one physics step.</summary>
    public void OneStep()
    {
        Move();
        Simulation.Instance.Step(Step);
    }

    /// <summary>Every enemy a step towards the point, every projectile a step round it.</summary>
    public void Move()
    {
        const float Speed = WalkSpeed * Step;
        for (int i = 0; i < _enemies.Count; i++)
        {
            Transform t = _enemies[i];
            Vector3 p = t.LocalPosition;
            float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
            if (length > Speed)
                t.LocalPosition = p - p / length * Speed;
        }
        for (int i = 0; i < _bullets.Count; i++)
        {
            // Projectiles fly at 10 units a second, round the point the crowd walks to.
            float r = _bulletRadii[i];
            float angle = _bulletAngles[i] += BulletSpeed / r * Step;
            _bullets[i].LocalPosition = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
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
