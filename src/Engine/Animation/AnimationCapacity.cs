namespace Ondravel.Engine.Animation;

/// <summary>
/// Room ahead of a known load (a crowd's effects all out at once) among the animators and particle emitters stepped
/// each frame, so switching them on at the peak grows no list in the middle of play.
/// </summary>
public static class AnimationCapacity
{
    /// <summary>Room for <paramref name="more"/> animators and as many emitters beyond those stepped now.</summary>
    public static void Reserve(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        AnimationSystem.Reserve(more);
        ParticleSystemRunner.Reserve(more);
    }
}
