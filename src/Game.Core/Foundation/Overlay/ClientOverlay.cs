using Ondravel.Engine.Logging;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// What the account and the server calls show on the persistent overlay: the waiting panels, the one-button
/// message popup and the experience displays. The overlay fills these in when it starts; until then a popup
/// is only logged (nobody can confirm it) and the rest does nothing.
/// </summary>
public static class ClientOverlay
{
    static ClientOverlay() => EngineState.Resetting += Reset;

    private static readonly Action<bool> s_noPanel = static _ => { };
    private static readonly Action s_noHide = static () => { };
    private static readonly Action<string, string, Action?, bool> s_logPopup =
        static (text, _, _, _) => Log.Warning("No overlay to show the message: " + text);
    private static readonly Action<FakeRewardExp> s_noExp = static _ => { };
    private static readonly Action<IReadOnlyList<GameData.Reward>> s_noRewards = static _ => { };
    private static readonly Action s_noShow = static () => { };
    private static readonly Action<string, IReadOnlyList<GameData.Reward>, IReadOnlyList<GameData.Reward>> s_noBox = static (_, _, _) => { };

    /// <summary>Shows a waiting panel: the plain networking panel for true, the touch-blocking one for false.</summary>
    public static Action<bool> ShowNetworkingPanel { get; set; } = s_noPanel;

    /// <summary>Hides both waiting panels.</summary>
    public static Action HideNetworkingPanel { get; set; } = s_noHide;

    /// <summary>
    /// Queues a one-button popup: the text as given (already translated), the button label (empty for the
    /// default), what confirming does, and whether a tap on the background confirms.
    /// </summary>
    public static Action<string, string, Action?, bool> ShowOneButtonPopup { get; set; } = s_logPopup;

    /// <summary>Queues one experience display, shown with the next pending rewards.</summary>
    public static Action<FakeRewardExp> AppendExpReward { get; set; } = s_noExp;

    /// <summary>Queues rewards on the reward display, shown when <see cref="ShowRewards"/> next plays it.</summary>
    public static Action<IReadOnlyList<GameData.Reward>> AppendRewards { get; set; } = s_noRewards;

    /// <summary>Prepares the artifact-box opening: the box id, the currencies shown first, then the artifacts.</summary>
    public static Action<string, IReadOnlyList<GameData.Reward>, IReadOnlyList<GameData.Reward>> SetArtifactBoxRewards { get; set; } = s_noBox;

    /// <summary>Plays the pending reward displays.</summary>
    public static Action ShowRewards { get; set; } = s_noShow;

    /// <summary>Back to the state before any overlay started.</summary>
    public static void Reset()
    {
        ShowNetworkingPanel = s_noPanel;
        HideNetworkingPanel = s_noHide;
        ShowOneButtonPopup = s_logPopup;
        AppendExpReward = s_noExp;
        AppendRewards = s_noRewards;
        ShowRewards = s_noShow;
        SetArtifactBoxRewards = s_noBox;
    }
}
