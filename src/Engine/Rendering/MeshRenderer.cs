/*
 * Finds its mesh through a cached filter on the same entity and works out the world box from the
 * mesh's local box and the entity's transform. The box is computed afresh at each read, so moving
 * the entity or rebuilding the mesh needs no notice here.
 */
using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its entity, vertex colours times the material colour.</summary>
public sealed class MeshRenderer : Renderer
{
    private static Material? s_defaultMesh;
    private MeshFilter? _filter;

    /// <summary>The mesh to draw, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            // A missing, dead or moved filter is looked up again; while none is found, each read
            // repeats the lookup.
            if (!_filter.IsAlive() || _filter.Entity != Entity)
                _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = Mesh;
            if (mesh is null || mesh.VertexCount == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            Bounds local = mesh.Bounds;
            Matrix4x4 m = Transform.LocalToWorld;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            // Bit 0 picks x and bit 1 picks y, so corner 2 is (Min.X, Max.Y). All four are
            // transformed because rotation can make any of them the extreme.
            for (int corner = 0; corner < 4; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? local.Min.X : local.Max.X, (corner >> 1) == 0 ? local.Min.Y : local.Max.Y, local.Center.Z);
                Vector3 w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected override Material DefaultMaterial => s_defaultMesh ??= new Material(Shader.VertexColor, "Default-Mesh");
}
