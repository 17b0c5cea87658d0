using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// Triangles with a colour per vertex, in the frame of the entity that draws them. Setting the vertices copies
/// them into lists the mesh keeps, so a mesh rebuilt every frame allocates nothing once warm.
/// </summary>
public sealed class Mesh
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>One colour per vertex; vertices without one are white.</summary>
    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    public int VertexCount => _vertices.Count;

    /// <summary>The box around the vertices, in the mesh's frame.</summary>
    public Bounds Bounds { get; private set; }

    public void Clear()
    {
        _vertices.Clear();
        _colors.Clear();
        _triangles.Clear();
        Bounds = default;
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        _vertices.Clear();
        foreach (Vector3 v in vertices)
            _vertices.Add(v);
        RecalculateBounds();
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        _colors.Clear();
        foreach (Color c in colors)
            _colors.Add(c);
    }

    /// <summary>Sets the triangles; a list whose length is not a multiple of 3, or that names a missing vertex, is refused.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangles need three indices each; " + triangles.Length + " were given.", nameof(triangles));
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Count)
                throw new ArgumentOutOfRangeException(nameof(triangles), i, "The mesh has " + _vertices.Count + " vertices.");
        }
        _triangles.Clear();
        foreach (int i in triangles)
            _triangles.Add(i);
    }

    public Color ColorAt(int vertex) => vertex < _colors.Count ? _colors[vertex] : Color.White;

    public void RecalculateBounds()
    {
        if (_vertices.Count == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
