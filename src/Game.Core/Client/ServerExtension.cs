using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Collections;
using GameData;
using Ondravel.Engine.Logging;
using Tarnwick.Analytics;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// Applies every parsed server response to the in-memory account before the caller sees it, so a page that
/// refreshes in its completion callback already reads the new state. A response carries the account's new state
/// (the whole wallet, absolute level and experience, whole records); the client never works server state out
/// itself. Rewards are applied (unlocks, new characters, artifacts) and queued on the overlay's reward display;
/// the rewards of a refused response are applied too, as the server may grant something with a refusal.
/// </summary>
public static class ServerExtension
{
    /// <summary>Runs the rule of the response's type; any other type is only warned about.</summary>
    public static void ProcessAfterReceiveResponse<T>(T data)
        where T : IMessage
    {
        switch (data)
        {
            case LoginResponse r: ProcessAfterReceiveResponse(r); break;
            case UpgradeAbilityResponse r: ProcessAfterReceiveResponse(r); break;
            case UpgradeCharacterResponse r: ProcessAfterReceiveResponse(r); break;
            case SetMasteryResponse r: ProcessAfterReceiveResponse(r); break;
            case BuyProductResponse r: ProcessAfterReceiveResponse(r); break;
            case SaveAfterPlayResponse r: ProcessAfterReceiveResponse(r); break;
            case GetDailyQuestResponse r: ProcessAfterReceiveResponse(r); break;
            case EnterPlayResponse r: ProcessAfterReceiveResponse(r); break;
            case GetRankingAttendanceResponse r: ProcessAfterReceiveResponse(r); break;
            case GetRankingRewardResponse r: ProcessAfterReceiveResponse(r); break;
            case SetNicknameResponse r: ProcessAfterReceiveResponse(r); break;
            case UpgradeArtifactResponse r: ProcessAfterReceiveResponse(r); break;
            case GetFixedTermDailyRewardResponse r: ProcessAfterReceiveResponse(r); break;
            case RerollResponse r: ProcessAfterReceiveResponse(r); break;
            case MultiplyRewardResponse r: ProcessAfterReceiveResponse(r); break;
            case GetAttendanceRewardResponse r: ProcessAfterReceiveResponse(r); break;
            default:
                Log.Warning("type " + typeof(T).Name + " is unsupported response type");
                break;
        }
    }

    /// <summary>A successful login replaces the account.</summary>
    public static void ProcessAfterReceiveResponse(LoginResponse data)
    {
        if (!data.Success)
            return;
        if (data.User is null)
        {
            // Replacing the account with an empty one would sign the player into nothing.
            Log.Error("The login was accepted without an account record; the account is kept.");
            return;
        }
        AccountManager.SetUser(data.User);
    }

    public static void ProcessAfterReceiveResponse(UpgradeAbilityResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
        {
            account.SetAbilities(One(data.NewAbility));
            account.SetLevelExp(data.Level, data.Exp);
            account.SetWallet(data.Wallet);
            account.SetJournalClear(data.NewClearedJournalIds);
        }
        HandleReward(data.Rewards, true);
    }

    public static void ProcessAfterReceiveResponse(UpgradeCharacterResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
        {
            account.SetCharacters(One(data.NewCharacter));
            account.SetLevelExp(data.Level, data.Exp);
            account.SetWallet(data.Wallet);
            account.SetJournalClear(data.NewClearedJournalIds);
        }
        HandleReward(data.Rewards, true);
    }

    /// <summary>
    /// Level, experience, wallet and cleared journals; the rewards are queued without being shown (the artifact
    /// page shows them after its own upgrade display), and the new artifact record is the artifact page's to store.
    /// </summary>
    public static void ProcessAfterReceiveResponse(UpgradeArtifactResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
        {
            account.SetLevelExp(data.Level, data.Exp);
            account.SetWallet(data.Wallet);
            account.SetJournalClear(data.NewClearedJournalIds);
        }
        HandleReward(data.Rewards, false);
    }

    public static void ProcessAfterReceiveResponse(SetMasteryResponse data)
    {
        if (data.Success)
            AccountManager.CurrentUser?.SetWallet(data.Wallet);
        HandleReward(data.Rewards, true);
    }

    public static void ProcessAfterReceiveResponse(SetNicknameResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
            account.Nickname = data.Nickname;
    }

    /// <summary>The product states and the packs apply even to a refused purchase: they say what the shop offers now.</summary>
    public static void ProcessAfterReceiveResponse(BuyProductResponse data)
    {
        Account? account = AccountManager.CurrentUser;
        if (data.Success && account is not null)
        {
            account.SetWallet(data.Wallet);
            account.SetJournalClear(data.NewClearedJournalIds);
            account.SetDailyQuests(data.DailyQuests);
        }
        account?.SetDailyProducts(data.DailyProducts);
        account?.SetFixedTermProducts(data.FixedTermProducts);
        account?.SetBoughtOnce(data.BoughtOnce);
        HandleReward(data.RewardPacks, true);
    }

    /// <summary>
    /// The run's rewards are applied but not queued: the results page queues them when it is left, as they stand
    /// then (multiplied, when a multiplier was granted), so each popup shows what was credited.
    /// </summary>
    public static void ProcessAfterReceiveResponse(SaveAfterPlayResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
        {
            account.SetCharacters(One(data.NewCharacter));
            account.SetLevelExp(data.Level, data.Exp);
            account.SetWallet(data.Wallet);
            account.SetJournalClear(data.NewClearedJournalIds);
            account.SetDailyQuests(data.DailyQuests);
        }
        ApplyReward(data.Rewards);
    }

    public static void ProcessAfterReceiveResponse(GetDailyQuestResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
        {
            if (data.Wallet is not null)
                account.SetWallet(data.Wallet);
            account.SetDailyQuests(data.DailyQuests);
        }
        HandleReward(data.Rewards, true);
    }

    public static void ProcessAfterReceiveResponse(EnterPlayResponse data)
    {
        if (data.Success)
            AccountManager.CurrentUser?.SetJournalClear(data.NewClearedJournalIds);
    }

    /// <summary>The attendance board changes nothing of the account.</summary>
    public static void ProcessAfterReceiveResponse(GetRankingAttendanceResponse data)
    {
    }

    public static void ProcessAfterReceiveResponse(GetRankingRewardResponse data)
    {
        if (data.Success && data.Wallet is not null)
            AccountManager.CurrentUser?.SetWallet(data.Wallet);
        HandleReward(data.Rewards, true);
    }

    public static void ProcessAfterReceiveResponse(GetFixedTermDailyRewardResponse data)
    {
        if (data.Success && AccountManager.CurrentUser is { } account)
        {
            account.SetWallet(data.Wallet);
            account.SetFixedTermProducts(data.FixedTermProducts);
        }
        HandleReward(data.Rewards, true);
    }

    public static void ProcessAfterReceiveResponse(RerollResponse data)
    {
        if (data.Success)
            AccountManager.CurrentUser?.SetWallet(data.Wallet);
    }

    public static void ProcessAfterReceiveResponse(MultiplyRewardResponse data)
    {
        if (data.Success)
            AccountManager.CurrentUser?.SetWallet(data.Wallet);
    }

    /// <summary>A refused attendance claim changes nothing, its packs included.</summary>
    public static void ProcessAfterReceiveResponse(GetAttendanceRewardResponse data)
    {
        if (!data.Success)
            return;
        if (AccountManager.CurrentUser is { } account)
        {
            account.SetWallet(data.Wallet);
            account.SetAttendance(data.NewAttendance);
        }
        HandleReward(data.RewardPacks, true);
    }

    /// <summary>Applies a plain reward list and, when asked, plays the overlay's pending reward displays.</summary>
    public static void HandleReward(RepeatedField<Reward> singlePack, bool showRewards)
    {
        ParseReward(singlePack);
        if (showRewards)
            ClientOverlay.ShowRewards();
    }

    /// <summary>Applies each pack by its tag (a plain list, or an opened artifact box) and, when asked, plays the displays.</summary>
    public static void HandleReward(RepeatedField<RewardPack> packs, bool showRewards)
    {
        foreach (RewardPack pack in packs)
        {
            switch (pack.Tag)
            {
                case RewardPack.Types.Tag.Single:
                    ParseReward(pack.Rewards);
                    break;
                case RewardPack.Types.Tag.ArtifactBox:
                    ParseRewardArtifactBox(pack.Rewards);
                    break;
                default:
                    Log.Warning("unhandled reward tag: " + pack.Tag);
                    break;
            }
        }
        if (showRewards)
            ClientOverlay.ShowRewards();
    }

    /// <summary>Applies one plain reward list to the account and queues all of it for display.</summary>
    public static void ParseReward(RepeatedField<Reward> rewards)
    {
        ApplyReward(rewards);
        ClientOverlay.AppendRewards(rewards);
    }

    /// <summary>Applies one plain reward list to the account without showing it (unlocks, characters, artifacts).</summary>
    public static void ApplyReward(RepeatedField<Reward> rewards)
    {
        var unlockKeys = new List<string>();
        Account? account = AccountManager.CurrentUser;
        foreach (Reward reward in rewards)
        {
            switch (reward.RewardType)
            {
                case RewardType.Enumeration.Unlock:
                    if (ContentUnlockManager.Instance.IsLocked(reward.RewardParameter1))
                        unlockKeys.Add(reward.RewardParameter1);
                    break;
                case RewardType.Enumeration.Abilityeffect:
                case RewardType.Enumeration.Currency:
                    // Shown only: balances arrive in the response's own wallet.
                    break;
                case RewardType.Enumeration.Character:
                    GrantCharacter(account, (int)reward.RewardParameter2);
                    break;
                case RewardType.Enumeration.Artifact:
                    AddArtifact(account, reward);
                    break;
                default:
                    Log.Error("unhandled reward type: " + reward.RewardType);
                    break;
            }
        }
        if (unlockKeys.Count > 0)
            ContentUnlockManager.Instance.UpdateUnlocks(unlockKeys);
    }

    /// <summary>
    /// Applies one opened artifact box and hands it to the overlay's box opening: currencies shown first, then
    /// artifacts (an overflow is shown but not added). The last box id wins; anything else in a box is ignored.
    /// </summary>
    public static void ParseRewardArtifactBox(RepeatedField<Reward> rewards)
    {
        string boxId = "";
        var currencies = new List<Reward>();
        var artifacts = new List<Reward>();
        Account? account = AccountManager.CurrentUser;
        foreach (Reward reward in rewards)
        {
            switch (reward.RewardType)
            {
                case RewardType.Enumeration.Currency:
                    currencies.Add(reward);
                    break;
                case RewardType.Enumeration.Artifactbox:
                    boxId = reward.RewardParameter1;
                    break;
                case RewardType.Enumeration.Artifact:
                    artifacts.Add(reward);
                    AddArtifact(account, reward);
                    break;
                case RewardType.Enumeration.ArtifactOverflow:
                    artifacts.Add(reward);
                    break;
            }
        }
        ClientOverlay.SetArtifactBoxRewards(boxId, currencies, artifacts);
    }

    /// <summary>One popup per unlocked content, naming it; the same text goes to the log.</summary>
    public static void ShowUnlockNotification(List<string> unlockedKeys)
    {
        ArgumentNullException.ThrowIfNull(unlockedKeys);
        foreach (string key in unlockedKeys)
        {
            string text = TextTranslation.TryTranslation("${notice.unlock}", ContentUnlockManager.Instance.GetUnlockedContentName(key));
            ClientOverlay.ShowOneButtonPopup(text, "", null, true);
            Log.Info(text);
        }
    }

    private static void GrantCharacter(Account? account, int characterId)
    {
        if (account is not null && account.GetCharacterData(characterId) is null)
        {
            account.SetCharacterData(new CharacterData { Id = characterId, Level = 1, Exp = 0 });
            ContentUnlockManager.Instance.SetNewContent(ContentUnlocks.AsKeyCharacter(characterId.ToString(CultureInfo.InvariantCulture)));
        }
        TWAnalytics.LogEvent("e_get_character", "IdGetCharacter", (long)characterId);
    }

    private static void AddArtifact(Account? account, Reward reward)
    {
        if (int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int artifactId))
            account?.AddArtifact(artifactId, (int)reward.RewardParameter2);
        else
            Log.Error("artifact reward without an artifact id: \"" + reward.RewardParameter1 + "\"");
    }

    // A record the server sends alone, as the list the account's setters take; a missing one changes nothing.
    private static T[] One<T>(T? record) where T : class => record is null ? [] : [record];
}
