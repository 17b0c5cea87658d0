using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.UI;

/// <summary>
/// Tweens of widgets on the shared <see cref="TweenRunner"/> (played by the frame loop before LateUpdate, so the
/// layout that follows sees the new values). Each returns the tween for easing, delay, unscaled time, completion or
/// kill, and has the widget as its target, so <c>TweenRunner.Shared.KillTarget(widget)</c> stops it. Sequences
/// (delays, callbacks, appended moves, a completion) come from <c>TweenRunner.Shared.Sequence()</c>.
/// </summary>
public static class WidgetTweens
{
    /// <summary>Fades a canvas group (and so its whole subtree) to <paramref name="alpha"/>.</summary>
    public static Tween Fade(this CanvasGroup group, float alpha, float duration) =>
        TweenRunner.Shared.Fade(group, alpha, duration);

    /// <summary>Fades one image or label (its colour's alpha).</summary>
    public static Tween Fade(this Graphic graphic, float alpha, float duration) =>
        TweenRunner.Shared.Fade(graphic, alpha, duration);

    /// <summary>Moves a slider's value from where it is to <paramref name="value"/>; its value-changed listeners hear each step.</summary>
    public static Tween TweenValue(this Slider slider, float value, float duration) =>
        TweenRunner.Shared.To(v => slider.Value = v, slider.Value, value, duration).SetTarget(slider);

    /// <summary>Scrolls to a normalized position (x 0 left, y 0 bottom).</summary>
    public static Tween TweenNormalizedPosition(this ScrollRect scroll, Vector2 position, float duration) =>
        TweenRunner.Shared.Scroll(scroll, position, duration);

    public static Tween TweenHorizontalNormalizedPosition(this ScrollRect scroll, float position, float duration) =>
        TweenRunner.Shared.ScrollHorizontal(scroll, position, duration);

    public static Tween TweenVerticalNormalizedPosition(this ScrollRect scroll, float position, float duration) =>
        TweenRunner.Shared.To(v => scroll.VerticalNormalizedPosition = v, scroll.VerticalNormalizedPosition, position, duration)
            .SetTarget(scroll);

    /// <summary>Moves an element in a straight line to a world position (canvas units on a screen canvas).</summary>
    public static Tween Move(this RectTransform rect, Vector3 position, float duration) =>
        TweenRunner.Shared.Move(rect, position, duration);

    /// <summary>Moves an element along a curve through <paramref name="waypoints"/> (world positions; the last is the end).</summary>
    public static Tween MovePath(this RectTransform rect, ReadOnlySpan<Vector3> waypoints, float duration,
        int resolution = TweenRunner.DefaultPathResolution) =>
        TweenRunner.Shared.MovePath(rect, waypoints, duration, resolution);

    /// <summary>Moves an element's anchored position (its place relative to its anchors) to <paramref name="position"/>.</summary>
    public static Tween MoveAnchored(this RectTransform rect, Vector2 position, float duration) =>
        TweenRunner.Shared.To(v => rect.AnchoredPosition = v, rect.AnchoredPosition, position, duration).SetTarget(rect);

    /// <summary>Scales an element (pulses, pop-ins) to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this RectTransform rect, Vector3 scale, float duration) =>
        TweenRunner.Shared.To(v => rect.LocalScale = v, rect.LocalScale, scale, duration).SetTarget(rect);
}
