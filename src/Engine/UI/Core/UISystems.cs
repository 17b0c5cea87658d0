namespace Ondravel.Engine.UI;

/// <summary>Adds the interface's frame systems to the loop once per process: events, layout.</summary>
internal static class UISystems
{
    private static bool s_installed;

    internal static void Install()
    {
        if (s_installed)
            return;
        s_installed = true;
        FrameSystems.Add(FramePhase.Input, EventSystem.FrameSystem);
        FrameSystems.Add(FramePhase.AfterLateUpdate, LayoutRebuilder.FrameSystem);
    }
}
