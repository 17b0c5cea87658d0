/*
 * Checks ContentUnlockManager: which content is locked for the logged-in account, which unlocks
 * are announced and flagged new, and how they are named on screen. The constructor writes one
 * shared unlock table; a test then logs a user in, reads the manager's instance and may pass
 * further unlocks to UpdateUnlocks. Unlocks from a login are silent, while those passed to
 * UpdateUnlocks raise OnUnlock and wait for the lobby notice. WithTexts adds the translations,
 * world and specialisation data that the naming tests need.
 */
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Testing.Fixtures;
using ContentType = GameData.ContentsUnlock.Types.ContentType;

namespace Ondravel.Game.Core.Tests.Managers;

/// <summary>
/// The manager and the account links are static, so these tests share a collection that keeps them
/// from running in parallel.
/// </summary>
[Collection(GameDataStatics.Name)]
public sealed class ContentUnlockTests : IDisposable
{
    private readonly GameState _game = new();

    public ContentUnlockTests()
    {
        // ContentParam often differs from the number in the key, as with quest slot 2 and its 3,
        // to show which one is used. "ten" and "four hundred" cannot be read as numbers, and world
        // 9 has a row here but no world data.
        _game.Table(ContentUnlockManager.TableName,
            Row("Unlock.WORLD.2", 1, ContentType.World, "2"),
            Row("Unlock.ARTIFACT_SLOT.2", 2, ContentType.ArtifactSlot, "2"),
            Row("Unlock.MAGIC_SPECIALIZATION.401", 3, ContentType.MagicSpecialization, "401"),
            Row("Unlock.PLAYBONUS_COIN.1", 4, ContentType.PlaybonusCoin, "10"),
            Row("Unlock.PLAYBONUS_COIN.2", 5, ContentType.PlaybonusCoin, "5"),
            Row("Unlock.PLAYBONUS_EXP.1", 6, ContentType.PlaybonusExp, "ten"),
            Row("Unlock.ADREMOVE.1", 7, ContentType.Adremove, ""),
            Row("Unlock.DAILY_QUEST_SLOT.2", 8, ContentType.DailyQuestSlot, "3"),
            Row("Unlock.ABILITY.409", 9, ContentType.MagicSpecialization, "four hundred"),
            Row("Unlock.ARTIFACT.3", 10, ContentType.Artifact, "3"),
            Row("Unlock.WORLD.9", 11, ContentType.World, "9"),
            new ContentsUnlock { Key = "Unlock.Cond.2", UnlockId = 12, ConditionDesc = "${cond.stage}", ConditionDescParam1 = "${stage.name}", ConditionDescParam2 = "${level.ten}" },
            new ContentsUnlock { Key = "Unlock.Cond.1", UnlockId = 13, ConditionDesc = "${cond.stage}", ConditionDescParam1 = "${stage.name}" },
            new ContentsUnlock { Key = "Unlock.Cond.Second", UnlockId = 14, ConditionDesc = "${cond.stage}", ConditionDescParam2 = "${level.ten}" });
    }

    public void Dispose() => _game.Dispose();

    private static ContentsUnlock Row(string key, int id, ContentType type, string param) =>
        new() { Key = key, UnlockId = id, Type = type, ContentParam = param };

    /// <summary>
    /// Accounts hold the numeric UnlockId of a row, while the manager is mostly asked by text key.
    /// </summary>
    private static User UserWith(string uid, params int[] unlockIds)
    {
        User user = TestUsers.NewUser(uid);
        user.UnlockIds.Add(unlockIds);
        return user;
    }

    // Columns: the key built, the key expected.
    public static TheoryData<string, string> Keys => new()
    {
        { ContentUnlocks.AsKeyCharacter("92"), "Unlock.CHARACTER.92" },
        { ContentUnlocks.AsKeyMastery("5"), "Unlock.MASTERY.5" },
        { ContentUnlocks.AsKeyWorld("2"), "Unlock.WORLD.2" },
        { ContentUnlocks.AsKeyAbilityInGame("14"), "Unlock.ABILITY_IN_GAME.14" },
        { ContentUnlocks.AsKeyAbility("401"), "Unlock.ABILITY.401" },
        { ContentUnlocks.AsKeyAbilityUpgrade("3"), "Unlock.ABILITY_UPGRADE.3" },
        { ContentUnlocks.AsKeyMagicSpecialization(401), "Unlock.MAGIC_SPECIALIZATION.401" },
        { ContentUnlocks.AsKeyArtifact(12), "Unlock.ARTIFACT.12" },
        { ContentUnlocks.AsKeyDailyQuestSlot(2), "Unlock.DAILY_QUEST_SLOT.2" },
        { ContentUnlocks.AsKeyArtifactSlot(3), "Unlock.ARTIFACT_SLOT.3" },
        { ContentUnlocks.TestId, "Unlock.Test" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysHaveTheirFixedForms(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void LoginUnlockIdsOpenTheirRowsAndKeysWithoutRowsAreNeverLocked()
    {
        // Id 1 belongs to the row of world 2; id 99 has no row and must do no harm.
        _game.Login(UserWith("u1", 1, 99));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;

        Assert.False(unlocks.IsWorldLocked("2"), "the login's unlock id did not open its world");
        Assert.True(unlocks.IsLocked("Unlock.ARTIFACT_SLOT.2"));
        // Content that the table does not mention is open, so leaving out a row means it is never
        // locked.
        Assert.False(unlocks.IsLocked("Unlock.CHARACTER.91"), "a key without a row counted as locked");
        Assert.True(unlocks.GetUnlocksWhereHasNoti().Count == 0, "login unlocks were queued for the lobby notice");
        Assert.False(UserPrefs.HasKey("NewContent.Unlock.WORLD.2"), "a login unlock was flagged new");
    }

    [Fact]
    public void RewardUnlocksAnnounceEachNewKeyOnceAndFlagIt()
    {
        _game.Login(UserWith("u1", 2));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        var announced = new List<string>();
        // Subscribed after the login and before the update, so the list holds just what
        // UpdateUnlocks announces.
        unlocks.OnUnlock += announced.Add;

        // World 2 is repeated and the artifact slot was already open from the login, so two of the
        // four keys are new, in the order given.
        unlocks.UpdateUnlocks(["Unlock.WORLD.2", "Unlock.WORLD.2", "Unlock.DAILY_QUEST_SLOT.2", "Unlock.ARTIFACT_SLOT.2"]);

        Assert.Equal(["Unlock.WORLD.2", "Unlock.DAILY_QUEST_SLOT.2"], announced);
        Assert.Equal(["Unlock.WORLD.2", "Unlock.DAILY_QUEST_SLOT.2"], unlocks.GetUnlocksWhereHasNoti());
        Assert.True(unlocks.IsNewWorld("2") && unlocks.IsNewDailyQuestSlot(2), "a reward unlock was not flagged new");
        Assert.False(UserPrefs.HasKey("NewContent.Unlock.ARTIFACT_SLOT.2"), "an unlock the account already had was flagged new");

        // Clearing the flag affects only the new marker; the unlock itself is not taken back.
        unlocks.ClearNewWorld("2");
        Assert.False(unlocks.IsNewWorld("2"));
    }

    [Fact]
    public void NewContentFlagsSkipSpecialisationsButNotKeysWithoutRows()
    {
        _game.Login(UserWith("u1"));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;

        // This key has a row of the specialisation type, which is skipped. The character key below
        // has no row and so no type to skip, and it is flagged.
        unlocks.SetNewContent("Unlock.MAGIC_SPECIALIZATION.401");
        unlocks.SetNewContent(ContentUnlocks.AsKeyCharacter("92"));

        Assert.False(unlocks.IsNewMagicSpecialization(401), "a specialisation unlock was flagged new");
        Assert.True(unlocks.IsNewCharacter("92"), "a key without a row got no new flag");
        // The flag is stored on the device under the key plus the account id, so accounts on one
        // device keep separate flags.
        Assert.Equal(1, Ondravel.Engine.Device.Preferences.GetInt("NewContent.Unlock.CHARACTER.92:u1"));
    }

    [Fact]
    public void PlayBonusesAddTheirPercentsAndAnUnreadableOneAddsNothing()
    {
        _game.Login(UserWith("u1"));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        Assert.Equal(1f, unlocks.GetPlayBonusCoinScale());

        // This call passes row ids instead of keys: the two coin bonuses and the unreadable
        // experience bonus.
        unlocks.UpdateUnlocks([4, 5, 6]);

        // Percents are added before scaling: 10 + 5 = 15 gives 1.15, whereas multiplying 1.10 by
        // 1.05 would give 1.155. The 5 is the number of decimals compared.
        Assert.Equal(1.15f, unlocks.GetPlayBonusCoinScale(), 5);
        // "ten" counts as no bonus, so the scale stays at 1, and a warning names the key.
        Assert.Equal(1f, unlocks.GetPlayBonusExpScale());
        Assert.Contains(_game.Warnings, w => w.Contains("Unlock.PLAYBONUS_EXP.1", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondAccountInTheSameProcessDoesNotInheritTheFirstOnesUnlocks()
    {
        _game.Login(UserWith("u1", 7, 1));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        // This unlock comes during play, so the first account leaves behind a pending notice as
        // well as its login unlocks.
        unlocks.UpdateUnlocks(["Unlock.ARTIFACT_SLOT.2"]);
        Assert.True(unlocks.HasAdFree());

        // The manager reference is kept across the login, so it must drop the old account's
        // unlocks and read the new ones without being created again.
        _game.Login(UserWith("u2", 2));

        Assert.False(unlocks.HasAdFree(), "the second account kept the first account's ad-free unlock");
        Assert.True(unlocks.IsWorldLocked("2"), "the second account kept the first account's world");
        Assert.False(unlocks.IsLocked("Unlock.ARTIFACT_SLOT.2"), "the second account's own unlock was not read");
        // The slot unlocked during the first account's play must not be announced to the second.
        Assert.Empty(unlocks.GetUnlocksWhereHasNoti());
    }

    private ContentUnlockManager WithTexts()
    {
        var tables = new AbilityTables();
        tables.Specializations.Add(new MagicSpecializationGeneral { AbilityId = 401, AbilityParentId = 1, AbilityName = "${spec.401.name}", AbilityDescription = "${spec.401.desc}" });
        tables.Write(_game);
        // Replaces the static world lookup; for an id other than 2 it answers null, which is how
        // world 9 comes to have a row but no name.
        AccountTableLinks.GetWorldById = id => id == "2" ? new WorldData { Id = "2", Name = "${world.2.name}", Description = "${world.2.desc}" } : null;
        _game.UseEnglishTexts(
            ("${error.notfound.key}", "Unknown content: {0}"), ("${error.unhandled.key}", "Cannot show: {0}"),
            ("${unlock.specialization.prefix}", "New specialisation: {0}"), ("${unlock.world.prefix}", "New world: {0}"),
            ("${unlock.artifactslot.prefix}", "Artifact slot {0}"), ("${unlock.questslot.prefix}", "Quest slot {0}"),
            ("${unlock.playbonus.coin.prefix}", "+{0}% gold"), ("${unlock.adremove.prefix}", "No more ads"),
            ("${unlock.condition.unknown}", "Keep playing"), ("${cond.stage}", "Clear {0} at level {1}"),
            ("${stage.name}", "the Old Mill"), ("${level.ten}", "10"),
            ("${spec.401.name}", "Twin Fireballs"), ("${spec.401.desc}", "Two at once."),
            ("${world.2.name}", "Frostmere"), ("${world.2.desc}", "A frozen lake."));
        _game.Login(UserWith("u1"));
        return ContentUnlockManager.Instance;
    }

    // Columns: the unlock key, the name shown for it.
    [Theory]
    [InlineData("Unlock.MAGIC_SPECIALIZATION.401", "New specialisation: Twin Fireballs")]
    [InlineData("Unlock.WORLD.2", "New world: Frostmere")]
    [InlineData("Unlock.ARTIFACT_SLOT.2", "Artifact slot 2")]
    [InlineData("Unlock.DAILY_QUEST_SLOT.2", "Quest slot 3")]
    [InlineData("Unlock.PLAYBONUS_COIN.1", "+10% gold")]
    [InlineData("Unlock.ADREMOVE.1", "No more ads")]
    [InlineData("Unlock.ARTIFACT.3", "Cannot show: Unlock.ARTIFACT.3")]
    [InlineData("Unlock.Cond.1", "Cannot show: Unlock.Cond.1")]
    [InlineData("Unlock.NOTHING.1", "Unknown content: Unlock.NOTHING.1")]
    [InlineData("Unlock.ABILITY.409", "Unknown content: Unlock.ABILITY.409")]
    [InlineData("Unlock.WORLD.9", "Unknown content: Unlock.WORLD.9")]
    public void UnlockedContentIsNamedByItsKind(string key, string expected)
    {
        ContentUnlockManager unlocks = WithTexts();

        // The quest slot shows 3, from ContentParam, not the 2 in its key. Content without a row,
        // with an unreadable parameter or without world data is "Unknown content"; a row whose
        // kind has no naming rule is "Cannot show".
        Assert.Equal(expected, unlocks.GetUnlockedContentName(key));
    }

    [Fact]
    public void DescriptionsAndConditionsAreTranslatedWithTheirArguments()
    {
        ContentUnlockManager unlocks = WithTexts();

        Assert.Equal("Two at once.", unlocks.GetUnlockedContentDesc("Unlock.MAGIC_SPECIALIZATION.401"));
        Assert.Equal("A frozen lake.", unlocks.GetUnlockedContentDesc("Unlock.WORLD.2"));
        // Ad removal has a name but no description, so the same row that can be named above falls
        // back here.
        Assert.Equal("Cannot show: Unlock.ADREMOVE.1", unlocks.GetUnlockedContentDesc("Unlock.ADREMOVE.1"));
        // The arguments are text keys themselves, translated before they are put into the
        // sentence.
        Assert.Equal("Clear the Old Mill at level 10", unlocks.GetUnlockConditionDesc("Unlock.Cond.2"));
        // With the first argument empty, the second is not used either and the translated sentence
        // keeps its placeholders.
        Assert.Equal("Clear {0} at level {1}", unlocks.GetUnlockConditionDesc("Unlock.Cond.Second"));
        // A row without a condition gets the general text, while a key without a row gets the
        // not-found message.
        Assert.Equal("Keep playing", unlocks.GetUnlockConditionDesc("Unlock.WORLD.2"));
        Assert.Equal("Unknown content: Unlock.NOTHING.1", unlocks.GetUnlockConditionDesc("Unlock.NOTHING.1"));
        // GetUnlockText returns the stored text key untranslated, unlike GetUnlockConditionDesc.
        Assert.Equal("${cond.stage}", unlocks.GetUnlockText("Unlock.Cond.1"));
        Assert.Equal("", unlocks.GetUnlockTextWorld("9"));
    }

    [Fact]
    public void NotificationTaskDropsThePendingKeysThatHaveRows()
    {
        _game.Login(UserWith("u1"));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        // Both keys join the queue, though the character key has no row.
        unlocks.UpdateUnlocks(["Unlock.WORLD.2", "Unlock.CHARACTER.92"]);

        unlocks.ShowLobbyNotificationAuto();
        // The notice runs as a task, so the host has to advance once before the queue changes.
        _game.Host.Step();

        // The world key was taken from the queue; the key without a row cannot be shown and stays
        // pending.
        Assert.Equal(["Unlock.CHARACTER.92"], unlocks.GetUnlocksWhereHasNoti());
    }
}
