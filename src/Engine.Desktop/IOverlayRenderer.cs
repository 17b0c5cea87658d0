namespace Ondravel.Engine.Desktop;

/// <summary>
/// Draws on top of the scene every frame, in window pixels (the interface). The host calls each registered one
/// after the cameras have drawn, in order of <see cref="OverlayRenderers.Add"/>'s order, inside the frame's
/// drawing, so Raylib's drawing calls may be used directly.
/// </summary>
public interface IOverlayRenderer
{
    void DrawOverlay(int width, int height);
}
