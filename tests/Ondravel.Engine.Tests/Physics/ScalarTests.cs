using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// The one-instruction float forms the step's hot loops use give the general forms' values to the bit over what those
/// loops pass them: a swapped operand would turn NaN into 0 (a broken position would then pass as settled) or take the
/// wrong bound of a crowd.
/// </summary>
public sealed class ScalarTests
{
    public static TheoryData<float> Values => new()
    {
        -3.5f, -float.Epsilon, 0f, float.Epsilon, 1e-30f, 0.75f, 2f, 1e6f, float.MaxValue,
        float.NegativeInfinity, float.PositiveInfinity, float.NaN,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AtLeastZeroIsTheMaximumWithZero(float value) =>
        Assert.Equal(Bits(MathF.Max(value, 0f)), Bits(Scalar.AtLeastZero(value)));

    // a running bound and the next centre: apart, equal, far apart, from the bounds' starting values, and the smallest steps
    public static TheoryData<float, float> Bounds => new()
    {
        { 1f, 2f }, { 2f, 1f }, { -4.25f, -4.25f }, { -1e6f, 3e-7f }, { float.MaxValue, 12.5f }, { float.MinValue, -12.5f },
        { 0f, float.Epsilon }, { -float.Epsilon, 0f }, { 0.1f, 0.10000001f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void LowerAndHigherAreTheMinimumAndMaximum(float bound, float value)
    {
        Assert.Equal(Bits(MathF.Min(bound, value)), Bits(Scalar.Lower(bound, value)));
        Assert.Equal(Bits(MathF.Max(bound, value)), Bits(Scalar.Higher(bound, value)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.99999994f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4095.9998f)]
    [InlineData(1e9f)]
    [InlineData(-0.5f)]
    [InlineData(-2.7f)]
    public void TruncateIsTheCast(float value) => Assert.Equal((int)value, Scalar.Truncate(value));

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
