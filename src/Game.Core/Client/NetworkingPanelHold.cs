using Ondravel.Engine;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// One claim on a waiting panel of the overlay, made by a server call or a rewarded video. A panel stays up while
/// any claim on it is held and hides when the last one is released, so one call that ends does not uncover
/// another that still waits (and the player cannot send twice). Releasing twice is harmless.
/// </summary>
public sealed class NetworkingPanelHold
{
    private static int s_plain;
    private static int s_blocking;
    private static int s_generation;

    private readonly int _generation;
    private bool _released;

    static NetworkingPanelHold()
    {
        // Claims of a world that was thrown away must not keep the next one's panels up.
        EngineState.Resetting += Reset;
    }

    private NetworkingPanelHold(bool offUiDim)
    {
        OffUiDim = offUiDim;
        _generation = s_generation;
    }

    /// <summary>Whether this claim is on the plain panel (true) or the touch-blocking one (false).</summary>
    public bool OffUiDim { get; }

    public bool IsReleased => _released;

    /// <summary>Claims under way on the plain panel and on the touch-blocking one.</summary>
    public static (int Plain, int Blocking) Held => (s_plain, s_blocking);

    /// <summary>Shows the panel (<see cref="ClientOverlay.ShowNetworkingPanel"/>) and holds it until released.</summary>
    public static NetworkingPanelHold Take(bool offUiDim)
    {
        if (offUiDim)
            s_plain++;
        else
            s_blocking++;
        ClientOverlay.ShowNetworkingPanel(offUiDim);
        return new NetworkingPanelHold(offUiDim);
    }

    public void Release()
    {
        if (_released)
            return;
        _released = true;
        if (_generation != s_generation)
            return;
        if (OffUiDim)
            s_plain = Math.Max(0, s_plain - 1);
        else
            s_blocking = Math.Max(0, s_blocking - 1);
        if ((OffUiDim ? s_plain : s_blocking) > 0)
            return;
        // The overlay hides both panels at once; the one still claimed comes straight back in the same frame.
        ClientOverlay.HideNetworkingPanel();
        if (s_plain > 0)
            ClientOverlay.ShowNetworkingPanel(true);
        if (s_blocking > 0)
            ClientOverlay.ShowNetworkingPanel(false);
    }

    /// <summary>Forgets every claim (a new world, a test).</summary>
    public static void Reset()
    {
        s_plain = 0;
        s_blocking = 0;
        s_generation++;
    }
}
