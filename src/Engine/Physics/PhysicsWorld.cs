using System.Numerics;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Physics;

/// <summary>
/// Physics on the x-y plane: settings, the layer collision matrix and overlap queries. The simulation steps once
/// per <see cref="Time.FixedDeltaTime"/> (0.02 s by default) of scaled time in the frame loop's fixed steps, so
/// no step runs while the time scale is 0. A step reads the bodies' positions (set directly or moved by velocity),
/// pushes dynamic bodies out of solid colliders, writes the positions back and then sends the contacts: ends first,
/// then begins and stays, to the components of both colliders' entities (and of their bodies' entities).
/// Everything here goes back to its default on an engine reset.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    public const float DefaultContactOffset = 0.01f;
    public const float DefaultContactKeepDistance = 0.05f;
    public const float DefaultGridCellSize = 1f;
    public const int DefaultSolverIterations = 4;

    private static readonly int[] s_collidesWith = new int[Layers.Count];
    private static float s_contactOffset = DefaultContactOffset;
    private static float s_gridCellSize = DefaultGridCellSize;
    private static float s_contactKeepDistance = DefaultContactKeepDistance;
    private static int s_solverIterations = DefaultSolverIterations;

    static PhysicsWorld()
    {
        ResetSettings();
        // The world resets these settings with itself on an engine reset, so it must exist from now on.
        _ = Simulation.Instance;
    }

    /// <summary>Solid colliders this close count as touching (world units, at least 0).</summary>
    public static float ContactOffset
    {
        get => s_contactOffset;
        set => s_contactOffset = float.IsFinite(value) && value >= 0f ? value : DefaultContactOffset;
    }

    /// <summary>
    /// A solid contact that has begun lasts while the surfaces are at most this far apart (world units, at
    /// least <see cref="ContactOffset"/>), so bodies pressing in a crowd keep their contacts.
    /// </summary>
    public static float ContactKeepDistance
    {
        get => s_contactKeepDistance;
        set => s_contactKeepDistance = float.IsFinite(value) && value >= 0f ? value : DefaultContactKeepDistance;
    }

    /// <summary>Side of a broad-phase grid cell in world units; about the size of a typical collider is best.</summary>
    public static float GridCellSize
    {
        get => s_gridCellSize;
        set => s_gridCellSize = float.IsFinite(value) && value > 0.01f ? value : DefaultGridCellSize;
    }

    /// <summary>Passes of pushing overlapping bodies apart per step (1..32).</summary>
    public static int SolverIterations
    {
        get => s_solverIterations;
        set => s_solverIterations = Math.Clamp(value, 1, 32);
    }

    /// <summary>Colliders on these two layers stop meeting (or meet again): no contacts, no pushing.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            Log.Error("Layer collision " + layerA + "/" + layerB + " names a layer outside 0.." + (Layers.Count - 1) + ".");
            return;
        }
        if (ignore)
        {
            s_collidesWith[layerA] &= ~(1 << layerB);
            s_collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            s_collidesWith[layerA] |= 1 << layerB;
            s_collidesWith[layerB] |= 1 << layerA;
        }
    }

    /// <summary>
    /// Sizes the step ahead of a known load (a battle's start) for <paramref name="colliders"/> colliders and
    /// <paramref name="contacts"/> candidate contacts, so a crowd tightening to its peak does not grow the step's
    /// memory in the middle of play; the memory given back after a spike stays at least this, until an engine
    /// reset. Going past it still works, growing as before.
    /// </summary>
    public static void ReserveContacts(int colliders, int contacts)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colliders);
        ArgumentOutOfRangeException.ThrowIfNegative(contacts);
        Simulation.Instance.Reserve(colliders, contacts);
    }

    /// <summary>The same by layer names; an unknown name is logged and nothing changes.</summary>
    public static void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true)
    {
        int a = Layers.NameToLayer(layerA);
        int b = Layers.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            Log.Error("Layer collision \"" + layerA + "\"/\"" + layerB + "\" names a layer that is not defined.");
            return;
        }
        IgnoreLayerCollision(a, b, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && !LayersCollide(layerA, layerB);

    /// <summary>The layers that colliders on <paramref name="layer"/> meet.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Count ? s_collidesWith[layer] : 0;

    /// <summary>
    /// Fills <paramref name="results"/> with the enabled colliders on <paramref name="layerMask"/> that overlap or
    /// touch the disc, where they stand now; returns how many were stored (at most the buffer's length).
    /// </summary>
    public static int OverlapCircle(Vector2 center, float radius, Span<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = true) =>
        Simulation.Instance.Overlap(Shape.Circle(center, MathF.Max(0f, radius)), results, layerMask, includeTriggers);

    /// <summary>The same for a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees about its centre.</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angle, Span<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = true)
    {
        Vector2 half = Vector2.Abs(size) * 0.5f;
        (float sin, float cos) = MathF.SinCos(angle * (MathF.PI / 180f));
        var frame = new WorldFrame(center, new Vector2(cos, sin), new Vector2(-sin, cos));
        Shape box = Shape.Box(frame.Apply(new Vector2(-half.X, -half.Y)), frame.Apply(new Vector2(half.X, -half.Y)),
            frame.Apply(new Vector2(half.X, half.Y)), frame.Apply(new Vector2(-half.X, half.Y)), angle % 90f == 0f);
        return Simulation.Instance.Overlap(box, results, layerMask, includeTriggers);
    }

    /// <summary>The same for a capsule: the points within <paramref name="radius"/> of the segment from point0 to point1.</summary>
    public static int OverlapCapsule(Vector2 point0, Vector2 point1, float radius, Span<Collider> results,
        int layerMask = AllLayers, bool includeTriggers = true) =>
        Simulation.Instance.Overlap(Shape.Capsule(point0, point1, MathF.Max(0f, radius)), results, layerMask, includeTriggers);

    internal static bool LayersCollide(int layerA, int layerB) => (s_collidesWith[layerA] & (1 << layerB)) != 0;

    /// <summary>Per layer, the mask of layers it meets (read by the simulation once per step).</summary>
    internal static int[] CollisionMasks => s_collidesWith;

    internal static void ResetSettings()
    {
        Array.Fill(s_collidesWith, AllLayers);
        s_contactOffset = DefaultContactOffset;
        s_gridCellSize = DefaultGridCellSize;
        s_contactKeepDistance = DefaultContactKeepDistance;
        s_solverIterations = DefaultSolverIterations;
    }
}
