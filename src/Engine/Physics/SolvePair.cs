using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A solid pair to push apart, with only what each pass reads. The passes go over every pair a few times, so the
/// record is kept to 28 bytes: the pairs of 10,000 pressed discs (about 30,000) then stay in a core's second-level
/// cache from pass to pass, where at 40 bytes they spilled out of it. The bodies' inverse masses are read from the
/// step's list of them, and the contact record a pair keeps its push in is a list of its own. For two discs the pass
/// needs the gap between their centres at the start of the step and the bodies' corrections so far; other pairs test
/// their full shapes again (see <see cref="Simulation"/>'s list of the shapes of each pair).
/// </summary>
internal struct SolvePair
{
    /// <summary>The bodies' places among the corrections; a static side points at a correction that stays zero.</summary>
    public int BodyA;
    public int BodyB;

    /// <summary>Two discs: from A's centre to B's before any push.</summary>
    public Vector2 Delta;

    /// <summary>Two discs: the sum of their radii; negative for any other pair.</summary>
    public float Reach;

    /// <summary>1 / (the sum of the two inverse masses): how a depth turns into a push.</summary>
    public float Weight;

    /// <summary>The push so far (never below 0: a pair only ever pushes apart).</summary>
    public float Push;
}
