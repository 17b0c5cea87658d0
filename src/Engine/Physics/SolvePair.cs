using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A solid pair to push apart, with what each pass reads kept together: the bodies, their push shares, and for
/// two discs their centres and radii, so most pairs never touch the full shapes again.
/// </summary>
internal struct SolvePair
{
    public int BodyA;
    public int BodyB;
    public float InverseA;
    public float InverseB;
    public Vector2 CenterA;
    public Vector2 CenterB;
    public float RadiusA;
    public float RadiusB;

    /// <summary>Both discs; otherwise the shapes at these indices are tested in full.</summary>
    public bool Discs;
    public int ShapeA;
    public int ShapeB;

    /// <summary>The push so far along <see cref="Normal"/> (never below 0: a pair only ever pushes apart).</summary>
    public float Push;

    /// <summary>From A to B, as the pair was found; the warm start pushes along it.</summary>
    public Vector2 Normal;

    /// <summary>The contact record this pair keeps its push in, or -1 when it is not a contact (yet).</summary>
    public int Target;
}
