using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Mastery;
using Ondravel.Game.Core.Managers.Unlocks;
using static GameData.Wallet.Types;

namespace Ondravel.App;

/// <summary>
/// The fixed account the page previews sign in with, built in the program from the shipped tables and never sent
/// to a server: it owns a little of everything so that the pages show their states. Every character is owned at a
/// different level; abilities, masteries and artifacts at mixed grades (one artifact ready to upgrade, the rarest
/// one not owned); stage 101 cleared, 102 played and lost; world 1 and 2, the specialisation that a cleared stage 1-2 opens, the
/// first eight artifacts and the coin and experience play bonuses unlocked; no lobby artifact slot and no ad
/// removal, so a run has three usable slots and three locked ones and the rewarded-video buttons show. A preview
/// that needs more changes the record in <see cref="SignIn"/>'s callback before its page opens.
/// </summary>
public static class PreviewAccount
{
    public const string Uid = "preview-account";
    public const string Nickname = "Wanderer";
    public const int Level = 7;

    /// <summary>The character every preview plays (the starting wizard).</summary>
    public const int CharacterId = 93;

    /// <summary>The content unlocks the record holds: worlds, a specialisation, artifacts 1 to 8, both play bonuses.</summary>
    public static readonly IReadOnlyList<int> UnlockIds = [100, 101, 401, 501, 502, 503, 504, 505, 506, 507, 508, 601, 701];

    /// <summary>The currencies the record holds: enough for a paid reroll and an upgrade, two reroll tickets.</summary>
    public static readonly IReadOnlyList<(CurrencyType Type, int Amount)> Currencies =
    [
        (CurrencyType.Coin, 12_500),
        (CurrencyType.Cash, 340),
        (CurrencyType.MasteryPoint, 6),
        (CurrencyType.QuestTicket, 3),
        (CurrencyType.RerollTicket, 2),
        (CurrencyType.ExpPotion, 45),
        (CurrencyType.GrindingStone, 12),
    ];

    /// <summary>A new record from the loaded tables; the tables must be readable (the previews need game data).</summary>
    public static User Create()
    {
        AccountManager.ReloadDataTable();
        var user = new User
        {
            Uid = Uid,
            Uxt = 1,
            Nickname = Nickname,
            Level = Level,
            Exp = AccountManager.GetMaxExp(Level) + (AccountManager.GetMaxExp(Level + 1) - AccountManager.GetMaxExp(Level)) / 2,
            Wallet = new Wallet(),
        };
        foreach ((CurrencyType type, int amount) in Currencies)
            user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = type, Amount = amount });
        user.UnlockIds.AddRange(UnlockIds);
        AddCharacters(user);
        AddAbilities(user);
        AddMasteries(user);
        AddStages(user);
        AddArtifacts(user);
        AddJournals(user);
        return user;
    }

    /// <summary>
    /// Makes a new record the signed-in account, after <paramref name="adjust"/> changed it, and gives the account.
    /// The client's copy is all there is: pages that would call the server are previewed before their call.
    /// </summary>
    public static Account SignIn(Action<User>? adjust = null)
    {
        User user = Create();
        adjust?.Invoke(user);
        AccountManager.SetUser(user);
        ContentUnlockManager.Instance.ReloadAccountUnlocks();
        return AccountManager.CurrentUser!;
    }

    private static void AddCharacters(User user)
    {
        var characters = CharacterDataManager.Instance.GetInfo();
        characters.Sort(static (a, b) => a.CharacterId.CompareTo(b.CharacterId));
        int level = 12;
        foreach (CharacterGeneral character in characters)
        {
            user.Characters.Add(new CharacterData { Id = character.CharacterId, Level = level, Exp = 0 });
            level = Math.Max(1, level - 5);
        }
    }

    private static void AddAbilities(User user)
    {
        // Grades 1, 2, 3 in turn, so the cards show different pip counts; obelisks stay at the grade the run gives.
        AbilityType.Enumeration[] kinds = [AbilityType.Enumeration.Magic, AbilityType.Enumeration.Skill, AbilityType.Enumeration.Unique];
        foreach (AbilityType.Enumeration kind in kinds)
        {
            int turn = 0;
            foreach (AbilityGeneral ability in AbilityManager.Instance.GetAbilities(kind))
                user.Abilities.Add(new AbilityData { Id = ability.AbilityId, Grade = 1 + turn++ % 3 });
        }
    }

    private static void AddMasteries(User user)
    {
        // The first node mastered and the others begun: enough spent in tier 1 to open tier 2, and the node
        // below the mastered one ready to learn.
        int[] levels = [int.MaxValue, 2, 1];
        int next = 0;
        foreach (MasteryGeneral mastery in MasteryManager.Instance.ReadAllMastery())
        {
            if (mastery.MasteryTier <= 1 && next < levels.Length)
                user.Mastery.Add(new MasteryData { Id = mastery.MasteryId, Level = Math.Min(levels[next++], mastery.MasteryLevelMax) });
        }
    }

    /// <summary>The journal entries the record has cleared: the first stage (whose cut-scene replays) and the enemies defeated.</summary>
    public static readonly IReadOnlyList<int> ClearedJournals = [1, 2];

    private static void AddJournals(User user)
    {
        foreach (int id in ClearedJournals)
            user.Journals[id] = new JournalData { Cleared = true };
    }

    private static void AddStages(User user)
    {
        user.Stages[101] = new UserStageData { Cleared = true, KillCount = 512, PlayTime = 180 };
        user.Stages[102] = new UserStageData { Cleared = false, KillCount = 230, PlayTime = 145 };
    }

    private static void AddArtifacts(User user)
    {
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        var artifacts = tables.GetArtifacts();
        artifacts.Sort(static (a, b) => a.ArtifactId.CompareTo(b.ArtifactId));
        for (int i = 0; i < artifacts.Count - 1; i++)
        {
            ArtifactGeneral artifact = artifacts[i];
            int maxGrade = tables.GetArtifactMaxGrade(artifact.Rarity);
            int grade = i == artifacts.Count - 2 ? Math.Max(1, maxGrade) : Math.Clamp(1 + i % 3, 1, Math.Max(1, maxGrade));
            int needed = tables.GetArtifactUpgradeInfo((artifact.Rarity, grade + 1))?.ReqCount ?? 0;
            // The first one is ready to upgrade; the others are part-way to their next grade.
            int count = i == 0 ? needed : needed / 2;
            user.Artifacts[artifact.ArtifactId] = new ArtifactData { Grade = grade, Count = count };
        }
    }
}
