using System.Globalization;

namespace Ondravel.Game.Core.Managers.Unlocks;

/// <summary>
/// The unlock keys of lockable content: "Unlock.{kind}.{id}", with fixed forms for artifacts, daily-quest
/// slots and artifact slots. The server names unlocked rows by number at login and by key in rewards.
/// </summary>
public static class ContentUnlocks
{
    public const string TestId = "Unlock.Test";

    /// <summary>The kinds of content whose keys are made from the kind's name.</summary>
    public enum ContentType
    {
        CHARACTER = 0,
        MASTERY = 1,
        WORLD = 2,
        ABILITY_IN_GAME = 3,
        ABILITY = 4,
        ABILITY_UPGRADE = 5,
        MAGIC_SPECIALIZATION = 6,
    }

    /// <summary>The kinds of unlock condition; the server judges them.</summary>
    public enum ConditionType
    {
        USER_LEVEL = 0,
        ABILITY_UPGRADE = 1,
        ABILITY_INGAME_LEVEL = 2,
        CLEARED_STAGE_ID = 3,
        PLAYED_STAGE_COUNT = 4,
        PLAYED_TIME_IN_MINUTE = 5,
        REACHED_WORLD = 6,
        TUTORIAL = 7,
        SHOP = 8,
    }

    public static string AsKeyCharacter(string magicClassId) => AsKey(ContentType.CHARACTER, magicClassId);

    public static string AsKeyMastery(string masteryId) => AsKey(ContentType.MASTERY, masteryId);

    public static string AsKeyWorld(string worldId) => AsKey(ContentType.WORLD, worldId);

    public static string AsKeyAbilityInGame(string abilityId) => AsKey(ContentType.ABILITY_IN_GAME, abilityId);

    public static string AsKeyAbility(string abilityId) => AsKey(ContentType.ABILITY, abilityId);

    public static string AsKeyAbilityUpgrade(string abilityId) => AsKey(ContentType.ABILITY_UPGRADE, abilityId);

    public static string AsKeyMagicSpecialization(int specializationId) => AsKey(ContentType.MAGIC_SPECIALIZATION, Decimal(specializationId));

    public static string AsKeyArtifact(int artifactId) => "Unlock.ARTIFACT." + Decimal(artifactId);

    public static string AsKeyDailyQuestSlot(int slotIndex) => "Unlock.DAILY_QUEST_SLOT." + Decimal(slotIndex);

    /// <summary>Artifact slots are numbered 1 to 3.</summary>
    public static string AsKeyArtifactSlot(int slotId) => "Unlock.ARTIFACT_SLOT." + Decimal(slotId);

    private static string AsKey(ContentType kind, string id) => "Unlock." + kind.ToString() + "." + id;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
