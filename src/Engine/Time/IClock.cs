namespace Ondravel.Engine;

/// <summary>The real time the frame loop reads once per frame: seconds from any fixed origin, never going back.</summary>
public interface IClock
{
    double Seconds { get; }
}
