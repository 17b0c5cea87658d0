namespace Ondravel.Engine.Rendering;

/// <summary>
/// One piece of a sliced sprite: where it lies in the drawn rectangle (x from the left, y from the top, in drawn
/// units) and the part of the texture it shows.
/// </summary>
public readonly record struct SlicePiece(float X, float Y, float Width, float Height, SpriteRect Source);
