using System.Collections;
using Ondravel.Engine;

/// <summary>
/// The overlay's display of one artifact before and after an upgrade. The artifact page writes the state before the
/// request into <see cref="prevContext"/> and hands the state after it to <see cref="SetNextArtifact"/>; the
/// overlay's reward queue runs <see cref="Show"/>, which shows the change only when both are known. The change
/// itself (the slot turning from old to new, the benefit list) is <see cref="PlayUpgrade"/>; until it exists the
/// display closes as soon as it is shown.
/// </summary>
public class UIRewardHandlerArtifactUpgrade : Component
{
    /// <summary>The artifact before the upgrade; written directly by the overlay.</summary>
    public UIArtifactContext? prevContext;

    /// <summary>The artifact after the upgrade.</summary>
    public UIArtifactContext? nextContext { get; private set; }

    public virtual void SetNextArtifact(UIArtifactContext? context) => nextContext = context;

    /// <summary>
    /// Shows the upgrade and waits until the player has closed it, then forgets both states; ends at once unless both
    /// are set (a failed upgrade request leaves only the state before).
    /// </summary>
    public IEnumerator Show()
    {
        if (prevContext is null || nextContext is null)
            yield break;
        Entity.SetActive(true);
        PlayUpgrade(prevContext, nextContext);
        while (Entity.ActiveSelf)
            yield return null;
        prevContext = null;
        nextContext = null;
    }

    /// <summary>The player closed the display.</summary>
    public void Close() => Entity.SetActive(false);

    /// <summary>Starts the change from <paramref name="before"/> to <paramref name="after"/>; it ends with <see cref="Close"/>.</summary>
    protected virtual void PlayUpgrade(UIArtifactContext before, UIArtifactContext after) => Close();
}
