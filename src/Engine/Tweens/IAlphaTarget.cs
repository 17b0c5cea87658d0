namespace Ondravel.Engine.Tweens;

/// <summary>Something that fades: a canvas group, an image's colour, a sprite renderer.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
