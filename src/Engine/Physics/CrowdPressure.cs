using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// The crowd pass: a push on dynamic solid discs out of places packed tighter than discs can lie.
/// <para>Why: the pair solver pushes pair by pair, a few passes a step, so a push travels only a few discs deep in a
/// step. A crowd walking into one point presses from every side at once; the push that should carry the whole pile
/// outwards never reaches its middle, the discs there squeeze into each other, every disc then touches many others,
/// and the pair work grows with the square of the crowd. Discs spawned on one point are the extreme case: every
/// disc touches every other. More passes only move the depth at which this happens.</para>
/// <para>How: the discs' area is spread over a coarse grid (each disc shares its area among the four grid points
/// around it, by nearness), which gives the packing everywhere as a share of the packing a settled crowd reaches. Where
/// that share is above 1 the excess is a pressure, and each disc moves down the pressure's slope, a little each
/// step (never more than a quarter of its radius). This carries the whole pile's push in one pass over the discs,
/// so the solver is left with the small local overlaps it handles well. Discs on one point see no slope (they are
/// all at the same place), so where the pressure is high each also moves along a direction of its own (the golden
/// angle times its collider's number), which fans them out. The work is a few operations per disc and per grid
/// point, and the grid has at most a few points per disc (it gets coarser when the discs are spread thin), so the
/// pass stays linear however the crowd is packed. It never touches the character, walls, kinematic bodies or
/// triggers: their contacts stay the solver's exact ones.</para>
/// </summary>
internal sealed class CrowdPressure
{
    /// <summary>
    /// The share of the plane a settled crowd covers: a jumble of discs jams near 0.84 (only ordered rows reach
    /// 0.91), so pushing starts a little below that.
    /// </summary>
    private const float SettledPacking = 0.8f;

    /// <summary>
    /// How far a disc moves per unit of pressure slope (pressure per grid spacing), in grid spacings. Softer lets a
    /// large pile squeeze; stiffer makes it shudder (every step's contacts end and begin again).
    /// </summary>
    private const float Stiffness = 4f;

    /// <summary>The most a disc is moved in one step, as a share of its radius.</summary>
    private const float MostPushPerStep = 0.25f;

    /// <summary>Pressure above which discs fan out along their own direction too.</summary>
    private const float FanOutPressure = 0.5f;

    /// <summary>Packing over the settled one that is left to the pair solver alone.</summary>
    private const float SolverMargin = 0.15f;

    private const float GoldenAngle = 2.3999632f;

    private int[] _members = new int[256];
    private float[] _pressure = new float[1024];
    private int _memberCount;
    // Each pressed member's push down the slope and the pressure where it stands, worked out before any is added (see Apply).
    private Vector2[] _slopePush = new Vector2[256];
    private float[] _here = new float[256];
    // The pressed members' colliders, in member order, beside their pushes and pressures above.
    private int[] _pressed = new int[256];
    // Each member's grid point and area, from the spreading of the areas, for the reading of the pressure.
    private Corner[] _corners = new Corner[256];

    /// <summary>Grid points in use at the last pass (for the step's memory figures).</summary>
    public int GridPoints { get; private set; }

    /// <summary>Room now for a crowd of <paramref name="members"/> discs and the most grid points it can use.</summary>
    public void Reserve(int members)
    {
        if (_members.Length < members)
            MemberRoom(members);
        if (_pressure.Length < 4 * members + 64)
            _pressure = new float[4 * members + 64];
    }

    /// <summary>Whether <paramref name="info"/> is a member of the crowd: a solid disc on a dynamic body that can be pushed.</summary>
    public static bool IsMember(in ShapeInfo info) =>
        info.Disc && !info.Trigger && info.Kind == BodyType.Dynamic && info.InverseMass > 0f && info.Body >= 0 && info.Radius > 0f;

    /// <summary>Room for <paramref name="members"/> in the per-member lists (their contents are a pass's own).</summary>
    private void MemberRoom(int members)
    {
        _members = new int[members];
        _slopePush = new Vector2[members];
        _here = new float[members];
        _pressed = new int[members];
        _corners = new Corner[members];
    }

    /// <summary>Adds each crowd disc's push to its body's correction.</summary>
    public void Apply(ShapeInfo[] infos, int count, SolveBody[] bodies)
    {
        _memberCount = 0;
        GridPoints = 0;
        // Room for every collider up front: growing inside the loop below is a call there, and a call keeps the
        // loop's running bounds out of registers.
        if (_members.Length < count)
            MemberRoom(Math.Max(count, _members.Length * 2));
        int[] memberList = _members;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        double radii = 0.0;
        // Counted in a local: the count in a field was a store and a load on every member's way.
        int members = 0;
        for (int i = 0; i < count; i++)
        {
            ref ShapeInfo info = ref infos[i];
            if (!IsMember(info) || !float.IsFinite(info.Center.X + info.Center.Y))
                continue;
            memberList[members++] = i;
            // The bounds in one instruction each: the centres are finite, and where -0 and +0 tie the bound taken
            // (either zero) makes the same grid (the origin and the extent come out alike).
            minX = Scalar.Lower(minX, info.Center.X);
            minY = Scalar.Lower(minY, info.Center.Y);
            maxX = Scalar.Higher(maxX, info.Center.X);
            maxY = Scalar.Higher(maxY, info.Center.Y);
            radii += info.Radius;
        }
        _memberCount = members;
        if (members < 2)
            return;

        // Grid spacing: four mean radii (about three discs across a square at closest packing), made coarser when
        // the crowd is spread so thin that the grid would need more than a few points per disc.
        float spacing = 4f * (float)(radii / members);
        float width = maxX - minX, height = maxY - minY;
        long limit = 4L * members + 64;
        float needed = MathF.Sqrt(width * height / limit);
        if (needed > spacing)
            spacing = needed * 1.01f;
        int columns = (int)MathF.Min(width / spacing + 3f, limit);
        int rows = (int)MathF.Min(height / spacing + 3f, limit);
        while ((long)columns * rows > limit)
        {
            // Far outliers on a line can still leave too many points: coarser until it fits.
            spacing *= 2f;
            columns = (int)(width / spacing) + 3;
            rows = (int)(height / spacing) + 3;
        }
        int points = columns * rows;
        GridPoints = points;
        if (_pressure.Length < points)
            _pressure = new float[Math.Max(points, _pressure.Length * 2)];
        float[] pressure = _pressure;
        Array.Clear(pressure, 0, points);
        float originX = minX - spacing, originY = minY - spacing;
        float inverse = 1f / spacing;

        // Area shared among the four grid points around each disc, as a share of a settled packing around a point.
        float share = MathF.PI / (SettledPacking * spacing * spacing);
        Corner[] corners = _corners;
        for (int m = 0; m < members; m++)
        {
            ref ShapeInfo info = ref infos[memberList[m]];
            CornerOf(info.Center, originX, originY, inverse, columns, out int at, out float fx, out float fy);
            float area = info.Radius * info.Radius * share;
            corners[m] = new Corner { At = at, Fx = fx, Fy = fy, Area = area };
            pressure[at] += area * (1f - fx) * (1f - fy);
            pressure[at + 1] += area * fx * (1f - fy);
            pressure[at + columns] += area * (1f - fx) * fy;
            pressure[at + columns + 1] += area * fx * fy;
        }
        // Packed up to a settled crowd (and a little over, which the pair solver handles on its own) is no
        // pressure; only the excess pushes. Each disc reads the packing of the others only: its own share moves with
        // it, so a disc that moved would read its own area as a slope pushing it back twice as far, and every step
        // the pile would shudder (its contacts ending and beginning again).
        const float Free = 1f + SolverMargin;
        Vector2[] slopePush = _slopePush;
        float[] pressureHere = _here;
        int[] pressedList = _pressed;
        // The members come in no order of where they stand, so whether one is pressed is a coin toss a branch
        // guesses wrong about a quarter of the time in a pressed crowd: every member's slope is worked out, and the
        // pressed ones are written one after the other (each overwrites the last member's entry unless that one was
        // pressed), so the pushes are added over the pressed members alone, in member order still.
        int pressed = 0;
        for (int m = 0; m < members; m++)
        {
            // Where the disc's area went, as spread above (the same point and shares, worked out once).
            ref Corner corner = ref corners[m];
            int at = corner.At;
            float fx = corner.Fx, fy = corner.Fy, own = corner.Area;
            // Held at 0 in one instruction each, MathF.Max's value: less Free (not 0), the excess is never -0.
            float p00 = Scalar.AtLeastZero(pressure[at] - own * (1f - fx) * (1f - fy) - Free);
            float p10 = Scalar.AtLeastZero(pressure[at + 1] - own * fx * (1f - fy) - Free);
            float p01 = Scalar.AtLeastZero(pressure[at + columns] - own * (1f - fx) * fy - Free);
            float p11 = Scalar.AtLeastZero(pressure[at + columns + 1] - own * fx * fy - Free);
            float here = p00 * (1f - fx) * (1f - fy) + p10 * fx * (1f - fy) + p01 * (1f - fx) * fy + p11 * fx * fy;
            // The slope of the pressure at the disc, per grid spacing.
            float slopeX = (p10 - p00) * (1f - fy) + (p11 - p01) * fy;
            float slopeY = (p01 - p00) * (1f - fx) + (p11 - p10) * fx;
            pressureHere[pressed] = here;
            slopePush[pressed] = new Vector2(-slopeX, -slopeY) * (Stiffness * spacing);
            pressedList[pressed] = memberList[m];
            // No pressure is no push (a NaN one goes on to the pushes' loop, as it always did).
            pressed += here <= 0f ? 0 : 1;
        }
        // The pushes are added in a loop of their own: the fan-out's call in the loop above kept every one of its
        // running values out of registers. A body with two member discs sums their pushes in member order.
        for (int k = 0; k < pressed; k++)
        {
            float here = pressureHere[k];
            ref ShapeInfo info = ref infos[pressedList[k]];
            Vector2 push = slopePush[k];
            if (here > FanOutPressure)
            {
                (float sin, float cos) = MathF.SinCos(info.Proxy * GoldenAngle);
                push += new Vector2(cos, sin) * (info.Radius * MostPushPerStep * MathF.Min(1f, here - FanOutPressure));
            }
            float most = info.Radius * MostPushPerStep;
            float length = push.Length();
            if (length > most)
                push *= most / length;
            if (float.IsFinite(push.X + push.Y))
                bodies[info.Body].Correction += push;
        }
    }

    /// <summary>The grid point below and left of <paramref name="center"/>, and where the centre lies between it and the next (0..1).</summary>
    private static void CornerOf(Vector2 center, float originX, float originY, float inverse, int columns, out int at, out float fx, out float fy)
    {
        float u = (center.X - originX) * inverse;
        float v = (center.Y - originY) * inverse;
        // Within the grid (from 1 to a few thousand points), so the plain truncation is the cast's.
        int x = Scalar.Truncate(u);
        int y = Scalar.Truncate(v);
        fx = u - x;
        fy = v - y;
        at = y * columns + x;
    }

    /// <summary>A member's grid point below and left of it, where it lies between that point and the next (0..1), and its area as a share of a settled packing.</summary>
    private struct Corner
    {
        public int At;
        public float Fx;
        public float Fy;
        public float Area;
    }
}
