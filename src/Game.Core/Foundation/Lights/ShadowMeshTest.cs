using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Lights;

/// <summary>
/// A shadow cast by a sprite away from a light: a box mesh whose base corners (0 to 3) sit on the sprite's bounds
/// and whose far end (4 to 7) is pushed away from the light, fading from opaque at the base to clear at the far end.
/// </summary>
public sealed class ShadowMeshTest : Component
{
    private static readonly int[] s_initialTriangles =
    [
        0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6,
        0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6,
    ];

    private static readonly Color[] s_colors =
    [
        Color.White, Color.White, Color.White, Color.White,
        Color.White.WithAlpha(0f), Color.White.WithAlpha(0f), Color.White.WithAlpha(0f), Color.White.WithAlpha(0f),
    ];

    private readonly Vector3[] _projected = new Vector3[8];
    private MeshRenderer? _meshRenderer;

    /// <summary>The sprite whose bounds shape the shadow; set in the scene.</summary>
    public SpriteRenderer? spriteRenderer { get; set; }

    /// <summary>The light the shadow falls away from; set in the scene.</summary>
    public Transform? LightTransform { get; set; }

    public Material? shadowMaterial { get; set; }

    /// <summary>Per-axis scale of the base corners.</summary>
    public Vector3 ShadowShapeScale { get; set; } = new(0.5f, 0.5f, 0f);

    /// <summary>Offset of the base corners; its x is mirrored while the sprite is flipped sideways.</summary>
    public Vector3 ShadowShapeOffset { get; set; }

    /// <summary>How far the far end is thrown.</summary>
    public float projectionMultiplication { get; set; } = 100f;

    public Mesh? shadowMesh { get; private set; }

    /// <summary>The shadow's corners: 0 to 3 the base, 4 to 7 the far end (a unit cube until a sprite shapes them).</summary>
    public Vector3[] initialVertices { get; } =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
    ];

    public static ReadOnlySpan<int> initialTriangles => s_initialTriangles;

    protected override void OnEnable() => Build();

    // The first enable may run before the scene has set the sprite; the start builds once more with it.
    protected override void Start() => Build();

    protected override void OnDisable()
    {
        if (_meshRenderer.IsAlive())
            _meshRenderer.Enabled = false;
    }

    protected override void Update()
    {
        if (spriteRenderer.IsAlive())
            UpdateBase();
        if (LightTransform is not null && LightTransform.Entity.IsAlive())
            Project();
    }

    private void Build()
    {
        MeshFilter filter = GetComponent<MeshFilter>() ?? Entity.AddComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        _meshRenderer.Enabled = true;
        if (spriteRenderer.IsAlive())
            UpdateBase();
        var mesh = new Mesh("Shadow");
        mesh.SetVertices(initialVertices);
        mesh.SetTriangles(s_initialTriangles);
        mesh.SetColors(s_colors);
        filter.Mesh = mesh;
        shadowMesh = mesh;
        if (shadowMaterial is not null)
            _meshRenderer.SharedMaterial = shadowMaterial;
    }

    private void UpdateBase()
    {
        Bounds bounds = spriteRenderer!.Bounds;
        Vector3 s = spriteRenderer.Transform.Position;
        Vector3 lo = bounds.Min - s;
        Vector3 hi = bounds.Max - s;
        Vector3 offset = ShadowShapeOffset;
        if (spriteRenderer.FlipX)
            offset.X = -offset.X;
        Vector3 scale = ShadowShapeScale;
        initialVertices[0] = new Vector3(lo.X, lo.Y, lo.Z) * scale + offset;
        initialVertices[1] = new Vector3(hi.X, lo.Y, lo.Z) * scale + offset;
        initialVertices[2] = new Vector3(hi.X, hi.Y, hi.Z) * scale + offset;
        initialVertices[3] = new Vector3(lo.X, hi.Y, lo.Z) * scale + offset;
        initialVertices[4] = initialVertices[3];
        initialVertices[5] = initialVertices[2];
        initialVertices[6] = initialVertices[1];
        initialVertices[7] = initialVertices[0];
    }

    private void Project()
    {
        if (shadowMesh is null)
            return;
        Vector3 light = LightTransform!.Position;
        Vector3 position = Transform.Position;
        float k = projectionMultiplication;
        for (int i = 0; i < 4; i++)
            _projected[i] = initialVertices[i];
        for (int i = 4; i < 8; i++)
        {
            // Each far corner leaves the base on the side away from the light: (v - (L - (v + P))) x k.
            Vector3 v = initialVertices[i];
            _projected[i] = (v - (light - (v + position))) * k;
        }
        shadowMesh.SetVertices(_projected);
    }
}
