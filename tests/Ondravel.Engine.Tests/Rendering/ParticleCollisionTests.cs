/*
 * Runs an emitter inside a ring of box colliders and checks who is told of particle hits. A
 * HitRecorder on the emitter and on each wall writes its hits into one shared list, tagged with
 * the frame and both names. The tests build the emitter first, then the walls, run the host for a
 * second or two, and read the list and the surviving particles.
 */
using System.Numerics;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class ParticleCollisionTests : EngineTest
{
    /// <summary>Writes "frame:receiver&lt;-other" for every particle collision its entity is told of.</summary>
    private sealed class HitRecorder : Component
    {
        public List<string> Log = null!;
        public Func<int> Frame = null!;
        public Action<Entity>? OnHit;

        protected override void OnParticleCollision(Entity other)
        {
            Log.Add(Frame() + ":" + Entity.Name + "<-" + other.Name);
            OnHit?.Invoke(other);
        }
    }

    private readonly List<string> _log = new();

    /// <summary>
    /// Log and Frame start out null, so a recorder has to be made here. Frame is a delegate because
    /// the frame number is wanted at the moment of the hit.
    /// </summary>
    private HitRecorder Recorder(Entity e)
    {
        HitRecorder r = e.AddComponent<HitRecorder>();
        r.Log = _log;
        r.Frame = () => Time.FrameCount;
        return r;
    }

    /// <summary>An emitter at the origin shooting 40 particles a second out in all directions at 2 units/s.</summary>
    private ParticleEmitter Emitter()
    {
        var e = new Entity("Sparks");
        ParticleEmitter p = e.AddComponent<ParticleEmitter>();
        p.RateOverTime = 40f;
        p.StartSpeed = 2f;
        p.StartLifetime = 3f;
        p.StartSize = 0.1f;
        p.CollisionEnabled = true;
        Recorder(e);
        return p;
    }

    /// <summary>A ring of four static walls a unit away from the origin.</summary>
    private List<Entity> Walls(bool trigger = false, int layer = 0)
    {
        var walls = new List<Entity>();
        for (int i = 0; i < 4; i++)
        {
            var wall = new Entity("Wall" + i) { Layer = layer };
            (float sin, float cos) = MathF.SinCos(i * MathF.PI / 2f);
            // Wall 1 sits at (0, 1.2) and is turned by 90 degrees, so its 0.4 thickness points at
            // the origin and its inner face lies at 1.2 - 0.2 = 1. At 3 units long the walls
            // overlap at the corners and leave no gap.
            wall.Transform.Position = new Vector3(cos * 1.2f, sin * 1.2f, 0f);
            wall.Transform.LocalRotation = i * 90f;
            BoxCollider box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.4f, 3f);
            box.IsTrigger = trigger;
            Recorder(wall);
            walls.Add(wall);
        }
        return walls;
    }

    [Fact]
    public void ParticlesDieOnAWallAndBothSidesAreToldOnceAFramePerWall()
    {
        ParticleEmitter sparks = Emitter();
        Walls();
        Host.RunSeconds(2);

        Assert.Contains(_log, e => e.EndsWith(":Sparks<-Wall0", StringComparison.Ordinal));
        Assert.Contains(_log, e => e.EndsWith(":Wall2<-Sparks", StringComparison.Ordinal));
        // Two reports of one pair in one frame would be equal strings, so no duplicates means one
        // report per wall and frame.
        Assert.Equal(_log.Count, _log.Distinct().Count());
        // Both sides hear of every hit.
        Assert.Equal(_log.Count(e => e.Contains(":Sparks<-", StringComparison.Ordinal)), _log.Count(e => e.Contains("<-Sparks", StringComparison.Ordinal)));
        // The walls (1 to 1.4 from the origin) stop the particles long before their three seconds are up.
        foreach (Particle p in sparks.Particles)
            Assert.True(MathF.Max(MathF.Abs(p.Position.X), MathF.Abs(p.Position.Y)) < 1.1f, "a particle flew through a wall to " + p.Position);
    }

    [Theory]
    [InlineData("a trigger", true, 0, true)]
    [InlineData("a layer the particles do not hit", false, Layers.UI, true)]
    [InlineData("an emitter without collision", false, 0, false)]
    public void ParticlesPassThrough(string what, bool trigger, int layer, bool collision)
    {
        ParticleEmitter sparks = Emitter();
        sparks.CollisionEnabled = collision;
        // Every layer but UI can be hit, so in the other two cases the layer is not what lets
        // particles through.
        sparks.CollisionLayers = ~(1 << Layers.UI);
        Walls(trigger, layer);
        Host.RunSeconds(1.5);

        Assert.True(_log.Count == 0, what + " stopped particles: " + string.Join(", ", _log));
        // The ring's inner corners are about 1.41 from the origin, so a particle beyond 1.5 has
        // left the inside.
        Assert.Contains(sparks.Particles.ToArray(), p => p.Position.Length() > 1.5f);
    }

    [Fact]
    public void AWallDestroyedByTheEmittersHandlerHearsNothingMore()
    {
        ParticleEmitter sparks = Emitter();
        List<Entity> walls = Walls();
        // The wall is gone once the emitter's handler has run, so this passes only if the emitter
        // is told first and the destroyed wall is then skipped.
        sparks.GetComponent<HitRecorder>()!.OnHit = other => other.Destroy();
        Host.RunSeconds(2);

        Assert.Contains(_log, e => e.Contains(":Sparks<-Wall", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, e => e.Contains("<-Sparks", StringComparison.Ordinal));
        Assert.True(walls.TrueForAll(w => !w.IsAlive()), "a wall hit by particles survived");
    }
}
