using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The lobby page of one kind of ability: a cell per upgradable ability of that kind with its icon, name and owned
/// grade; a tap opens the detail popup, where the upgrade is bought. It also answers the two questions the ability
/// badges ask of it: can one of its abilities be upgraded now, and does one of its magics have an unlocked
/// specialisation still new.
/// </summary>
public class UIPPageAbility : Component
{
    /// <summary>The kind of ability the page lists; set in the scene.</summary>
    public AbilityType.Enumeration AbilityTypeEnum { get; set; }

    /// <summary>The parent of the cells, in list order.</summary>
    public RectTransform? ItemRoot { get; set; }

    /// <summary>The template cell; copies are made under <see cref="ItemRoot"/> when there are fewer cells than abilities.</summary>
    public UIPSlotAbilityCell? Source { get; set; }

    /// <summary>Makes a copy of the template under the given parent.</summary>
    public Func<RectTransform, UIPSlotAbilityCell>? MakeCell { get; set; }

    public UIPPopupAbilityDetail? PopupDetail { get; set; }

    public UIPPageAbilityAlarm? NewMark { get; set; }

    private readonly List<UIPSlotAbilityCell> _cells = new();

    /// <summary>The cells under <see cref="ItemRoot"/> after the last fill, shown or not.</summary>
    public IReadOnlyList<UIPSlotAbilityCell> Cells => _cells;

    protected override void Start() => RefreshUI(false);

    /// <summary>Fills a cell per ability of the page's kind, reusing the cells there are; surplus cells are hidden.</summary>
    public void RefreshUI(bool refreshAlarm)
    {
        Source?.Entity.SetActive(true);
        List<AbilityGeneral> rows = AbilityManager.Instance.GetAbilities(AbilityTypeEnum);
        _cells.Clear();
        if (ItemRoot is not null)
        {
            Transform root = ItemRoot.Entity.Transform;
            for (int i = 0; i < root.ChildCount; i++)
            {
                if (root.GetChild(i).Entity.GetComponent<UIPSlotAbilityCell>() is { } cell)
                    _cells.Add(cell);
            }
            for (int i = 0; i < rows.Count; i++)
            {
                UIPSlotAbilityCell cell;
                if (i < _cells.Count)
                    cell = _cells[i];
                else if (MakeCell is not null)
                    _cells.Add(cell = MakeCell(ItemRoot));
                else
                    break;
                cell.Entity.SetActive(true);
                cell.Reset(new UpgradableAbilityGeneral(rows[i], OnClickAbility));
            }
            for (int i = rows.Count; i < _cells.Count; i++)
                _cells[i].Entity.SetActive(false);
        }
        if (Source is not null && !_cells.Contains(Source))
            Source.Entity.SetActive(false);
        if (refreshAlarm && NewMark.IsAlive())
            NewMark.RefreshAlarm();
    }

    public void OnClickAbility(AbilityGeneral ability)
    {
        if (PopupDetail.IsAlive())
            PopupDetail.Show(new UpgradableAbility(ability));
    }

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
