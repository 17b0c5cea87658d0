namespace Ondravel.Engine.Animation;

/// <summary>
/// Steps the enabled animators: after Update and the tasks each frame (scaled or real time, as each animator
/// asks), and in each physics step for those that follow physics. An engine reset forgets them all.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    public static readonly AnimationSystem Instance = new();

    private static readonly SystemMemberSet<Animator> s_animators = new();
    private static int s_pass;

    private AnimationSystem()
    {
        FrameSystems.Add(FramePhase.AfterUpdate, this, order: -10);
        FrameSystems.Add(FramePhase.FixedStep, this, order: 10);
        EngineState.Resetting += Reset;
    }

    public static void Add(Animator animator)
    {
        _ = Instance;
        s_animators.Add(animator);
    }

    public static void Remove(Animator animator) => s_animators.Remove(animator);

    /// <summary>Room for <paramref name="more"/> animators switched on beyond those stepped now.</summary>
    public static void Reserve(int more) => s_animators.Reserve(more);

    public void Run(FramePhase phase)
    {
        bool physics = phase == FramePhase.FixedStep;
        int pass = ++s_pass;
        // Events may switch animators off (which moves the last one into the gap), so each is stamped once stepped.
        for (int i = s_animators.Count - 1; i >= 0; i--)
        {
            if (i >= s_animators.Count)
                continue;
            if (i >= MemoryHints.Ahead)
                MemoryHints.Prefetch(s_animators[i - MemoryHints.Ahead]);
            Animator a = s_animators[i];
            if (a.LastPass == pass || (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics) != physics)
                continue;
            a.LastPass = pass;
            float dt = a.UpdateMode switch
            {
                AnimatorUpdateMode.UnscaledTime => Time.UnscaledDeltaTime,
                AnimatorUpdateMode.AnimatePhysics => Time.FixedDeltaTime,
                _ => Time.DeltaTime,
            };
            a.Advance(dt);
        }
    }

    private static void Reset() => s_animators.Clear();
}
