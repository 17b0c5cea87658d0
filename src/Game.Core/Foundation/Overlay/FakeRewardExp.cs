namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// One experience display of the reward screens: the account's or a character's level and experience before
/// and after a change, shown as a filling bar.
/// </summary>
public sealed class FakeRewardExp
{
    /// <summary>The <see cref="Target"/> of an account display.</summary>
    public const int AccountTarget = -1;

    /// <summary>An account display.</summary>
    public FakeRewardExp(int fromExp, int fromLevel, int toExp, int toLevel)
        : this(AccountTarget, fromExp, fromLevel, toExp, toLevel)
    {
    }

    /// <summary>A display of the character <paramref name="characterId"/>.</summary>
    public FakeRewardExp(int characterId, int fromExp, int fromLevel, int toExp, int toLevel)
    {
        rewardType = characterId == AccountTarget ? RewardType.AccountExp : RewardType.CharacterExp;
        targetId = characterId;
        FromExp = fromExp;
        FromLevel = fromLevel;
        ToExp = toExp;
        ToLevel = toLevel;
    }

    /// <summary>What gained: the names are those the display's caption keys end in.</summary>
    public enum RewardType
    {
        Unknown = 0,
        CharacterExp = 1,
        AccountExp = 2,
    }

    public RewardType rewardType { get; set; }

    /// <summary>The character id, or <see cref="AccountTarget"/> for the account.</summary>
    public int targetId { get; }

    public int Target => targetId;

    public bool IsAccount => rewardType == RewardType.AccountExp;

    public int FromExp { get; set; }

    public int FromLevel { get; set; }

    public int ToExp { get; set; }

    public int ToLevel { get; set; }
}
