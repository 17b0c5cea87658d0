namespace Ondravel.Engine.Tweens;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Float,
    Int,
    Vector2,
    Vector3,
    Alpha,
    Position,
    Path,
    Scroll,
    ScrollHorizontal,
}
