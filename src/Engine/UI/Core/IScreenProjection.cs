using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>What a camera offers the interface: where a world point is on the screen and back.</summary>
public interface IScreenProjection
{
    /// <summary>The screen point (pixels, y up) where <paramref name="world"/> is shown.</summary>
    Vector2 WorldToScreen(Vector3 world);

    /// <summary>The world point on the camera's plane under <paramref name="screen"/>.</summary>
    Vector3 ScreenToWorld(Vector2 screen);
}
