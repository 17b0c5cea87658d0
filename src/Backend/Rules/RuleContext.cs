using System.Globalization;
using GameData;
using Google.Protobuf.Collections;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Rules;

/// <summary>
/// One request's work on one account: the account as loaded (changed in place and saved only when the request
/// succeeds), the store transaction, the time, and what the request granted so far. Every reward given here is
/// also stored on the account the way the client applies it (unlocks, characters, artifacts, currencies).
/// </summary>
public sealed class RuleContext
{
    public static readonly Wallet.Types.CurrencyType[] WalletOrder =
    [
        Wallet.Types.CurrencyType.Coin, Wallet.Types.CurrencyType.Cash, Wallet.Types.CurrencyType.MasteryPoint,
        Wallet.Types.CurrencyType.QuestTicket, Wallet.Types.CurrencyType.RerollTicket, Wallet.Types.CurrencyType.ExpPotion,
        Wallet.Types.CurrencyType.GrindingStone,
    ];

    public RuleContext(GameRules rules, IStoreSession store, StoredAccount account, long nowMs, Random random,
        System.Security.Cryptography.ECDsa? storeKey = null)
    {
        StoreKey = storeKey;
        Rules = rules;
        Store = store;
        Account = account;
        NowMs = nowMs;
        Random = random;
    }

    public GameRules Rules { get; }
    public IStoreSession Store { get; }
    public StoredAccount Account { get; }
    public User User => Account.User;
    public long NowMs { get; }
    public long Now => NowMs / 1000;
    public int NowSeconds => (int)Math.Clamp(Now, 0, int.MaxValue);
    public Random Random { get; }

    /// <summary>The local store's public key for receipts; null when the server was given none.</summary>
    public System.Security.Cryptography.ECDsa? StoreKey { get; }

    /// <summary>The UTC day of <see cref="Now"/>; days turn at 00:00 UTC.</summary>
    public int Today => (int)(Now / 86400);

    /// <summary>When the next day begins, in Unix seconds.</summary>
    public int NextDayTurn => (int)Math.Min(int.MaxValue, (Today + 1L) * 86400);

    public List<int> ClearedJournals { get; } = [];
    public SortedDictionary<int, DailyQuestData> ChangedQuests { get; } = [];

    public int Currency(Wallet.Types.CurrencyType type)
    {
        foreach (Wallet.Types.CurrencyPair pair in User.Wallet.Currencies)
        {
            if (pair.Type == type)
                return pair.Amount;
        }
        return 0;
    }

    public void AddCurrency(Wallet.Types.CurrencyType type, long amount)
    {
        foreach (Wallet.Types.CurrencyPair pair in User.Wallet.Currencies)
        {
            if (pair.Type == type)
            {
                pair.Amount = (int)Math.Clamp(pair.Amount + amount, 0, int.MaxValue);
                return;
            }
        }
        User.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = type, Amount = (int)Math.Clamp(amount, 0, int.MaxValue) });
    }

    /// <summary>Takes the amount when the wallet holds it; false (and nothing taken) otherwise.</summary>
    public bool TrySpend(Wallet.Types.CurrencyType type, long amount)
    {
        if (amount < 0 || Currency(type) < amount)
            return false;
        AddCurrency(type, -amount);
        return true;
    }

    public Wallet WalletCopy() => User.Wallet.Clone();

    public bool IsUnlocked(string key) =>
        Rules.UnlocksByKey.TryGetValue(key, out ContentsUnlock? row) && User.UnlockIds.Contains(row.UnlockId);

    public bool HasAdFree => Rules.Tables.Unlocks.Any(u => u.Type == ContentsUnlock.Types.ContentType.Adremove && User.UnlockIds.Contains(u.UnlockId));

    public int UnlockedArtifactSlots => Rules.Tables.Unlocks.Count(u =>
        u.Type == ContentsUnlock.Types.ContentType.ArtifactSlot && User.UnlockIds.Contains(u.UnlockId));

    /// <summary>The play bonus of one kind in percent, summed over the account's unlocks of that kind.</summary>
    public int PlayBonusPercent(ContentsUnlock.Types.ContentType type) => Rules.Tables.Unlocks
        .Where(u => u.Type == type && User.UnlockIds.Contains(u.UnlockId))
        .Sum(u => int.TryParse(u.ContentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent) ? Math.Max(0, percent) : 0);

    /// <summary>Grants rewards as one plain list (artifact boxes opened into their contents); returns the list to send.</summary>
    public List<Reward> GrantPlain(IEnumerable<Reward> rewards)
    {
        var sent = new List<Reward>();
        foreach (Reward reward in rewards)
        {
            if (reward.RewardType == RewardType.Enumeration.Artifactbox)
            {
                for (int i = 0; i < Math.Max(1, (int)reward.RewardParameter2); i++)
                    sent.AddRange(OpenBox(reward.RewardParameter1, includeBoxMark: false));
                continue;
            }
            if (Grant(reward))
                sent.Add(reward.Clone());
        }
        return sent;
    }

    /// <summary>Grants rewards as packs: plain ones in one SINGLE pack, each artifact box as its own ARTIFACT_BOX pack.</summary>
    public List<RewardPack> GrantPacks(IEnumerable<Reward> rewards)
    {
        var single = new RewardPack { Tag = RewardPack.Types.Tag.Single };
        var packs = new List<RewardPack>();
        foreach (Reward reward in rewards)
        {
            if (reward.RewardType == RewardType.Enumeration.Artifactbox)
            {
                for (int i = 0; i < Math.Max(1, (int)reward.RewardParameter2); i++)
                {
                    var box = new RewardPack { Tag = RewardPack.Types.Tag.ArtifactBox };
                    box.Rewards.AddRange(OpenBox(reward.RewardParameter1, includeBoxMark: true));
                    packs.Add(box);
                }
                continue;
            }
            if (Grant(reward))
                single.Rewards.Add(reward.Clone());
        }
        if (single.Rewards.Count > 0)
            packs.Insert(0, single);
        return packs;
    }

    /// <summary>Adds account experience; each level reached grants its rewards into <paramref name="rewards"/>.</summary>
    public void AddAccountExp(long amount, List<Reward> rewards)
    {
        if (amount <= 0)
            return;
        int before = User.Level;
        User.Exp = (int)Math.Clamp(User.Exp + amount, 0, int.MaxValue);
        int after = Math.Max(before, Rules.AccountLevelFor(User.Exp));
        User.Level = after;
        foreach (AccountLevel row in Rules.Tables.AccountLevels.Where(r => r.AccountLevel_ > before && r.AccountLevel_ <= after).OrderBy(r => r.AccountLevel_))
            rewards.AddRange(GrantPlain(row.Reward));
    }

    /// <summary>Unlocks every content whose condition now holds; each is sent as an UNLOCK reward. Newly open quest slots get a quest.</summary>
    public void EvaluateUnlocks(List<Reward> rewards)
    {
        foreach (ContentsUnlock row in Rules.Tables.Unlocks)
        {
            if (User.UnlockIds.Contains(row.UnlockId) || !Rules.ConditionHolds(row, User))
                continue;
            Unlock(row);
            rewards.Add(new Reward { RewardType = RewardType.Enumeration.Unlock, RewardParameter1 = row.Key });
        }
    }

    /// <summary>Marks newly met journal entries cleared and grants their rewards.</summary>
    public void EvaluateJournals(List<Reward> rewards, Func<Journal, bool> met)
    {
        foreach (Journal journal in Rules.Tables.Journals)
        {
            if (User.Journals.TryGetValue(journal.JournalId, out JournalData? record) && record.Cleared)
                continue;
            if (!met(journal))
                continue;
            User.Journals[journal.JournalId] = new JournalData { Cleared = true, Count = record?.Count ?? 0 };
            ClearedJournals.Add(journal.JournalId);
            rewards.AddRange(GrantPlain(journal.JournalRewards));
        }
    }

    /// <summary>Whether a slot is open (its DAILY_QUEST_SLOT unlock is held).</summary>
    public bool IsQuestSlotOpen(int slot) => Rules.Tables.Unlocks.Any(u =>
        u.Type == ContentsUnlock.Types.ContentType.DailyQuestSlot && u.ContentParam == (slot + 1).ToString(CultureInfo.InvariantCulture)
        && User.UnlockIds.Contains(u.UnlockId));

    /// <summary>A quest drawn by weight, never <paramref name="except"/> nor one another slot holds, when others remain.</summary>
    public string DrawQuest(string except)
    {
        var held = new HashSet<string>(User.DailyQuests.Values.Select(q => q.QuestId), StringComparer.Ordinal) { except };
        List<DailyQuest> pool = Rules.Tables.Quests.Where(q => q.Weight > 0 && !held.Contains(q.QuestId)).ToList();
        if (pool.Count == 0)
            pool = Rules.Tables.Quests.Where(q => q.Weight > 0 && q.QuestId != except).ToList();
        if (pool.Count == 0)
            return "";
        int roll = Random.Next(pool.Sum(q => q.Weight));
        foreach (DailyQuest quest in pool)
        {
            roll -= quest.Weight;
            if (roll < 0)
                return quest.QuestId;
        }
        return pool[^1].QuestId;
    }

    public void SetQuest(int slot, DailyQuestData record)
    {
        User.DailyQuests[slot] = record;
        ChangedQuests[slot] = record.Clone();
    }

    public bool HasCharacter(int id) => User.Characters.Any(c => c.Id == id);

    public CharacterData? Character(int id) => User.Characters.FirstOrDefault(c => c.Id == id);

    private void Unlock(ContentsUnlock row)
    {
        User.UnlockIds.Add(row.UnlockId);
        if (row.Type == ContentsUnlock.Types.ContentType.DailyQuestSlot
            && int.TryParse(row.ContentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
            && number >= 1 && number <= Rules.DailyQuestSlots)
        {
            int slot = number - 1;
            if (!User.DailyQuests.TryGetValue(slot, out DailyQuestData? record) || record.Locked)
                SetQuest(slot, new DailyQuestData { QuestId = DrawQuest(""), QueuedAt = NowSeconds });
        }
    }

    // Stores one reward on the account; false for a reward that grants nothing here (it is then not sent).
    private bool Grant(Reward reward)
    {
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Currency:
                if (!TryCurrencyByName(reward.RewardParameter1, out Wallet.Types.CurrencyType type))
                    return false;
                AddCurrency(type, (long)reward.RewardParameter2);
                return true;
            case RewardType.Enumeration.Unlock:
                if (Rules.UnlocksByKey.TryGetValue(reward.RewardParameter1, out ContentsUnlock? row) && !User.UnlockIds.Contains(row.UnlockId))
                    Unlock(row);
                return true;
            case RewardType.Enumeration.Character:
            {
                int id = (int)reward.RewardParameter2;
                if (!Rules.Characters.ContainsKey(id))
                    return false;
                if (!HasCharacter(id))
                    User.Characters.Add(new CharacterData { Id = id, Level = 1, Exp = 0 });
                return true;
            }
            case RewardType.Enumeration.Artifact:
                return AddArtifact(reward.RewardParameter1, (int)reward.RewardParameter2);
            case RewardType.Enumeration.Accountexp:
                AddAccountExp((long)reward.RewardParameter2, []);
                return false;
            default:
                return false;
        }
    }

    private bool AddArtifact(string idText, int count)
    {
        if (!int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || !Rules.Artifacts.ContainsKey(id) || count <= 0)
            return false;
        if (User.Artifacts.TryGetValue(id, out ArtifactData? held))
            held.Count = (int)Math.Min(int.MaxValue, (long)held.Count + count);
        else
            User.Artifacts[id] = new ArtifactData { Count = count, Grade = 1 };
        return true;
    }

    // An opened box: its coins and its artifacts, drawn by rarity weight, every grade's minimum first.
    private List<Reward> OpenBox(string boxId, bool includeBoxMark)
    {
        var contents = new List<Reward>();
        if (!Rules.Boxes.TryGetValue(boxId, out ArtifactBoxInfo? box))
            return contents;
        if (includeBoxMark)
            contents.Add(new Reward { RewardType = RewardType.Enumeration.Artifactbox, RewardParameter1 = boxId, RewardParameter2 = 1 });
        int coins = box.GoldMax > box.GoldMin ? Random.Next(box.GoldMin, box.GoldMax + 1) : box.GoldMin;
        if (coins > 0)
        {
            var coin = new Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = "COIN", RewardParameter2 = coins };
            Grant(coin);
            contents.Add(coin);
        }
        int[] minimum = [box.MinCountGradeC, box.MinCountGradeB, box.MinCountGradeA, box.MinCountGradeS];
        int[] weight = [box.WeightGradeC, box.WeightGradeB, box.WeightGradeA, box.WeightGradeS];
        var rarities = new List<int>();
        for (int grade = 0; grade < 4; grade++)
        {
            for (int i = 0; i < minimum[grade]; i++)
                rarities.Add(grade + 1);
        }
        int totalWeight = weight.Sum();
        while (rarities.Count < box.TotalCount && totalWeight > 0)
        {
            int roll = Random.Next(totalWeight);
            int grade = 0;
            while (roll >= weight[grade])
                roll -= weight[grade++];
            rarities.Add(grade + 1);
        }
        var counts = new SortedDictionary<int, int>();
        foreach (int rarity in rarities)
        {
            List<ArtifactGeneral> pool = Rules.Tables.Artifacts.Where(a => a.Rarity == rarity).ToList();
            if (pool.Count == 0)
                continue;
            int id = pool[Random.Next(pool.Count)].ArtifactId;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        foreach ((int id, int count) in counts)
        {
            var artifact = new Reward
            {
                RewardType = RewardType.Enumeration.Artifact,
                RewardParameter1 = id.ToString(CultureInfo.InvariantCulture),
                RewardParameter2 = count,
            };
            AddArtifact(artifact.RewardParameter1, count);
            contents.Add(artifact);
        }
        return contents;
    }

    // Reward texts name currencies as the schema does ("COIN", "CASH" ...).
    public static bool TryCurrencyByName(string name, out Wallet.Types.CurrencyType type)
    {
        Google.Protobuf.Reflection.EnumValueDescriptor? value = Wallet.Descriptor.EnumTypes[0].FindValueByName(name);
        type = value is null ? Wallet.Types.CurrencyType.Unknown : (Wallet.Types.CurrencyType)value.Number;
        return value is not null && value.Number != 0;
    }

    /// <summary>A wallet holding every currency in the fixed order, at the given amounts.</summary>
    public static Wallet NewWallet(Func<Wallet.Types.CurrencyType, int> amount)
    {
        var wallet = new Wallet();
        foreach (Wallet.Types.CurrencyType type in WalletOrder)
            wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = type, Amount = Math.Max(0, amount(type)) });
        return wallet;
    }

    /// <summary>A copy of a repeated field, for responses.</summary>
    public static RepeatedField<T> Copy<T>(IEnumerable<T> items)
    {
        var field = new RepeatedField<T>();
        field.AddRange(items);
        return field;
    }
}
