namespace Ondravel.Engine.UI;

/// <summary>
/// A component on a canvas that answers the back key while it is enabled on an active entity: a dropdown's open
/// list, a service's sheet over the game. The game's back-key chain finds these by walking the canvases, so
/// screens that know nothing of the game still close from the back key, in their place among the game's own
/// (see <see cref="DrawOrder"/>).
/// </summary>
public interface IBackKeyTarget
{
    /// <summary>True when the key was taken (the chain stops here).</summary>
    bool OnBackKey();
}
