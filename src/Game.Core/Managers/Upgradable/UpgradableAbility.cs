using GameData;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers.Upgradable;

/// <summary>
/// A permanent ability as the lobby's lists and its information popup show it: the table row together with the
/// account's grade, read once when the item is made. The screens make new items when they refresh.
/// </summary>
public class UpgradableAbility : IUpgradableUiItem
{
    static UpgradableAbility() => EngineState.Resetting += ResetInfoPopup;

    private static readonly Action<UpgradableAbility> s_noPopup =
        static item => Log.Warning("No ability information popup to show ability " + item.Id);

    public UpgradableAbility(AbilityGeneral data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Id = data.AbilityId;
        Type = data.AbilityType;
        Name = data.AbilityName;
        Description = data.AbilityDescription;
        resourcePath = data.AbilityResourcePath;
        Grade = GradeOnAccount(data.AbilityId);
        MaxGrade = AbilityManager.Instance.GetAbilityMaxLevel(data.AbilityId);
    }

    /// <summary>Opens the lobby's ability information popup for an item; the popup sets this when it is made.</summary>
    public static Action<UpgradableAbility> InfoPopup { get; set; } = s_noPopup;

    public int Id { get; set; }

    public virtual AbilityType.Enumeration Type { get; set; }

    public string Name { get; set; }

    public string Description { get; set; }

    public string resourcePath { get; set; }

    /// <summary>The account's grade of the ability; 0 without an account or without a record of it.</summary>
    public int Grade { get; set; }

    public int MaxGrade { get; set; }

    /// <summary>Abilities have no experience.</summary>
    public int Exp { get; set; }

    public int MaxExp { get; set; }

    /// <summary>The sprite at <see cref="resourcePath"/>, looked up on every call; none when nothing is there.</summary>
    public UISprite? GetThumbnail() => LoadSprite(resourcePath);

    public virtual void ShowDescriptionPopup() => InfoPopup(this);

    /// <summary>A sprite by resource path; an empty path names none (and is not worth a refused-path error).</summary>
    public static UISprite? LoadSprite(string? path) => string.IsNullOrEmpty(path) ? null : UISprite.Load(path);

    internal static void ResetInfoPopup() => InfoPopup = s_noPopup;

    private static int GradeOnAccount(int abilityId)
    {
        User? record = AccountManager.CurrentUser?.Data;
        if (record is null)
            return 0;
        foreach (AbilityData ability in record.Abilities)
        {
            if (ability.Id == abilityId)
                return ability.Grade;
        }
        return 0;
    }
}
