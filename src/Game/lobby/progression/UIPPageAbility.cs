using GameData;
using Ondravel.Engine;

/// <summary>
/// The lobby page of one kind of ability. So far it answers the two questions the ability badges ask of it: can
/// one of its abilities be upgraded now, and does one of its magics have an unlocked specialisation still new.
/// </summary>
public class UIPPageAbility : Component
{
    /// <summary>The kind of ability the page lists; set in the scene.</summary>
    public AbilityType.Enumeration AbilityTypeEnum { get; set; }

    /// <summary>
    /// Whether any ability of the page's kind, in table order, is below its highest grade, has a price row for the
    /// next grade, and the wallet holds at least that many coins.
    /// </summary>
    public bool HasUpgradableAbility()
    {
        Account? account = AccountManager.CurrentUser;
        if (account is null)
            return false;
        AbilityManager abilities = AbilityManager.Instance;
        int coins = account.GetCurrency(Wallet.Types.CurrencyType.Coin);
        foreach (AbilityGeneral row in abilities.GetAbilities(AbilityTypeEnum))
        {
            int grade = OwnedGrade(account, row.AbilityId);
            if (grade >= abilities.GetAbilityMaxLevel(row.AbilityId))
                continue;
            if (abilities.GetUpgradeInfo(row.AbilityId, grade + 1) is { } price && coins >= price.UpgradeCost)
                return true;
        }
        return false;
    }

    /// <summary>For the magic page only: whether a magic has an available specialisation that is still marked new.</summary>
    public bool HasNewAbility()
    {
        if (AbilityTypeEnum != AbilityType.Enumeration.Magic)
            return false;
        AbilityManager abilities = AbilityManager.Instance;
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        foreach (AbilityGeneral row in abilities.GetAbilities(AbilityType.Enumeration.Magic))
        {
            foreach (MagicSpecializationGeneral specialization in abilities.GetSpecializationInfo(row.AbilityId, onlyUnlocked: true))
            {
                if (unlocks.IsNewMagicSpecialization(specialization.AbilityId))
                    return true;
            }
        }
        return false;
    }

    private static int OwnedGrade(Account account, int abilityId)
    {
        if (account.Data is null)
            return 0;
        foreach (AbilityData owned in account.Data.Abilities)
        {
            if (owned.Id == abilityId)
                return owned.Grade;
        }
        return 0;
    }
}
