/*
 * Tests the keys that decide whether two nicknames count as one name, and the names the seeded
 * residents carry. The pair cases compare two keys with each other and with no fixed text, so the
 * form of a key may change as long as look-alikes still meet. The seed test sends each resident
 * name through the player's name check and then through the key of a stored name.
 */
using Ondravel.Backend.Functions;
using Ondravel.Backend.Seed;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Tests;

public sealed class NicknameKeysTests
{
    [Fact]
    public void TheConfusablesTableStatesItsUnicodeVersionAndComesWithItsLicence()
    {
        Assert.Equal(new System.Version(15, 0, 0), NicknameKeys.ConfusablesVersion);
        using Stream table = typeof(NicknameKeys).Assembly.GetManifestResourceStream(NicknameKeys.ConfusablesResource)!;
        // Two lines are read from the embedded table, so its version has to stand within them.
        using var reader = new StreamReader(table);
        string header = reader.ReadLine() + "\n" + reader.ReadLine();
        Assert.Contains("# Version: 15.0.0", header);
        string licence = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "Backend", "Storage", "Confusables", "LICENSE"));
        Assert.Contains("UNICODE LICENSE V3", licence);
        Assert.Contains("Copyright © 1991-2022 Unicode, Inc.", licence);
    }

    // Columns: a name, a name of another script or with other marks that draws alike, whether they are one name.
    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "Alice", "\u0410lice", true },
        { "Bob", "B\u03BFb", true },
        { "paypal", "p\u0430yp\u0430l", true },
        { "Ivy", "\u0399vy", true },
        { "Kai", "Kai\u034F", true },
        { "Kai", "Kai\uFE0F", true },
        { "noon", "NOON", true },
        // Unlike names stay apart: a different letter, a letter more, a mark that shows.
        { "Kai", "Kal", false },
        { "Kai", "Kaii", false },
        { "Kai", "Ka\u00EF", false },
        { "Ash", "Ask", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void NamesThatDrawAlikeShareTheirKeyAndOthersDoNot(string first, string second, bool same)
    {
        Assert.Equal(same, NicknameKeys.Of(first) == NicknameKeys.Of(second));
    }

    [Fact]
    public void TheSeededResidentsPassTheNameCheckAndAreAllDifferentNames()
    {
        foreach (string name in RankerSeed.Nicknames)
            Assert.Null(SetNicknameFunction.Refusal(name));
        // Two residents sharing a key would make the distinct count smaller than the list.
        Assert.Equal(RankerSeed.Nicknames.Count, RankerSeed.Nicknames.Select(NicknameKeys.OfStored).Distinct(StringComparer.Ordinal).Count());
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder; above the drive's root Parent is null, which ends
        // the loop and leads to the exception.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Ondravel.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
