using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>One corner of a drawn triangle: a point in the graphic's local space, a texture point and a colour.</summary>
/// <param name="Position">The point in the graphic's local space.</param>
/// <param name="Uv">Texture coordinates, 0 to 1, with v = 0 at the bottom of the picture.</param>
/// <param name="Color">The corner's colour, blended across the triangle.</param>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);
