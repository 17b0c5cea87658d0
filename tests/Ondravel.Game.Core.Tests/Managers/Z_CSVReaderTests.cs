/*
 * Pins how Z_CSVReader turns comma-separated text into one dictionary per row, keyed by the
 * header's column names. Most tests pass literal text to Parse and check the rows; the last goes
 * through Read, which finds its text by resource path among the registered Assets. That registry
 * is static, so the test that fills it must also empty it.
 */
using Ondravel.Engine.Resources;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

[Collection(GameDataStatics.Name)]
public sealed class Z_CSVReaderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("id,name")]
    [InlineData("id,name\n")]
    [InlineData("id,name\n,skipped because the first field is empty")]
    public void HeaderWithoutRowsGivesNoRows(string text) => Assert.Empty(Z_CSVReader.Parse(text));

    [Fact]
    public void QuotedCommaStaysInItsField()
    {
        var row = Assert.Single(Z_CSVReader.Parse("id,line\n1,\"Hail, wanderer\""));
        Assert.Equal("Hail, wanderer", row["line"]);
    }

    [Fact]
    public void FieldsBecomeIntegersFloatsOrTexts()
    {
        // The quotes do not keep a field a text: "7" comes out as the int 7, just as a bare 7
        // would.
        var row = Assert.Single(Z_CSVReader.Parse("a,b,c,d\n12,1.5,ember,\"7\""));
        Assert.Equal(12, Assert.IsType<int>(row["a"]));
        Assert.Equal(1.5f, Assert.IsType<float>(row["b"]));
        Assert.Equal("ember", Assert.IsType<string>(row["c"]));
        Assert.Equal(7, Assert.IsType<int>(row["d"]));
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\n")]
    [InlineData("\r")]
    public void EveryLineEndSplitsRows(string end)
    {
        // The text also ends with the line end, so a trailing one must not add a third row.
        var rows = Z_CSVReader.Parse("id,name" + end + "1,ember" + end + "2,frost" + end);
        Assert.Equal(["ember", "frost"], rows.Select(r => (string)r["name"]));
    }

    [Fact]
    public void ColumnsMissingFromAShortLineAreLeftOut()
    {
        var row = Assert.Single(Z_CSVReader.Parse("id,name,rank\n1,ember"));
        Assert.False(row.ContainsKey("rank"), "a column the line does not have was filled in");
        Assert.Equal(2, row.Count);
    }

    [Fact]
    public void ReadsATextResourceAndFailsOnAMissingOne()
    {
        try
        {
            Assets.Add("Data/Spells", new TextAsset("Spells", "id,name\n1,ember"u8.ToArray()));

            Assert.Equal("ember", Assert.Single(Z_CSVReader.Read("Data/Spells"))["name"]);
            Assert.Throws<FileNotFoundException>(() => Z_CSVReader.Read("Data/Nothing"));
        }
        finally
        {
            // Runs even when an assertion fails, so the added resource cannot leak into later
            // tests.
            Assets.Reset();
        }
    }
}
