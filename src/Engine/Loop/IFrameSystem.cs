namespace Ondravel.Engine;

/// <summary>An engine system stepped by the frame loop in the phases it was added to (<see cref="FrameSystems.Add"/>).</summary>
public interface IFrameSystem
{
    void Run(FramePhase phase);
}
