using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// What an overlap query reads of one small shape, in the broad phase's slot order (cell by cell), where the last
/// step left it: a disc's centre after the step's push and its radius; for any other shape only the push (its box
/// is read from the step's boxes). The query then walks a few runs of these side by side in memory instead of
/// reaching for scattered colliders.
/// </summary>
internal struct PlacedSlot
{
    public const int LayerBits = 31;
    public const int TriggerFlag = 1 << 5;
    public const int DiscFlag = 1 << 6;

    /// <summary>A disc's centre after the push; for another shape, the push itself.</summary>
    public Vector2 Center;

    public float Radius;

    /// <summary>The layer (low five bits), <see cref="TriggerFlag"/> and <see cref="DiscFlag"/>.</summary>
    public int Flags;
}
