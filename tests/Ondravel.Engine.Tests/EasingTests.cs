/*
 * Checks Easing.Evaluate, which maps time progress to eased progress. One test holds each Ease
 * value to the shared rules at the ends and outside the range, one compares chosen points with
 * exact values, and one looks at the shape between the ends.
 */
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.Tests;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is tested without a change here.
        foreach (Ease ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        // Exact equality, without tolerance: a tween has to finish on its target value and not
        // just near it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // NaN fails every comparison, so an ordinary clamp would pass it through; it must count as
        // the start.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Catches a curve that is forced to 1 at the end but doesn't approach it. Even a steep one
        // fits the 0.01 margin: InQuart gives 0.999^4, about 0.996.
        float nearEnd = Easing.Evaluate(ease, 0.999f);
        Assert.True(Math.Abs(nearEnd - 1f) < 0.01f, ease + " jumps at its end: " + nearEnd + " at 0.999");
    }

    // ease, time progress, eased progress
    public static TheoryData<Ease, float, float> Midpoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InOutQuart, 0.5f, 0.5f },
        { Ease.InOutBack, 0.5f, 0.5f },
    };

    /// <summary>
    /// Values follow from the formulas: InOutQuad at 0.25 is 2 * 0.25^2 = 0.125, and InOutCubic at
    /// 0.75 is 1 - 0.5^3 / 2 = 0.9375. They are compared to 5 decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Midpoints))]
    public void CurvesPassThroughTheirKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void BackCurvesOvershootAndTheOthersStayInRange()
    {
        float lowest = 0f, highest = 0f;
        for (int i = 1; i < 100; i++)
        {
            lowest = Math.Min(lowest, Easing.Evaluate(Ease.InBack, i / 100f));
            highest = Math.Max(highest, Easing.Evaluate(Ease.OutBack, i / 100f));
        }
        // The limits sit just inside the usual overshoot of about 10 percent, so sampling in steps
        // of 0.01 still finds it.
        Assert.True(lowest < -0.09f, "InBack does not pull back below 0");
        Assert.True(highest > 1.09f, "OutBack does not overshoot past 1");

        foreach (Ease ease in new[] { Ease.InSine, Ease.OutQuad, Ease.InOutCubic, Ease.OutQuart })
        {
            float previous = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float value = Easing.Evaluate(ease, i / 100f);
                // Equal neighbours are allowed, since a flat end may round to the same float.
                Assert.True(value >= previous && value <= 1f, ease + " goes back or past 1 at " + i / 100f);
                previous = value;
            }
        }
    }
}
