using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Wiring;

/// <summary>Forwards animation events to a list of calls wired in a scene or template.</summary>
public sealed class AnimationEventTrigger : Component
{
    public AnimationEventMessage Listeners { get; } = new();

    /// <summary>Called by an animation clip's event with the event's text.</summary>
    public void SendEvent(string args) => Listeners.Invoke(args);

    /// <summary>Calls taking the text of an animation event.</summary>
    public sealed class AnimationEventMessage : CallList<string>
    {
    }
}
