using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>One corner of a drawn triangle: a point in the graphic's local space, a texture point and a colour.</summary>
/// <param name="Uv">Texture coordinates, 0 to 1, with v = 0 at the bottom of the picture.</param>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);
