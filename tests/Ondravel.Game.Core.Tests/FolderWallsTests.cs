using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Testing.Support;

namespace Ondravel.Game.Core.Tests;

/// <summary>
/// The top folders of the core use each other one way only, as src/Game/README.md lists them, read from the
/// compiled code; and the check itself names each kind of disagreement between the code and the list.
/// </summary>
public sealed class FolderWallsTests
{
    // The names kept in other namespaces stand in the folders that hold their files.
    private static readonly Dictionary<string, string> s_outside = new(StringComparer.Ordinal)
    {
        ["Ondravel"] = "Client",
        ["Tarnwick.Analytics"] = "Client",
        ["GameData"] = "Managers",
    };

    [Fact]
    public void EachFolderUsesOnlyTheFoldersTheReadmeLists()
    {
        List<string> faults = FloorFolders.FaultsOf(typeof(ISingletonComponentFactory).Assembly, "Ondravel.Game.Core", s_outside);
        Assert.True(faults.Count == 0, "The folders of Ondravel.Game.Core and src/Game/README.md disagree:\n  " + string.Join("\n  ", faults));
    }

    private const string Readme = """
        ### The run (`Ondravel.Game.Demo`)
        | folder | uses |
        | --- | --- |
        | `Run` | `Field`, `Ally` |
        | `Field` | `Ally` |
        | `Ally` | `Field` |
        - `Ally` and `Field` use each other: the character stands on the field it moves.

        ### Elsewhere (`Ondravel.Game.Other`)
        | `Ally` | `Run` |
        """;

    public static TheoryData<string, string[]> Disagreements => new()
    {
        // the uses (from>to, comma separated), what the faults must say (none: agreement)
        { "Run>Field,Run>Ally,Field>Ally,Ally>Field", [] },
        { "Run>Field,Run>Ally,Field>Ally,Ally>Field,Ally>Run", ["Ally uses Run, which the list does not allow (Ally>Run)"] },
        { "Run>Field,Field>Ally,Ally>Field", ["the list lets Run use Ally, but nothing does"] },
        { "Run>Field,Run>Ally,Field>Ally", ["the list lets Ally use Field, but nothing does", "Ally and Field are named as using each other, but they do not any more"] },
    };

    [Theory]
    [MemberData(nameof(Disagreements))]
    public void EachDisagreementBetweenCodeAndListIsNamed(string uses, string[] expected)
    {
        FolderRules rules = FloorFolders.ReadRules(Readme, "Ondravel.Game.Demo");
        var used = uses.Split(',').Select(static edge => edge.Split('>')).ToDictionary(static e => (e[0], e[1]), static e => e[0] + ">" + e[1]);
        List<string> faults = FloorFolders.Faults(used, rules);
        Assert.Equal(expected.Length, faults.Count);
        foreach (string fault in expected)
            Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void BothWaysWithoutAReasonIsNamed()
    {
        FolderRules rules = FloorFolders.ReadRules(Readme.Replace("- `Ally` and `Field` use each other", "- the character", StringComparison.Ordinal), "Ondravel.Game.Demo");
        var used = new Dictionary<(string, string), string> { [("Run", "Field")] = "", [("Run", "Ally")] = "", [("Field", "Ally")] = "", [("Ally", "Field")] = "" };
        Assert.Equal(["Ally and Field use each other, and no reason is named for it"], FloorFolders.Faults(used, rules));
    }
}
