namespace Ondravel.Engine.Animation;

/// <summary>
/// A call made when a state's playback passes <see cref="NormalizedTime"/> (0 = start, 1 = end): the method named
/// <see cref="FunctionName"/> on the components of the animator's entity, with <see cref="Argument"/> when the
/// method takes a text.
/// </summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName, string? Argument = null);
