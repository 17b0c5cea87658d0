/*
 * Checks how ConstantValueManager turns the text of a constant into a number or string, and what
 * it answers for missing, repeated and unreadable values. Each test writes its table into the
 * GameState first and then reads the manager's instance. The GameState also collects the warnings
 * that the last test counts.
 */
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the manager
/// is reached through a static property.
/// </summary>
[Collection(GameDataStatics.Name)]
public sealed class ConstantValueTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own state, disposed
    /// afterwards.
    /// </summary>
    private readonly GameState _game = new();

    public void Dispose() => _game.Dispose();

    // Columns: the value text, what GetAsInt and GetAsFloat read.
    [Theory]
    [InlineData("90", 90, 90f)]
    [InlineData("-3", -3, -3f)]
    [InlineData("2.5", 0, 2.5f)]
    [InlineData("abc", 0, 0f)]
    [InlineData("1,5", 0, 0f)]
    [InlineData("", 0, 0f)]
    public void ValuesParseAsTheKindAskedForWithADotDecimal(string text, int asInt, float asFloat)
    {
        _game.Table(ConstantValueManager.TableName, new ConstantValue { Key = "reviveTerm", Value = text });
        ConstantValueManager constants = ConstantValueManager.Instance;

        // A fraction is not cut down to a whole number: "2.5" reads as 0, not 2. A comma is
        // refused, so "1,5" is neither 1.5 nor 15.
        Assert.Equal(asInt, constants.GetAsInt("reviveTerm"));
        Assert.Equal(asFloat, constants.GetAsFloat("reviveTerm"));
        Assert.Equal(text, constants.GetAsString("reviveTerm"));
    }

    [Fact]
    public void ADecimalCommaCultureStillReadsTheDot()
    {
        _game.Table(ConstantValueManager.TableName, new ConstantValue { Key = "invincibleTimeHit", Value = "0.5" });
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the dot for grouping, so parsing by the current
        // culture would turn "0.5" into 5.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(0.5f, ConstantValueManager.Instance.GetAsFloat("invincibleTimeHit"));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // inherit the German format.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void MissingKeyReadsAsZeroAndTheLaterOfTwoRowsWins()
    {
        _game.Table(ConstantValueManager.TableName,
            new ConstantValue { Key = "dailyQuestMaxSlot", Value = "2" },
            new ConstantValue { Key = "dailyQuestMaxSlot", Value = "4" },
            new ConstantValue { Key = "rankingtoprange", Value = "50" });
        ConstantValueManager constants = ConstantValueManager.Instance;

        Assert.Equal(4, constants.GetAsInt("dailyQuestMaxSlot"));
        // The row exists in lower case with value 50, so 0 shows that keys are matched by exact
        // case.
        Assert.True(constants.GetAsInt("rankingTopRange") == 0, "a key was found by another letter case");
        Assert.Equal("", constants.GetAsString("missing"));
        Assert.Same(constants, ConstantValueManager.Instance);
    }

    [Fact]
    public void UnreadableValueIsLoggedOnce()
    {
        _game.Table(ConstantValueManager.TableName, new ConstantValue { Key = "potionExpRatio", Value = "lots" });

        // Read twice on purpose: the second read must not add another warning.
        ConstantValueManager.Instance.GetAsInt("potionExpRatio");
        ConstantValueManager.Instance.GetAsInt("potionExpRatio");

        Assert.Single(_game.Warnings, w => w.Contains("potionExpRatio", StringComparison.Ordinal));
    }
}
