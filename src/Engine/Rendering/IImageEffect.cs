namespace Ondravel.Engine.Rendering;

/// <summary>
/// A component on a camera's entity that reworks the camera's image: after the camera drew into
/// <c>source</c>, write the image to show into <c>destination</c> (null: the screen) with <see cref="Graphics.Blit"/>.
/// Several such components run in turn, in component order, each handing on to the next.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
