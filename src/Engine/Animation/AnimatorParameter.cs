namespace Ondravel.Engine.Animation;

/// <summary>A named value that transitions test; the default is what an animator starts (and rebinds) with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
