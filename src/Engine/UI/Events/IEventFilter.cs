namespace Ondravel.Engine.UI;

/// <summary>
/// A component that implements many handler interfaces but wants only some events (an event trigger listens only
/// to the kinds it has entries for, so a trigger for taps does not take drags from the scroll view around it).
/// </summary>
internal interface IEventFilter
{
    bool Handles<T>() where T : class;
}
