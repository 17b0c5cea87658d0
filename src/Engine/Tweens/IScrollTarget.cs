using System.Numerics;

namespace Ondravel.Engine.Tweens;

/// <summary>Something that scrolls: a scroll view.</summary>
public interface IScrollTarget
{
    /// <summary>Scroll position, 0 to 1 on each axis (x: left to right, y: bottom to top).</summary>
    Vector2 NormalizedPosition { get; set; }
}
