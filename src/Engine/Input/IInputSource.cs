namespace Ondravel.Engine;

/// <summary>
/// Where input comes from: the desktop reads the mouse and keyboard; tests use a <see cref="ManualInputSource"/>.
/// <see cref="Input"/> polls it once at the start of each frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="frame"/> with the devices' state now and what happened since the last poll. The frame's
    /// events were cleared before the call; the pointer and axes still hold the last poll's values.
    /// </summary>
    void Poll(InputFrame frame);
}
