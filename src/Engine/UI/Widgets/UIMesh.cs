using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>Triangles a graphic is drawn with, every three vertices one triangle. Reused frame to frame.</summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = new(64);

    public List<UIVertex> Vertices => _vertices;

    public int TriangleCount => _vertices.Count / 3;

    public void Clear() => _vertices.Clear();

    public void AddTriangle(UIVertex a, UIVertex b, UIVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>An axis-aligned rectangle with its texture rectangle.</summary>
    public void AddRect(Rect position, Rect uv, Color color)
    {
        if (position.Width <= 0f || position.Height <= 0f)
            return;
        var lowerLeft = new UIVertex(position.Min, uv.Min, color);
        var upperLeft = new UIVertex(new Vector2(position.X, position.YMax), new Vector2(uv.X, uv.YMax), color);
        var upperRight = new UIVertex(position.Max, uv.Max, color);
        var lowerRight = new UIVertex(new Vector2(position.XMax, position.Y), new Vector2(uv.XMax, uv.Y), color);
        AddTriangle(lowerLeft, upperLeft, upperRight);
        AddTriangle(lowerLeft, upperRight, lowerRight);
    }

    /// <summary>The area the triangles cover (sum of their areas), for checks.</summary>
    public float Area()
    {
        float area = 0f;
        for (int i = 0; i + 2 < _vertices.Count; i += 3)
        {
            Vector2 a = _vertices[i].Position, b = _vertices[i + 1].Position, c = _vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
