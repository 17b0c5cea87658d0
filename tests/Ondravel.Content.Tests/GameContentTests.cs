/*
 * Seals the game's real table sources into a temporary workspace and reads them back through the
 * game's Loader. Both facts follow the same order: SealCommand, then UseAsGameData, then Loader.
 * One looks at constants, base stats and English keys, the other at the cut-scenes and their
 * texts. The theory leaves the real sources aside: it writes a few constant rows built by Rows and
 * expects the seal to be refused with a named fault.
 */
using GameData;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>The game's own table sources pass every check and read back as the game expects.</summary>
[Collection(ContentStatics.Name)]
public sealed class GameContentTests
{
    /// <summary>
    /// The test asks just that these keys exist; their values are not looked at here. A key added
    /// to this list must also have a row in the constant-value source, or
    /// GameSourcesSealAndReadBack fails.
    /// </summary>
    private static readonly string[] s_constantKeys =
    [
        "invincibleTimeHit", "reviveTerm", "reviveCountLimitPerStage", "reviveHpRatio", "reviveHpAdRemove", "lunaRageInitialTime",
        "lunaRageTermParam", "lunaRageInitialDamage", "lunaRageDamageIncrement", "multiplyRewardMinPlayTime", "multiplyRewardMinGold",
        "multiplyRewardSpecialCount", "multiplyRewardFactor1", "multiplyRewardFactor2", "rerollCountLimitAbilityPerStage",
        "rerollCountLimitArtifactPerStage", "inGameRerollCostFactorA", "inGameRerollCostFactorB", "lobbyGoldDropDelayRange1",
        "lobbyGoldDropDelayRange2", "potionExpRatio", "dailyQuestMaxSlot", "dailyQuestRefreshTime", "dailyQuestRefreshCostRatio",
        "dailyQuestChangeCost", "questTicketGemRatio", "rankingTopRange",
    ];

    [Fact]
    public void GameSourcesSealAndReadBack()
    {
        using var workspace = new ContentWorkspace();
        // Sources and key file come from the source root, so the key generated by the workspace is
        // not used for this seal; the workspace supplies the output and storage folders.
        var options = new SealOptions(workspace.Shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", workspace.Storage);

        int exitCode = SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, workspace.Output, workspace.Errors);

        Assert.True(exitCode == 0, "the game's content does not seal:\n" + workspace.Errors);
        // Has to follow the seal, because it points the Loader at the folder the seal has just
        // filled.
        workspace.UseAsGameData();
        var constants = Loader.GetData<ConstantValue>("ConstantValue_ConstantValue").Select(c => c.Key).ToHashSet();
        // Collects all missing keys first, so one failure names them together.
        string[] missing = s_constantKeys.Where(k => !constants.Contains(k)).ToArray();
        Assert.True(missing.Length == 0, "constant values missing from the table: " + string.Join(", ", missing));
        UnitStatAlly stats = Loader.GetBaseStat();
        Assert.True(stats.Attack >= 33 && stats.HpMax > 0 && stats.MoveSpeed > 0, "the base stats leave the wizard unable to fight or move");
        List<Translation> texts = Loader.GetData<Translation>("Translation_Translation_ENGLISH");
        Assert.Contains(texts, t => t.Key == "${error.networking}" && t.Text.Length > 0);
        // A key must be one whole placeholder with something inside: "${error.networking}" passes,
        // while "error.networking", "${}" and "${a}${b}" do not.
        Assert.All(texts, t => Assert.Matches(@"^\$\{[^{}]+\}$", t.Key));
    }

    [Fact]
    public void TheIntroductionIsCutSceneZeroAndEveryLineHasItsEnglishText()
    {
        using var workspace = new ContentWorkspace();
        var options = new SealOptions(workspace.Shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
        Assert.True(SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, workspace.Output, workspace.Errors) == 0,
            "the game's content does not seal:\n" + workspace.Errors);
        workspace.UseAsGameData();
        // Holds the keys alone, so the checks below prove that an English row exists, not that its
        // text is filled.
        var english = Loader.GetData<Translation>("Translation_Translation_ENGLISH").Select(t => t.Key).ToHashSet();

        List<CutSceneList> list = Loader.GetData<CutSceneList>("CutScene_CutSceneList");
        // The introduction is found by position, as the first row of the list, and its table name
        // is "CutScene_" followed by that row's Id. Reordering the list changes which scene is
        // tested.
        List<CutScene> intro = Loader.GetData<CutScene>("CutScene_" + list[0].Id);
        Assert.True(intro[0].Scene == "Dialog", "cut-scene 0 is not played as a dialogue");
        Assert.True(intro.Any(r => r.Command == "inputName") && intro.Any(r => r.Command == "noSkipForInputName"),
            "a new player is not asked for a name during the introduction");

        // Gathers the gaps of all cut-scenes, the introduction included, before asserting.
        var missing = new List<string>();
        foreach (CutSceneList entry in list)
        {
            foreach (CutScene row in Loader.GetData<CutScene>("CutScene_" + entry.Id))
            {
                // The text of a row is itself a translation key, so it is looked up as it stands;
                // a row with empty text needs no translation.
                if (row.Text.Length > 0 && !english.Contains(row.Text))
                    missing.Add(entry.Id + ": " + row.Text);
                // Builds the name key from the number of the enum value, so a speaker numbered 12
                // needs "${characters.12}". The invariant culture keeps the number's form the same
                // on any machine.
                string speaker = "${characters." + ((int)row.Who).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
                // Unassigned and Empty are exempt from having a name.
                if (row.Who != CutScene.Types.CharacterId.Unassigned && row.Who != CutScene.Types.CharacterId.Empty && !english.Contains(speaker))
                    missing.Add(entry.Id + ": " + speaker);
            }
        }
        // The same speaker can be missing on many lines of a scene, so repeats are removed from
        // the message.
        Assert.True(missing.Count == 0, "cut-scene texts without an English row: " + string.Join(", ", missing.Distinct()));
        // Required in its own right, whether or not a cut-scene row uses this speaker.
        Assert.Contains("${characters.9998}", english);
    }

    // Columns: case name, the constant-value rows, the fault that must be named.
    private static readonly (string Key, string Value)[] s_limitsHeld =
        [("multiplyRewardSpecialCount", "5"), ("questTicketGemRatio", "10"), ("lunaRageInitialTime", "300"), ("lunaRageTermParam", "0.1")];

    // Columns: case name, the constant-value rows, the fault that must be named.
    public static TheoryData<string, string, string> ConstantFaults => new()
    {
        {
            "a divisor of 0",
            Rows([("multiplyRewardSpecialCount", "0"), .. s_limitsHeld[1..]]),
            "table ConstantValue_ConstantValue, row 1, field value: multiplyRewardSpecialCount must be at least 1"
        },
        {
            "a whole number written with a fraction",
            Rows([.. s_limitsHeld, ("reviveTerm", "60.5")]),
            "table ConstantValue_ConstantValue, row 5, field value: reviveTerm is read as a whole number, not \"60.5\""
        },
        {
            "a limit key missing",
            Rows(s_limitsHeld[..3]),
            "table ConstantValue_ConstantValue, field key: lunaRageTermParam is missing"
        },
    };

    /// <summary>
    /// The cases vary the four pairs of s_limitsHeld. Replacing the first pair with a value of 0
    /// puts the fault in row 1, and appending reviveTerm puts it in row 5. The slice [..3] drops
    /// lunaRageTermParam, and a missing key has no row to name. Changing the order of the pairs
    /// therefore changes the expected texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConstantFaults))]
    public void ConstantValueThatWouldBreakTheGameIsRefused(string name, string rows, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ConstantValueCheck.Table, rows);
        // A catalog of this one table lets the case run without sources for the rest of the game.
        var catalog = new TableCatalog([GameTables.Catalog.Find(ConstantValueCheck.Table)!], []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        int exitCode = SealCommand.Run(options, catalog, ContentChecks.All, workspace.Output, workspace.Errors);

        Assert.True(exitCode != 0, name + ": sealed");
        Assert.True(workspace.Errors.ToString().Contains(expected, StringComparison.Ordinal), $"{name}: got\n{workspace.Errors}");
    }

    /// <summary>
    /// Writes numbers as JSON strings too: ("reviveTerm", "60.5") becomes
    /// {"key":"reviveTerm","value":"60.5"}. Nothing is escaped, so keys and values must not contain
    /// quotes or backslashes.
    /// </summary>
    private static string Rows((string Key, string Value)[] rows) =>
        "[" + string.Join(",", rows.Select(r => $"{{\"key\":\"{r.Key}\",\"value\":\"{r.Value}\"}}")) + "]";
}
