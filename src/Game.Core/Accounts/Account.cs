using Tarnwick.Analytics;
using Google.Protobuf.Collections;
using GameData;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Accounts;

/// <summary>
/// The player's account as the game server last reported it: one <see cref="User"/> record with change events
/// for the screens and badges. Only <see cref="AccountManager.SetUser"/> makes one; the server's response rules
/// write into it through the setters, which raise their events after the record has changed.
/// </summary>
/// <remarks>
/// The server always sends a wallet and daily products, but a record without them still reads safely: a
/// missing wallet holds 0 of every currency, missing daily products have expiration 0 ("not known").
/// </remarks>
public sealed class Account
{
    public const string kDailyProductExpiration = "dailyproduct.expiration";
    public const string kDailyProductNew = "dailyproduct.new";

    /// <summary>The starting wizard, looked for when the account owns no character at all.</summary>
    private const int FallbackCharacterId = 93;

    internal Account(User? data) => Data = data;

    /// <summary>The whole account record; none only when a login reported success without one.</summary>
    public User? Data { get; set; }

    /// <summary>Raised with the new wallet when it differs from the one held before.</summary>
    public event Action<Wallet>? OnWalletChanged;

    /// <summary>Raised with the level, the cumulative experience and the progress within the level.</summary>
    public event Action<int, int, float>? OnExpChanged;

    public event Action? OnJournalCleared;

    /// <summary>Raised once for every daily-quest slot stored.</summary>
    public event Action? OnDailyQuestChanged;

    /// <summary>
    /// While set, a character whose level did not change gets no experience display (the character upgrade
    /// panel shows its own bar while it is open).
    /// </summary>
    public bool SetIgnoreJustExpRewardNotGradeUp { get; set; }

    public string? Nickname
    {
        get => Data?.Nickname;
        set
        {
            if (Data is not null && value is not null)
                Data.Nickname = value;
        }
    }

    /// <summary>The account level; -1 without a record.</summary>
    public int Level => Data?.Level ?? -1;

    /// <summary>The cumulative account experience; -1 without a record.</summary>
    public int Exp => Data?.Exp ?? -1;

    public CharacterData? GetCharacterData(int id)
    {
        if (Data is null)
            return null;
        foreach (CharacterData character in Data.Characters)
        {
            if (character.Id == id)
                return character;
        }
        return null;
    }

    /// <summary>A new list of the owned characters in record order.</summary>
    public List<CharacterData> GetCharacterData() => Data is null ? new List<CharacterData>() : new List<CharacterData>(Data.Characters);

    /// <summary>The owned character with the lowest id; without any, the current account's character 93, if owned.</summary>
    public CharacterData? GetDefaultCharacter()
    {
        CharacterData? lowest = null;
        if (Data is not null)
        {
            foreach (CharacterData character in Data.Characters)
            {
                if (lowest is null || character.Id < lowest.Id)
                    lowest = character;
            }
        }
        return lowest ?? AccountManager.CurrentUser?.GetCharacterData(FallbackCharacterId);
    }

    /// <summary>The whole effect of the account's grade of a permanent ability; empty when it has no record of it.</summary>
    public List<Reward> GetAbilityBenefit(int id)
    {
        AbilityData? ability = FindAbility(id);
        return ability is null ? new List<Reward>() : AbilityManager.Instance.GetAccumulatedBenefit(id, ability.Grade, null, null);
    }

    /// <summary>"{id:grade,...}" over the account's abilities of one type, in record order; "{}" for none (an analytics parameter).</summary>
    public string GetAbilityBenefits(AbilityType.Enumeration byType)
    {
        var ids = new HashSet<int>();
        foreach (AbilityGeneral row in AbilityManager.Instance.GetAbilities(byType))
            ids.Add(row.AbilityId);
        var text = new System.Text.StringBuilder("{");
        if (Data is not null)
        {
            foreach (AbilityData ability in Data.Abilities)
            {
                if (!ids.Contains(ability.Id))
                    continue;
                if (text.Length > 1)
                    text.Append(',');
                text.Append(ability.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(':')
                    .Append(ability.Grade.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return text.Append('}').ToString();
    }

    /// <summary>The amount of the first wallet pair of that currency; 0 without one (or without a wallet).</summary>
    public int GetCurrency(Wallet.Types.CurrencyType currencyType)
    {
        RepeatedField<Wallet.Types.CurrencyPair>? pairs = Data?.Wallet?.Currencies;
        if (pairs is null)
            return 0;
        foreach (Wallet.Types.CurrencyPair pair in pairs)
        {
            if (pair.Type == currencyType)
                return pair.Amount;
        }
        return 0;
    }

    public int GetMasteryPoint() => GetCurrency(Wallet.Types.CurrencyType.MasteryPoint);

    /// <summary>The level of the first mastery record with that id; 0 without one.</summary>
    public int GetMasteryLevel(int id)
    {
        if (Data is null)
            return 0;
        foreach (MasteryData mastery in Data.Mastery)
        {
            if (mastery.Id == id)
                return mastery.Level;
        }
        return 0;
    }

    public List<MasteryData> GetMasteryList() => Data is null ? new List<MasteryData>() : new List<MasteryData>(Data.Mastery);

    /// <summary>The unlock ids the server reported, read-only; none without a record.</summary>
    public IReadOnlyList<int>? GetUnlocks() => Data?.UnlockIds;

    public bool IsDailyProductNew() => UserPrefs.GetInt(kDailyProductNew, 0) > 0;

    /// <summary>The account's own folder under the accounts folder; none for a uid that cannot name a folder.</summary>
    public string? GetPath() => Data is null ? null : AccountManager.GetPath(Data.Uid);

    /// <summary><see cref="GetPath()"/>, or the empty text when there is none.</summary>
    public string GetDirectory() => GetPath() ?? "";

    /// <summary>Stores the given characters, replacing records of the same id, and queues their experience displays.</summary>
    public void SetCharacters(IEnumerable<CharacterData>? characters)
    {
        if (Data is null || characters is null)
            return;
        foreach (CharacterData given in characters)
        {
            if (given is null)
                continue;
            var display = new FakeRewardExp(given.Id, 0, 0, given.Exp, given.Level);
            CharacterData? held = GetCharacterData(given.Id);
            if (held is not null)
            {
                display.FromLevel = held.Level;
                display.FromExp = held.Exp;
                Data.Characters.Remove(held);
            }
            Data.Characters.Add(given);

            bool full = AccountTableLinks.IsCharacterMaxLevel(display.FromLevel)
                && display.FromExp >= AccountTableLinks.GetCharacterMaxExpOnCurrentLevel(display.FromLevel);
            // A character the account did not have shows no bar; neither does one that could not grow.
            if (display.FromLevel <= 0 || full || display.FromExp == display.ToExp)
                continue;
            if (SetIgnoreJustExpRewardNotGradeUp && display.FromLevel == display.ToLevel)
                continue;
            ClientOverlay.AppendExpReward(display);
        }
    }

    /// <summary>Replaces the first record with the same id, or appends.</summary>
    public void SetCharacterData(CharacterData data)
    {
        if (Data is null || data is null)
            return;
        CharacterData? held = GetCharacterData(data.Id);
        if (held is not null)
            Data.Characters.Remove(held);
        Data.Characters.Add(data);
    }

    public void SetAbilities(IEnumerable<AbilityData>? abilities)
    {
        if (Data is null || abilities is null)
            return;
        foreach (AbilityData given in abilities)
        {
            if (given is null)
                continue;
            for (int i = 0; i < Data.Abilities.Count; i++)
            {
                if (Data.Abilities[i].Id == given.Id)
                {
                    Data.Abilities.RemoveAt(i);
                    break;
                }
            }
            Data.Abilities.Add(given);
        }
    }

    /// <summary>Replaces the whole mastery list; an absent list changes nothing.</summary>
    public void SetMastery(IEnumerable<MasteryData>? mastery)
    {
        if (Data is null || mastery is null)
            return;
        Data.Mastery.Clear();
        foreach (MasteryData given in mastery)
        {
            if (given is not null)
                Data.Mastery.Add(given);
        }
    }

    public void SetLevelExp(int level, int exp)
    {
        if (Data is null)
            return;
        int fromLevel = Data.Level;
        int fromExp = Data.Exp;
        Data.Level = level;
        Data.Exp = exp;
        if (fromExp != exp || fromLevel != level)
        {
            ClientOverlay.AppendExpReward(new FakeRewardExp(fromExp, fromLevel, exp, level));
            OnExpChanged?.Invoke(level, exp, AccountManager.GetCurrentExpRatio(level, exp));
        }
        if (fromLevel != level)
            TWAnalytics.LogFunnelEvent("f_account_level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetWallet(Wallet? wallet)
    {
        if (wallet is null)
        {
            Log.Error("Tried to set wallet data that is null.");
            return;
        }
        if (Data is null)
            return;
        bool equal = wallet.Equals(Data.Wallet);
        Data.Wallet = wallet;
        if (!equal)
            OnWalletChanged?.Invoke(wallet);
    }

    public void SetStage(int playedStage, UserStageData? data)
    {
        if (Data is null || data is null)
            return;
        Data.Stages[playedStage] = data;
    }

    /// <summary>Marks the journal entries cleared (making their records) and raises the journal event once.</summary>
    public void SetJournalClear(IEnumerable<int>? journalIds)
    {
        if (Data is null || journalIds is null)
            return;
        bool any = false;
        foreach (int id in journalIds)
        {
            if (!Data.Journals.TryGetValue(id, out JournalData? journal))
            {
                journal = new JournalData { Cleared = false, Count = 0 };
                Data.Journals.Add(id, journal);
            }
            journal.Cleared = true;
            AccountTableLinks.SetNewJournal(id);
            any = true;
        }
        if (any)
            OnJournalCleared?.Invoke();
    }

    public void SetJournalProgress(IDictionary<int, JournalData>? journals)
    {
        if (Data is null || journals is null)
            return;
        foreach (KeyValuePair<int, JournalData> entry in journals)
        {
            if (entry.Value is not null)
                Data.Journals[entry.Key] = entry.Value;
        }
    }

    public void SetDailyQuests(IDictionary<int, DailyQuestData>? dailyQuests)
    {
        if (dailyQuests is null)
            return;
        foreach (KeyValuePair<int, DailyQuestData> entry in dailyQuests)
            SetDailyQuestSlots(entry.Key, entry.Value);
    }

    /// <summary>Stores one slot; slots run from 0 to "dailyQuestMaxSlot" inclusive.</summary>
    public void SetDailyQuestSlots(int slot, DailyQuestData? data)
    {
        if (data is null || slot < 0 || Data is null || slot > ConstantValueManager.Instance.GetAsInt("dailyQuestMaxSlot"))
        {
            Log.Warning("Invalid data");
            return;
        }
        Data.DailyQuests[slot] = data;
        OnDailyQuestChanged?.Invoke();
    }

    public void SetAdProduct(string productId, AdProductData? adProduct)
    {
        if (Data is null || productId is null || adProduct is null)
            return;
        Data.AdProducts[productId] = adProduct;
    }

    /// <summary>Adds copies of an artifact; a first copy enters at grade 1 and is marked new.</summary>
    public void AddArtifact(int artifactId, int count)
    {
        if (Data is null)
            return;
        if (Data.Artifacts.TryGetValue(artifactId, out ArtifactData? held))
        {
            held.Count += count;
            return;
        }
        Data.Artifacts.Add(artifactId, new ArtifactData { Count = count, Grade = 1 });
        AccountTableLinks.SetNewArtifact(artifactId);
    }

    public void SetDailyProducts(DailyProductData? dailyProducts)
    {
        if (Data is null || dailyProducts is null)
            return;
        Data.DailyProducts = dailyProducts;
        UpdateDailyProductExpiration();
    }

    /// <summary>
    /// Remembers the daily products' expiration and lights the daily shop's badge when it is later than the
    /// one seen before. An unknown expiration (0, or no daily products) leaves both as they were, so the next
    /// real one is still compared with the last one seen.
    /// </summary>
    public void UpdateDailyProductExpiration()
    {
        int expiration = Data?.DailyProducts?.Expiration ?? 0;
        if (expiration == 0)
            return;
        int stored = UserPrefs.GetInt(kDailyProductExpiration, 0);
        UserPrefs.SetInt(kDailyProductExpiration, expiration);
        if (stored < expiration)
            UserPrefs.SetInt(kDailyProductNew, 1);
        SendDailyShopUpdated();
    }

    public void RemoveDailyProductNew()
    {
        UserPrefs.SetInt(kDailyProductNew, 0);
        SendDailyShopUpdated();
    }

    /// <summary>Replaces the fixed-term products; an absent or empty list keeps the old ones.</summary>
    public void SetFixedTermProducts(IReadOnlyCollection<FixedTermProductData>? products)
    {
        if (Data is null || products is null || products.Count == 0)
            return;
        Data.FixedTermProducts.Clear();
        foreach (FixedTermProductData product in products)
        {
            if (product is not null)
                Data.FixedTermProducts.Add(product);
        }
    }

    /// <summary>The one-shot products bought for good, whole; an empty list carries none (the list never shrinks).</summary>
    public void SetBoughtOnce(IReadOnlyCollection<string>? products)
    {
        if (Data is null || products is null || products.Count == 0)
            return;
        Data.BoughtOnce.Clear();
        Data.BoughtOnce.AddRange(products);
    }

    /// <summary>Whether the one-shot product <paramref name="productId"/> was bought for good.</summary>
    public bool HasBoughtOnce(string productId) => Data is not null && Data.BoughtOnce.Contains(productId);

    public void SetAttendance(AttendanceData? data)
    {
        if (Data is null || data is null)
            return;
        Data.Attendance = data;
    }

    private AbilityData? FindAbility(int id)
    {
        if (Data is null)
            return null;
        foreach (AbilityData ability in Data.Abilities)
        {
            if (ability.Id == id)
                return ability;
        }
        return null;
    }

    // The daily shop page and its badge listen on the message bus; it is not made for this.
    private static void SendDailyShopUpdated() =>
        SingletonComponent<UIMessageManager>.PickInstance?.Send(UIMessageKey.DailyShopUpdated);
}
