/*
 * Collects the rows of the ability, specialization, obelisk and item tables in lists, then ships
 * them under their table names in one Write. Rows have to be added before Write, because Ship
 * copies each list into an array at that moment. A list left empty is shipped as a table without
 * rows.
 */
using Google.Protobuf;
using GameData;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// The fifteen tables the ability manager reads, empty unless a test adds rows; <see cref="Write(GameState)"/> ships them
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
    /// Builds the reward cell that table rows use for an effect: the key goes into the first
    /// parameter and the amount into the second. Pass a type only for a reward that is not an
    /// ability effect.
    /// </summary>
    public static Reward Effect(string key, double amount, RewardType.Enumeration type = RewardType.Enumeration.Abilityeffect) =>
        new() { RewardType = type, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>
    /// Passes the game's Table method as the writer, so both overloads ship the same set.
    /// </summary>
    public void Write(GameState game) => Write(game.Table);

    /// <summary>Ships every table through <paramref name="table"/> (a table name and its rows).</summary>
    public void Write(Action<string, IMessage[]> table)
    {
        // This table has no list: each test gets the same base unit, with attack 50 and 100 hit
        // points, to calculate from.
        table("UnitStatAlly_BaseStat", [new UnitStatAlly { Key = "BaseStat", Attack = 50, HpMax = 100 }]);
        Ship(table, "AbilityUpgrade_AbilityGeneral", Abilities);
        Ship(table, "AbilityUpgrade_AbilityBenefitsPerGrade", Grades);
        Ship(table, "AbilityUpgrade_AbilityUpgradeInfo", Prices);
        Ship(table, "AbilityEffect_AbilityEffectDescription", Descriptions);
        Ship(table, "AbilityInGame_AbilityInGameGeneral", InGame);
        Ship(table, "AbilityInGame_AbilityInGameBenefitsPerLevel", InGameLevels);
        Ship(table, "AbilityInGame_AbilityUniqueIconColor", UniqueColors);
        Ship(table, "MagicSpecialization_MagicSpecializationGeneral", Specializations);
        Ship(table, "MagicSpecialization_MagicSpecializationBenefitsPerLevel", SpecializationLevels);
        Ship(table, "ObeliskInGame_ObeliskInGameGeneral", Obelisks);
        Ship(table, "ObeliskInGame_ObeliskInGameBenefitsPerLevel", ObeliskLevels);
        Ship(table, "ObeliskInGame_ObeliskIconColor", ObeliskColors);
        Ship(table, "ItemInGame_ItemInGame", Items);
        Ship(table, "ItemInGame_ArtifactBoxProbabilityDistribution", Boxes);
    }

    /// <summary>
    /// A List&lt;T&gt; cannot be passed as IMessage[], so the rows are cast one by one into a new
    /// array; rows added to the list later are not in it.
    /// </summary>
    private static void Ship<T>(Action<string, IMessage[]> table, string name, List<T> rows)
        where T : IMessage => table(name, rows.Cast<IMessage>().ToArray());
}
