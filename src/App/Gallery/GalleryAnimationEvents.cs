using Ondravel.Engine;

namespace Ondravel.App.Gallery;

/// <summary>
/// Takes the events the battle controllers call on their owners (a strike landing, a shot's end), which in the
/// gallery only show the picture: without a receiver each would be logged as unanswered.
/// </summary>
public sealed class GalleryAnimationEvents : Component
{
    private void StartExplosion()
    {
    }

    private void AnimEnd()
    {
    }

    private void Slow()
    {
    }

    private void OnRemoveEventFromAnim()
    {
    }

    private void OnLunaFire()
    {
    }
}
