/*
 * Collects table rows for a test and hands them to a GameState in one go. A test adds rows to the
 * lists it cares about, using Effect for ability effects, and then calls Write, which passes each
 * list through Ship under its table name. Rows added after Write do not reach the game until it is
 * called again, because Ship copies each list into an array.
 */
using Google.Protobuf;
using GameData;

namespace Ondravel.Game.Tests.Fixtures;

/// <summary>
/// The fifteen tables the ability manager reads, empty unless a test adds rows; <see cref="Write"/> ships them
/// all, so a test only names the rows it is about.
/// </summary>
internal sealed class AbilityTables
{
    public List<AbilityGeneral> Abilities { get; } = new();
    public List<AbilityBenefitsPerGrade> Grades { get; } = new();
    public List<AbilityUpgradeInfo> Prices { get; } = new();
    public List<AbilityEffectDescription> Descriptions { get; } = new();
    public List<AbilityInGameGeneral> InGame { get; } = new();
    public List<AbilityInGameBenefitsPerLevel> InGameLevels { get; } = new();
    public List<AbilityUniqueIconColor> UniqueColors { get; } = new();
    public List<MagicSpecializationGeneral> Specializations { get; } = new();
    public List<MagicSpecializationBenefitsPerLevel> SpecializationLevels { get; } = new();
    public List<ObeliskInGameGeneral> Obelisks { get; } = new();
    public List<ObeliskInGameBenefitsPerLevel> ObeliskLevels { get; } = new();
    public List<ObeliskIconColor> ObeliskColors { get; } = new();
    public List<ItemInGame> Items { get; } = new();
    public List<ArtifactBoxProbabilityDistribution> Boxes { get; } = new();

    /// <summary>
    /// The effect's key travels in the first reward parameter and its amount in the second; pass
    /// another type to build a reward that is not an ability effect.
    /// </summary>
    public static Reward Effect(string key, double amount, RewardType.Enumeration type = RewardType.Enumeration.Abilityeffect) =>
        new() { RewardType = type, RewardParameter1 = key, RewardParameter2 = amount };

    public void Write(GameState game)
    {
        // The base stats have no list: this one row is fixed, so tests can count on an attack of
        // 50 and a maximum HP of 100.
        game.Table("UnitStatAlly_BaseStat", new UnitStatAlly { Key = "BaseStat", Attack = 50, HpMax = 100 });
        Ship(game, "AbilityUpgrade_AbilityGeneral", Abilities);
        Ship(game, "AbilityUpgrade_AbilityBenefitsPerGrade", Grades);
        Ship(game, "AbilityUpgrade_AbilityUpgradeInfo", Prices);
        Ship(game, "AbilityEffect_AbilityEffectDescription", Descriptions);
        Ship(game, "AbilityInGame_AbilityInGameGeneral", InGame);
        Ship(game, "AbilityInGame_AbilityInGameBenefitsPerLevel", InGameLevels);
        Ship(game, "AbilityInGame_AbilityUniqueIconColor", UniqueColors);
        Ship(game, "MagicSpecialization_MagicSpecializationGeneral", Specializations);
        Ship(game, "MagicSpecialization_MagicSpecializationBenefitsPerLevel", SpecializationLevels);
        Ship(game, "ObeliskInGame_ObeliskInGameGeneral", Obelisks);
        Ship(game, "ObeliskInGame_ObeliskInGameBenefitsPerLevel", ObeliskLevels);
        Ship(game, "ObeliskInGame_ObeliskIconColor", ObeliskColors);
        Ship(game, "ItemInGame_ItemInGame", Items);
        Ship(game, "ItemInGame_ArtifactBoxProbabilityDistribution", Boxes);
    }

    /// <summary>
    /// An empty list still registers its table, with no rows. The cast is needed because Table
    /// takes an array of IMessage, which a typed list is not.
    /// </summary>
    private static void Ship<T>(GameState game, string name, List<T> rows)
        where T : IMessage => game.Table(name, rows.Cast<IMessage>().ToArray());
}
