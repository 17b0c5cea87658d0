namespace Ondravel.Engine.Rendering;

/// <summary>
/// Something that shows one sprite at a time: a sprite renderer in the world, an image in the interface.
/// A sprite-frame animator drives the first one on its entity.
/// </summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
