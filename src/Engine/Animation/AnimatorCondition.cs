namespace Ondravel.Engine.Animation;

/// <summary>One test of a transition: parameter, mode, and the number compared with.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
