using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Game.Core.Foundation.Lights;

namespace Ondravel.App.Demo;

/// <summary>
/// The engine demo ("--scene demo"): a wizard in a field, walked with the arrows (or
/// WASD, or by holding the mouse where he should go), and a few thousand orbs that crowd in on him, push each
/// other and him, and vanish in a spark with a chime when they reach his aura, to come back at the edge. The
/// wizard carries a warm light; the rest of the field lies in a dim blue (the 2D light composite).
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>How far from the wizard the orbs come back.</summary>
    public const float FieldRadius = 11f;

    public static void Register(int orbs) => SceneManager.Register(Name, scene => Build(orbs));

    /// <summary>Registers the demo with that many orbs and opens it.</summary>
    public static void Open(int orbs)
    {
        Register(orbs);
        SceneManager.Load(Name);
    }

    private static void Build(int orbs)
    {
        SortingLayers.Define("Units");
        SortingLayers.Define("Effects");

        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera view = camera.AddComponent<Camera>();
        view.OrthographicSize = 8f;
        view.BackgroundColor = new Color(0.13f, 0.2f, 0.14f);

        BuildGround();
        DemoWizard wizard = BuildWizard();
        BuildLight(view, wizard.Entity);

        var random = new Random(20241);
        Sprite orbSprite = Sprites.Load("Demo/Orb");
        for (int i = 0; i < orbs; i++)
        {
            var orb = new Entity("Orb");
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 3f + (float)random.NextDouble() * (FieldRadius - 3f);
            orb.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            float size = 0.7f + (float)random.NextDouble() * 0.6f;
            orb.Transform.LocalScale = new Vector3(size, size, 1f);
            orb.AddComponent<RigidBody>();
            orb.AddComponent<CircleCollider>().Radius = 0.15f;
            SpriteRenderer r = orb.AddComponent<SpriteRenderer>();
            r.Sprite = orbSprite;
            r.Color = new Color(0.55f + 0.45f * (float)random.NextDouble(), 0.35f + 0.4f * (float)random.NextDouble(),
                0.4f + 0.6f * (float)random.NextDouble());
            r.SortingLayerName = "Units";
            DemoOrb walker = orb.AddComponent<DemoOrb>();
            walker.Target = wizard.Transform;
            walker.Speed = 0.8f + (float)random.NextDouble() * 1.2f;
            walker.Seed = random.Next();
        }
    }

    private static void BuildGround()
    {
        // A few darker patches of grass: one mesh with a colour per corner.
        var ground = new Entity("Ground");
        var mesh = new Mesh("Ground");
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3((float)(random.NextDouble() * 24 - 12), (float)(random.NextDouble() * 24 - 12), 0f);
            float s = 0.6f + (float)random.NextDouble() * 1.8f;
            int first = vertices.Count;
            vertices.AddRange([c + new Vector3(-s, -s * 0.6f, 0f), c + new Vector3(s, -s * 0.6f, 0f), c + new Vector3(s, s * 0.6f, 0f), c + new Vector3(-s, s * 0.6f, 0f)]);
            var dark = new Color(0.08f, 0.13f, 0.08f);
            var light = new Color(0.3f, 0.42f, 0.22f);
            colors.AddRange([dark, light, dark, light]);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        mesh.SetVertices(vertices.ToArray());
        mesh.SetColors(colors.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        ground.AddComponent<MeshRenderer>().SortingOrder = -100;
    }

    /// <summary>A light camera that draws the glow layer into a small light image, which the main camera's image is multiplied by.</summary>
    private static void BuildLight(Camera main, Entity wizard)
    {
        const int GlowLayer = 8;
        Layers.Define(GlowLayer, "Glow");
        main.CullingMask &= ~(1 << GlowLayer);
        var lightCamera = new Entity("Light Camera");
        lightCamera.Transform.SetParent(main.Transform, false);
        Camera lights = lightCamera.AddComponent<Camera>();
        lights.OrthographicSize = main.OrthographicSize;
        lights.Depth = main.Depth - 1f;
        lights.CullingMask = 1 << GlowLayer;
        lights.BackgroundColor = new Color(0.3f, 0.32f, 0.45f);
        Custom2DLightComposite composite = main.Entity.AddComponent<Custom2DLightComposite>();
        composite.customLightRT = lightCamera.AddComponent<Custom2DLightRenderToTexture>();
        composite.shader = Shader.LightComposite;

        var glow = wizard.CreateChild("Glow");
        glow.Layer = GlowLayer;
        glow.Transform.LocalScale = new Vector3(12f, 12f, 1f);
        SpriteRenderer light = glow.AddComponent<SpriteRenderer>();
        light.Sprite = Sprites.Load("Demo/Orb");
        light.Color = new Color(1f, 0.92f, 0.7f);
    }

    private static DemoWizard BuildWizard()
    {
        var wizard = new Entity("Wizard");
        wizard.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        RigidBody body = wizard.AddComponent<RigidBody>();
        body.Mass = 20f;
        wizard.AddComponent<CapsuleCollider>().Height = 0.3f;
        wizard.GetComponent<CapsuleCollider>()!.Radius = 0.1f;
        SpriteRenderer r = wizard.AddComponent<SpriteRenderer>();
        r.SortingLayerName = "Units";
        r.SortingOrder = 10;
        Animator animator = wizard.AddComponent<Animator>();
        animator.Controller = Assets.Require<AnimatorController>("Demo/Wizard");
        wizard.AddComponent<AudioSource>().Volume = 0.35f;

        var aura = wizard.CreateChild("Aura");
        CircleCollider ring = aura.AddComponent<CircleCollider>();
        ring.Radius = 0.35f;
        ring.IsTrigger = true;

        var sparks = wizard.CreateChild("Sparks");
        ParticleEmitter emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        emitter.Sprite = Sprites.Load("Demo/Spark");
        emitter.StartSize = 0.15f;
        emitter.StartSpeed = 2.5f;
        emitter.StartLifetime = 0.4f;
        emitter.StartColor = new Color(1f, 0.9f, 0.5f);
        emitter.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        emitter.SimulationSpace = ParticleSpace.World;
        emitter.SortingLayerName = "Effects";

        DemoWizard walker = wizard.AddComponent<DemoWizard>();
        walker.Chime = AudioClips.Load("Demo/Chime");
        walker.Sparks = emitter;
        return walker;
    }
}
