namespace Ondravel.Engine.Tweens;

/// <summary>Easing curves: how a tween's progress (0 to 1 in time) maps to its value's progress.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,

    /// <summary>Pulls back below 0 before it moves forward.</summary>
    InBack,

    /// <summary>Overshoots past 1 before it settles.</summary>
    OutBack,
    InOutBack,
}
