using System.Numerics;
using System.Runtime.InteropServices;

namespace Ondravel.Engine.Physics;

/// <summary>
/// What the solver's passes read and write of one body, kept together: a pair's side reaches one record (mostly one
/// cache line) where the push so far and the inverse mass lay in two lists before, two reaches into memory far
/// apart (the second side of a pair is a neighbour anywhere among the bodies). Sixteen bytes, so records do not
/// straddle lines at odd places.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 16)]
internal struct SolveBody
{
    /// <summary>How far this step's pushes moved the body so far.</summary>
    public Vector2 Correction;

    /// <summary>0 for a body that cannot be pushed, and for the place static sides push.</summary>
    public float InverseMass;
}
