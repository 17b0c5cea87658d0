using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ondravel.Engine.Physics;

/// <summary>
/// One-instruction forms of a few float operations for the physics step's hot loops, where the general forms take
/// five to eight instructions (they order -0 below +0, and a conversion to int saturates out of range). Each gives
/// the general form's value over the values its callers pass, as each caller's comment says.
/// </summary>
internal static class Scalar
{
    /// <summary><paramref name="value"/>, or +0 below 0; NaN stays NaN (as <see cref="MathF.Max(float, float)"/> with 0, for any value but -0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float AtLeastZero(float value) =>
        Sse.IsSupported ? Sse.MaxScalar(Vector128<float>.Zero, Vector128.CreateScalarUnsafe(value)).ToScalar() : MathF.Max(value, 0f);

    /// <summary>The lower of two numbers (as <see cref="MathF.Min(float, float)"/> for any but NaN and a tie of -0 and +0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lower(float low, float value) =>
        Sse.IsSupported ? Sse.MinScalar(Vector128.CreateScalarUnsafe(low), Vector128.CreateScalarUnsafe(value)).ToScalar() : MathF.Min(low, value);

    /// <summary>The higher of two numbers (as <see cref="MathF.Max(float, float)"/> for any but NaN and a tie of -0 and +0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Higher(float high, float value) =>
        Sse.IsSupported ? Sse.MaxScalar(Vector128.CreateScalarUnsafe(high), Vector128.CreateScalarUnsafe(value)).ToScalar() : MathF.Max(high, value);

    /// <summary><paramref name="value"/> truncated to an int (as a cast for any value within the range of int).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Truncate(float value) =>
        Sse.IsSupported ? Sse.ConvertToInt32WithTruncation(Vector128.CreateScalarUnsafe(value)) : (int)value;
}
