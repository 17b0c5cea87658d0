namespace Ondravel.Engine.Rendering;

/// <summary>A rectangle of a texture in pixels, x to the right and y down from the texture's top-left corner.</summary>
public readonly record struct SpriteRect(float X, float Y, float Width, float Height);
