namespace Ondravel.Engine.Animation;

/// <summary>How a condition tests its parameter: set/unset for triggers and bools, comparisons for numbers.</summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
