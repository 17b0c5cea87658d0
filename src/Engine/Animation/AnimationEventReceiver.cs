namespace Ondravel.Engine.Animation;

/// <summary>One component's method bound for an animation event, called without reflection.</summary>
internal readonly struct AnimationEventReceiver
{
    public readonly Component Owner;
    public readonly Action? WithoutArgument;
    public readonly Action<string?>? WithArgument;

    public AnimationEventReceiver(Component owner, Action? withoutArgument, Action<string?>? withArgument)
    {
        Owner = owner;
        WithoutArgument = withoutArgument;
        WithArgument = withArgument;
    }
}
