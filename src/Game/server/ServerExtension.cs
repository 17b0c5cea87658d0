using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Collections;
using GameData;
using Ondravel.Engine.Logging;

/// <summary>
/// Applies every parsed server response to the in-memory account before the caller sees it, so a page that
/// refreshes in its completion callback already reads the new state. Rewards are applied (unlocks, new
/// characters, artifacts) and queued on the overlay's reward display.
/// </summary>
public static class ServerExtension
{
    public static void ProcessAfterReceiveResponse<T>(T data)
        where T : IMessage
    {
        switch (data)
        {
            case LoginResponse login:
                ProcessAfterReceiveResponse(login);
                break;
            case UpgradeArtifactResponse upgradeArtifact:
                ProcessAfterReceiveResponse(upgradeArtifact);
                break;
            default:
                Log.Warning("type " + typeof(T).Name + " is unsupported response type");
                break;
        }
    }

    /// <summary>A successful login replaces the account.</summary>
    public static void ProcessAfterReceiveResponse(LoginResponse data)
    {
        if (data.Success)
            AccountManager.SetUser(data.User);
    }

    /// <summary>
    /// On success the account's level, experience, wallet and cleared journals; in every case the rewards,
    /// queued without being shown (the artifact page shows them after its own upgrade display). The new
    /// artifact record is the artifact page's to store.
    /// </summary>
    public static void ProcessAfterReceiveResponse(UpgradeArtifactResponse data)
    {
        Account? account = AccountManager.CurrentUser;
        if (data.Success && account is not null)
        {
            account.SetLevelExp(data.Level, data.Exp);
            account.SetWallet(data.Wallet);
            account.SetJournalClear(data.NewClearedJournalIds);
        }
        HandleReward(data.Rewards, false);
    }

    /// <summary>Applies a plain reward list and, when asked, plays the overlay's pending reward displays.</summary>
    public static void HandleReward(RepeatedField<Reward> singlePack, bool showRewards)
    {
        ParseReward(singlePack);
        if (showRewards)
            ClientOverlay.ShowRewards();
    }

    /// <summary>Applies one plain reward list to the account and queues all of it for display.</summary>
    public static void ParseReward(RepeatedField<Reward> rewards)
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
                    if (int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int artifactId))
                        account?.AddArtifact(artifactId, (int)reward.RewardParameter2);
                    else
                        Log.Error("artifact reward without an artifact id: \"" + reward.RewardParameter1 + "\"");
                    break;
                default:
                    Log.Error("unhandled reward type: " + reward.RewardType);
                    break;
            }
        }
        if (unlockKeys.Count > 0)
            ContentUnlockManager.Instance.UpdateUnlocks(unlockKeys);
        ClientOverlay.AppendRewards(rewards);
    }

    private static void GrantCharacter(Account? account, int characterId)
    {
        if (account is null || account.GetCharacterData(characterId) is not null)
            return;
        account.SetCharacterData(new CharacterData { Id = characterId, Level = 1, Exp = 0 });
        ContentUnlockManager.Instance.SetNewContent(ContentUnlocks.AsKeyCharacter(characterId.ToString(CultureInfo.InvariantCulture)));
    }
}
