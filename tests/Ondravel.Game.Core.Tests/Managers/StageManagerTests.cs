/*
 * Checks StageManager, and the StageDataUtils helpers beside it, against small world, stage,
 * balance and spawn tables. A test writes its tables through Tables or TwoWorlds, logs an account
 * in where progress matters, and then reads StageManager.Instance, whose first use parses the rows
 * and throws if they are malformed or repeat a key. Tables therefore have to be in place before
 * the first access. Stage ids are text in the tables but whole numbers in the account's stage
 * entries, and several tests depend on how the two are matched.
 */
using GameData;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class StageManagerTests : ManagerTest
{
    /// <summary>
    /// A well-formed slot text, used to fill the slots a test does not care about, so that a parse
    /// failure can only come from the slot under test.
    /// </summary>
    private const string Good = "{1, 10, 0}";

    /// <summary>
    /// The expected slot order, compared as a sequence: the numbers run from 11 to 23 with 19 left
    /// out.
    /// </summary>
    private static readonly string[] s_slots =
        ["Unit11", "Unit12", "Unit13", "Unit14", "Unit15", "Unit16", "Unit17", "Unit18", "Unit20", "Unit21", "Unit22", "Unit23"];

    private static WorldData World(string id, int order = 0) => new() { Id = id, Name = "${world." + id + ".name}", Order = order };

    /// <summary>
    /// An empty prev makes the stage the start of a chain. Numbering joins world and id, so stage
    /// 102 of world 1 reads "1-102", the text that the character reward test expects.
    /// </summary>
    private static StageData Stage(string id, string world, string prev = "", StageData.Types.GoalType goal = StageData.Types.GoalType.Survive, int goalValue = 300) =>
        new() { Id = id, WorldId = world, PrevStageId = prev, GoalType = goal, GoalValue = goalValue, Numbering = world + "-" + id };

    /// <summary>
    /// Only Unit13 can be changed; the other eleven slots stay valid, so an error message has to
    /// name Unit13 to be right.
    /// </summary>
    private static SpawnData Spawn(string stage, string unit13 = Good) => new()
    {
        ParentKey = stage, Unit11 = Good, Unit12 = Good, Unit13 = unit13, Unit14 = Good, Unit15 = Good, Unit16 = Good,
        Unit17 = Good, Unit18 = Good, Unit20 = Good, Unit21 = Good, Unit22 = Good, Unit23 = Good,
    };

    /// <summary>
    /// Without explicit balances or spawns, each stage gets one row of each kind, tied to it by
    /// ParentKey. Pass the arrays to create gaps or repeats; note that a repeated stage would
    /// otherwise repeat its default balance and spawn rows too.
    /// </summary>
    private void Tables(WorldData[] worlds, StageData[] stages, StageBalanceData[]? balances = null, SpawnData[]? spawns = null)
    {
        Table("StageBalanceData_WorldData", worlds);
        Table("StageBalanceData_StageData", stages);
        Table("StageBalanceData_StageBalanceData", balances ?? stages.Select(s => new StageBalanceData { ParentKey = s.Id }).ToArray());
        Table("StageBalanceData_SpawnData", spawns ?? stages.Select(s => Spawn(s.Id)).ToArray());
    }

    // Two worlds: 1 with the chain 101 -> 102 -> 103, 2 with 201 -> 202.
    private void TwoWorlds(int orderOf1 = 1, int orderOf2 = 2) => Tables(
        [World("1", orderOf1), World("2", orderOf2)],
        [Stage("101", "1"), Stage("102", "1", "101"), Stage("103", "1", "102"), Stage("201", "2"), Stage("202", "2", "201")]);

    /// <summary>
    /// Entries are added in argument order, which matters to the last-cleared test; repeating an id
    /// would fail in Add.
    /// </summary>
    private static User Cleared(params int[] stageIds)
    {
        var user = new User { Uid = "u1" };
        foreach (int id in stageIds)
            user.Stages.Add(id, new UserStageData { Cleared = true, PlayTime = 60 });
        return user;
    }

    // Columns: slot text, the three numbers it gives.
    public static TheoryData<string, int[]> SpawnTexts => new()
    {
        { "{ 12, 3, 1 }", [12, 3, 1] },
        { "{12,3,1}", [12, 3, 1] },
        { "12, 3, 1", [12, 3, 1] },
        { "{1 0, 2, 3}", [10, 2, 3] },
        { "{1, 2, 3, 4}", [1, 2, 3] },
        { "{-1, +2, 3}", [-1, 2, 3] },
        { "{\t4,\t5\t, 6}", [4, 5, 6] },
    };

    /// <summary>
    /// Braces are optional and white space is dropped even inside a number, so "{1 0, 2, 3}" gives
    /// 10, 2, 3. Signs are accepted, and a fourth number is ignored rather than refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpawnTexts))]
    public void SpawnSlotTextGivesIncrementCapAndLevel(string text, int[] expected)
    {
        Tables([World("1")], [Stage("101", "1")], spawns: [Spawn("101", unit13: text)]);

        StageBalanceData balance = StageManager.Instance.GetStageBalanceData("101")!;

        Assert.True(expected.SequenceEqual(balance.Enemies["Unit13"].Data),
            $"\"{text}\" gave [{string.Join(", ", balance.Enemies["Unit13"].Data)}]");
    }

    [Fact]
    public void EnemyMixHasTheTwelveSlotsInKindOrderWithoutNineteen()
    {
        // Stage 102 has a balance row but no spawn row. Its balance must still load, with an empty
        // enemy mix instead of a null one.
        Tables([World("1")], [Stage("101", "1"), Stage("102", "1", "101")], spawns: [Spawn("101")]);

        StageManager stages = StageManager.Instance;

        Assert.Equal(s_slots, stages.GetStageBalanceData("101")!.Enemies.Keys);
        Assert.True(stages.GetStageBalanceData("102")!.Enemies.Count == 0, "a stage without a spawn row got an enemy mix");
    }

    // Columns: case name, the slot text that is wrong.
    public static TheoryData<string, string> MalformedSpawnTexts => new()
    {
        { "two numbers", "{1, 2}" },
        { "braces only", "{}" },
        { "empty slot", "" },
        { "a word", "{1, many, 3}" },
        { "beyond 32 bits", "{1, 2, 3000000000}" },
        { "an empty piece", "{1,,3}" },
    };

    [Theory]
    [MemberData(nameof(MalformedSpawnTexts))]
    public void MalformedSpawnTextFailsTheLoadNamingTheStageAndSlot(string name, string text)
    {
        Tables([World("1")], [Stage("101", "1")], spawns: [Spawn("101", unit13: text)]);

        // Assert.Throws accepts the exact type only. Plain integer parsing would raise
        // OverflowException for 3000000000, and a missing third number could surface as an index
        // error, so these cases all have to arrive as FormatException.
        FormatException error = Assert.Throws<FormatException>(() => StageManager.Instance);

        // The id is looked for with its quotes, so a message that merely contains the digits 101
        // somewhere does not pass.
        Assert.True(error.Message.Contains("\"101\"", StringComparison.Ordinal) && error.Message.Contains("Unit13", StringComparison.Ordinal),
            $"{name}: the message does not say where the fault is: {error.Message}");
    }

    [Fact]
    public void FailedLoadKeepsNoManagerAndTheNextUseLoadsAgain()
    {
        Tables([World("1")], [Stage("101", "1")], spawns: [Spawn("101", unit13: "{1, 2}")]);
        Assert.ThrowsAny<Exception>(() => StageManager.Instance);

        // Only the spawn table is replaced; the other three stay as written. The next access
        // succeeds only if the failed load was not remembered.
        Table("StageBalanceData_SpawnData", Spawn("101"));

        Assert.NotNull(StageManager.Instance.GetStageById("101"));
    }

    // Columns: case name, the tables' fault.
    public static TheoryData<string, int> DuplicateRows => new()
    {
        { "two worlds with one id", 0 },
        { "two stages with one id", 1 },
        { "two balances for one stage", 2 },
        { "two spawn rows for one stage", 3 },
    };

    [Theory]
    [MemberData(nameof(DuplicateRows))]
    public void RepeatedKeyFailsTheLoad(string name, int which)
    {
        WorldData[] worlds = which == 0 ? [World("1"), World("1")] : [World("1")];
        StageData[] stages = which == 1 ? [Stage("101", "1"), Stage("101", "1")] : [Stage("101", "1")];
        // Balances and spawns are spelled out here because the defaults are built from the stages:
        // with stage 101 repeated, they would repeat as well and the fault would no longer lie in
        // one table.
        StageBalanceData[] balances = which == 2
            ? [new() { ParentKey = "101" }, new() { ParentKey = "101" }]
            : [new() { ParentKey = "101" }];
        SpawnData[] spawns = which == 3 ? [Spawn("101"), Spawn("101")] : [Spawn("101")];
        Tables(worlds, stages, balances, spawns);

        // Record.Exception returns null when nothing is thrown, which fails the check. Unlike
        // Assert.Throws, the type test also lets subclasses of ArgumentException through.
        Assert.True(Record.Exception(() => StageManager.Instance) is ArgumentException, name + " did not fail the load");
    }

    [Fact]
    public void SpawnRowOfAStageWithoutBalanceIsSkipped()
    {
        // The spawn row of 102 has an empty Unit13, which would fail the load if it were parsed.
        // That the load succeeds shows the row is passed over before its slots are read.
        Tables([World("1")], [Stage("101", "1"), Stage("102", "1")], [new() { ParentKey = "101" }], [Spawn("101"), Spawn("102", unit13: "")]);

        Assert.Null(StageManager.Instance.GetStageBalanceData("102"));
    }

    [Fact]
    public void WorldsAreOrderedByIdAsText()
    {
        // As text the ids sort "1", "10", "2", so index 1 is world 10 and world 2 has index 2.
        // GetWorldIds is not sorted and keeps the table order. An index outside 0 to 2 gives null,
        // and an unknown world gives -1.
        Tables([World("2"), World("10"), World("1")], [Stage("101", "1")]);
        StageManager stages = StageManager.Instance;

        Assert.Equal("10", stages.GetWorldByIndex(1)!.Id);
        Assert.Equal(2, stages.GetIndexOfWorld(stages.GetWorldById("2")));
        Assert.Null(stages.GetWorldByIndex(3));
        Assert.Null(stages.GetWorldByIndex(-1));
        Assert.Equal(-1, stages.GetIndexOfWorld(World("7")));
        Assert.Equal(["2", "10", "1"], stages.GetWorldIds());
    }

    [Fact]
    public void MissingIdsAnswerNoneAndSayWhich()
    {
        TwoWorlds();
        StageManager stages = StageManager.Instance;

        Assert.Null(stages.GetStageById("999"));
        Assert.Null(stages.GetWorldById("9"));
        // An unknown world gives null, not an empty list, so callers have to check before they
        // enumerate. The misses are logged at Info level only.
        Assert.Null(stages.GetStagesByWorldId("9"));
        Assert.Contains((LogLevel.Info, "there is no stage with given id: 999"), Folders.Lines);
        Assert.Contains((LogLevel.Info, "there is no world with given id: 9"), Folders.Lines);
        Assert.Equal(["201", "202"], stages.GetStagesByWorldId("2")!.Select(s => s.Id));
    }

    // Columns: case name, the cleared stage ids, the current stage of world 1.
    public static TheoryData<string, int[], string> CurrentStages => new()
    {
        { "nothing cleared: the chain's first stage", [], "101" },
        { "first two cleared: the third", [101, 102], "103" },
        { "all cleared: still the last", [101, 102, 103], "103" },
        { "only another world's stage cleared", [201], "101" },
    };

    /// <summary>
    /// The current stage is the first one in the world's chain not yet cleared: with 101 and 102
    /// cleared it is 103. Once the chain is finished the answer stays on its last stage, and clears
    /// in another world do not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(CurrentStages))]
    public void CurrentStageFollowsTheClearedChain(string name, int[] cleared, string expected)
    {
        TwoWorlds();
        StageManager stages = StageManager.Instance;

        StageData? current = stages.GetCurrentStageForUser(Cleared(cleared), stages.GetWorldById("1")!);

        Assert.True(current?.Id == expected, $"{name}: got {current?.Id ?? "none"}");
    }

    /// <summary>
    /// Only world 2 gets an unlock row; world 1 has none and so is open from the start. The id 62
    /// is what UpdateUnlocks is given later to open world 2.
    /// </summary>
    private void Unlocks() => Table("ContentsUnlock_ContentsUnlock",
        new ContentsUnlock { Key = "Unlock.WORLD.2", UnlockId = 62, Type = ContentsUnlock.Types.ContentType.World, ContentParam = "2" });

    // Columns: case name, the cleared stages, the last played stage ("" for none), world 2 marked new, the current world.
    // World 2 has the lower order.
    public static TheoryData<string, int[], string, bool, string> CurrentWorlds => new()
    {
        { "new account: the lowest order", [], "", false, "2" },
        { "a stage of world 2 cleared, none played: the first world row", [201], "", false, "1" },
        { "last played stage decides", [101], "201", false, "2" },
        { "a last played stage the table lacks", [], "999", false, "2" },
        { "a world marked new wins over everything", [101], "101", true, "2" },
    };

    /// <summary>
    /// The two fallbacks differ. With nothing cleared, the lowest Order wins, here world 2 (1
    /// against 5); with something cleared but no last played stage, the first table row wins, world
    /// 1. A last played id without a stage row, 999, is treated as if there were none.
    /// </summary>
    [Theory]
    [MemberData(nameof(CurrentWorlds))]
    public void CurrentWorldPrefersNewThenLastPlayedThenFirstRow(string name, int[] cleared, string lastPlayed, bool world2New, string expected)
    {
        TwoWorlds(orderOf1: 5, orderOf2: 1);
        Unlocks();
        // The login has to come before SetLastPlayedStage, since that value is kept per account.
        User user = LogIn(Cleared(cleared));
        if (lastPlayed.Length > 0)
            StageManager.Instance.SetLastPlayedStage(lastPlayed);
        if (world2New)
            ContentUnlockManager.Instance.SetNewContent(ContentUnlocks.AsKeyWorld("2"));

        WorldData? current = StageManager.Instance.GetCurrentWorldForUser(user);

        Assert.True(current?.Id == expected, $"{name}: got world {current?.Id ?? "none"}");
    }

    [Fact]
    public void WorldsWithoutAnUnlockRowCountAsUnlocked()
    {
        TwoWorlds();
        Unlocks();
        LogIn(new User { Uid = "u1" });
        Assert.Equal(1, StageManager.Instance.GetUnlockedWorldCount());

        // The account starts without unlocks, so only world 1 counted; opening id 62 adds world 2
        // without reloading the manager.
        ContentUnlockManager.Instance.UpdateUnlocks([62]);

        Assert.Equal(2, StageManager.Instance.GetUnlockedWorldCount());
    }

    [Fact]
    public void WorldWhoseStagesAllFollowAnotherHasNoCurrentStage()
    {
        // The only stage of world 2 follows 101, which belongs to world 1. World 2 thus has no
        // stage with an empty PrevStageId to start its chain from, and the answer is null.
        Tables([World("1"), World("2")], [Stage("101", "1"), Stage("201", "2", "101")]);
        StageManager stages = StageManager.Instance;

        Assert.Null(stages.GetCurrentStageForUser(Cleared(), stages.GetWorldById("2")!));
    }

    [Fact]
    public void LastClearedStageIsTheLastClearedEntry()
    {
        TwoWorlds();
        User user = Cleared(201, 101);
        // The entries stand in the order 201, 101, 102. The last one is not cleared, so 101 is
        // expected: entry order decides, not the highest id, which would give 201.
        user.Stages.Add(102, new UserStageData { Cleared = false, PlayTime = 30 });

        Assert.Equal("101", StageManager.Instance.GetLastClearedStage(user)?.Id);
        Assert.Null(StageManager.Instance.GetLastClearedStage(Cleared()));
    }

    [Fact]
    public void AccountEntryMatchesOnlyTheStageIdWithoutLeadingZeros()
    {
        // Both ids would parse to the number 7. The account's entry 7 must count only for the id
        // written exactly "7", otherwise two stages would share one result.
        Tables([World("1")], [Stage("7", "1"), Stage("007", "1")]);
        LogIn(Cleared(7));

        Assert.True(StageManager.Instance.IsStageCleared("7"), "stage 7 is not cleared");
        Assert.False(StageManager.Instance.IsStageCleared("007"), "entry 7 was taken for stage 007");
        Assert.True(StageManager.Instance.IsStagePlayed("7"), "stage 7 is not played");
    }

    [Fact]
    public void WithoutAccountNothingIsClearedOrScored()
    {
        // No login takes place, so the queries have to answer false or an empty text instead of
        // failing.
        TwoWorlds();

        Assert.False(StageManager.Instance.IsStageCleared("101"));
        Assert.False(StageManager.Instance.IsStagePlayed("101"));
        Assert.Equal("", StageManager.Instance.GetHighScore("101"));
    }

    // Columns: goal type, kill count, play time, the high score text.
    public static TheoryData<StageData.Types.GoalType, int, int, string> HighScores => new()
    {
        { StageData.Types.GoalType.Survive, 12, 330, "00:05:30" },
        { StageData.Types.GoalType.Kill, 250, 330, "250" },
        { StageData.Types.GoalType.Level, 0, 90061, "1.01:01:01" },
    };

    /// <summary>
    /// Times use the standard TimeSpan text: 330 seconds is 5 minutes 30, and 90061 is 86400 + 3600
    /// + 60 + 1, shown with a leading day. A Kill stage shows the 250 kills and ignores the time.
    /// </summary>
    [Theory]
    [MemberData(nameof(HighScores))]
    public void HighScoreIsKillsOnKillStagesAndTimeOtherwise(StageData.Types.GoalType goal, int kills, int seconds, string expected)
    {
        Tables([World("1")], [Stage("101", "1", goal: goal)]);
        User user = LogIn(new User { Uid = "u1" });
        // The stage is added after the login, so the manager has to read the live account object
        // that LogIn returned.
        user.Stages.Add(101, new UserStageData { Cleared = true, KillCount = kills, PlayTime = seconds });

        Assert.Equal(expected, StageManager.Instance.GetHighScore("101"));
    }

    [Fact]
    public void CharacterRewardMatchesTheWholePartOfItsAmount()
    {
        StageData first = Stage("101", "1");
        StageData second = Stage("102", "1", "101");
        // A currency reward with the same amount, 93, placed first: matching on the amount alone
        // would pass for the wrong reason.
        second.StageClearRewards.Add(Effect("COIN", 93, RewardType.Enumeration.Currency));
        // 93.9 has to be cut to 93. Rounding would make it 94 and turn both assertions below
        // around.
        second.StageClearRewards.Add(Effect("", 93.9, RewardType.Enumeration.Character));
        Tables([World("1")], [first, second]);

        Assert.Equal("1-102", StageManager.Instance.GetStageNumberWithCharacterReward(93));
        Assert.Equal("", StageManager.Instance.GetStageNumberWithCharacterReward(94));
    }

    [Fact]
    public void LastPlayedStageIsPerAccountAndTriedCountPerDevice()
    {
        TwoWorlds();
        LogIn(new User { Uid = "u1" });
        StageManager.Instance.SetLastPlayedStage("102");
        StageManager.Instance.AddTriedCount("102");
        StageManager.Instance.AddTriedCount("102");

        // Switching accounts empties the last played stage, but the two tries counted under u1 are
        // still there for u2.
        LogIn(new User { Uid = "u2" });

        Assert.Equal("", StageManager.Instance.GetLastPlayedStage());
        Assert.Equal(2, StageManager.Instance.GetTriedCount("102"));
    }

    // Columns: goal type, goal value, coloured, the goal text.
    public static TheoryData<StageData.Types.GoalType, int, bool, string> GoalTexts => new()
    {
        { StageData.Types.GoalType.Kill, 400, false, "Defeat 400 enemies" },
        { StageData.Types.GoalType.Kill, 400, true, "<c>Defeat 400 enemies</color>" },
        { StageData.Types.GoalType.Survive, 330, false, "Survive 5m 30s" },
        { StageData.Types.GoalType.Kill, 0, true, "Endless" },
        { StageData.Types.GoalType.Level, -1, false, "Endless" },
        { StageData.Types.GoalType.EarnArtifact, 3, false, "Find 3 artifacts" },
    };

    /// <summary>
    /// A goal value of zero or less means endless, whatever the goal type, and that text stays
    /// uncoloured even when colour is asked for. 330 seconds is split into 5 minutes and 30
    /// seconds, each put through its own unit text.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoalTexts))]
    public void GoalTextNamesTheGoalWithItsValue(StageData.Types.GoalType goal, int value, bool colorize, string expected)
    {
        // The endless text comes from the Survive key for Kill and Level goals too. The colour
        // text supplies just the opening "<c>"; the closing tag is added by the code.
        Texts(("${stages.goal.Kill}", "Defeat {0} enemies"), ("${stages.goal.Survive}", "Survive {0}"),
            ("${stages.goal.EarnArtifact}", "Find {0} artifacts"), ("${stages.goal.Survive.infinite}", "Endless"),
            ("${color.stage.goal}", "<c>"), ("${system.timespan.minute}", "{0}m"), ("${system.timespan.second}", "{0}s"));

        Assert.Equal(expected, StageDataUtils.GetGoalText(Stage("101", "1", goal: goal, goalValue: value), colorize));
    }

    [Fact]
    public void GoalReachedAndEndlessStageFollowTheStageRecord()
    {
        TwoWorlds();
        StageData stage = Stage("101", "1", goalValue: 300);

        // Reaching the goal value exactly is enough for rank 1, one less gives 0, and a null stage
        // gives 0 for any score.
        Assert.Equal(1, StageDataUtils.GetRankByScore(stage, 300));
        Assert.Equal(0, StageDataUtils.GetRankByScore(stage, 299));
        Assert.Equal(0, StageDataUtils.GetRankByScore(null, 999));
        Assert.False(StageDataUtils.IsInfiniteStage(StageManager.Instance.GetStageById("103")), "a world without an endless stage has one");
    }
}
