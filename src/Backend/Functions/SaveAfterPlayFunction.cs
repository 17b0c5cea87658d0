using System.Globalization;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "saveAfterPlay": the report of the open run of that stage and character. Every gain is the server's: coins,
/// gems and potions picked up, the stage record and its first-clear rewards, experience, unlocks, journals,
/// quests, score and play count, all from the report as far as a played run of the stage could have brought them
/// in the run's real time (one under 5 s after the run's start is answered, and earns nothing). The answer is kept with the run, so the same report sent again (a
/// retry after a lost reply) gets the same answer and no second grant.
/// </summary>
internal sealed class SaveAfterPlayFunction : AccountFunction<SaveAfterPlayRequest, SaveAfterPlayResponse>
{
    /// <summary>The report without its session number, so a retry after a new login is still the same report.</summary>
    public static byte[] ReportHash(SaveAfterPlayRequest request)
    {
        var copy = request.Clone();
        copy.Uxt = 0;
        return SHA256.HashData(copy.ToByteArray());
    }

    protected override SaveAfterPlayResponse Handle(RuleContext context, SaveAfterPlayRequest request)
    {
        // A report is for the open run; with none open, the last report sent again is a retry after a lost reply.
        // (Two runs may well report the same counters, so the kept answer is never matched while a run is open.)
        byte[] hash = ReportHash(request);
        StoredRun? run = context.Account.OpenRunId.Length > 0 ? context.Store.FindRun(context.Account.OpenRunId) : null;
        if (run is null)
        {
            if (context.Account.LastRunId.Length > 0
                && context.Store.FindRun(context.Account.LastRunId) is { } last
                && last.ReportHash.Span.SequenceEqual(hash))
                return SaveAfterPlayResponse.Parser.ParseFrom(last.Answer);
            throw new RefusedException("no run of yours is open");
        }
        if (run.StageId.ToString(CultureInfo.InvariantCulture) != request.StageId || run.CharacterId != request.CharacterId)
            throw new RefusedException("the report is not for the run that was started");
        CharacterData character = context.Character(run.CharacterId) ?? throw new RefusedException("that character is not yours");
        StageData stage = context.Rules.StagesById.GetValueOrDefault(run.StageId) ?? throw new RefusedException("that stage is no longer played");

        // Measured from the run's own start, so a run resumed after a new login has only the time it really had.
        long realMs = context.NowMs - run.StartedAtMs;
        if (ReportLimits.TooSoon(realMs) is { } tooSoon)
            return NothingEarned(context, run, character, hash, tooSoon);
        SaveAfterPlayRequest report = ReportLimits.Clamp(context.Rules, request, realMs, run.RunId, context.HasAdFree);
        int coinsBefore = context.Currency(Wallet.Types.CurrencyType.Coin);
        int potionsBefore = context.Currency(Wallet.Types.CurrencyType.ExpPotion);
        var rewards = new List<Reward>();

        int coinBonus = context.PlayBonusPercent(ContentsUnlock.Types.ContentType.PlaybonusCoin);
        int expBonus = context.PlayBonusPercent(ContentsUnlock.Types.ContentType.PlaybonusExp);
        // What was picked up is credited and shown like every other gain, so the popups add up to the wallet.
        CreditPickup(context, rewards, Wallet.Types.CurrencyType.Coin, "COIN", (long)report.ItemGoldPoint * (100 + coinBonus) / 100);
        CreditPickup(context, rewards, Wallet.Types.CurrencyType.Cash, "CASH", report.ItemGemPoint);
        CreditPickup(context, rewards, Wallet.Types.CurrencyType.ExpPotion, "EXP_POTION", report.ItemExpPotion);

        // The stage record keeps the best of every run; the first clear grants the stage's rewards.
        bool endless = GameRules.IsEndless(stage);
        bool reached = !endless && GoalReached(stage, report);
        context.User.Stages.TryGetValue(run.StageId, out UserStageData? before);
        var record = before?.Clone() ?? new UserStageData();
        bool firstClear = reached && !record.Cleared;
        record.Cleared |= reached;
        record.KillCount = Math.Max(record.KillCount, report.KillCount);
        record.PlayTime = Math.Max(record.PlayTime, report.PlayTime);
        context.User.Stages[run.StageId] = record;
        if (firstClear)
            rewards.AddRange(context.GrantPlain(stage.StageClearRewards));

        long minutes = report.PlayTime / 60;
        context.AddAccountExp(minutes * context.Rules.Int("runAccountExpPerMinute") * (100 + expBonus) / 100, rewards);
        CharacterGrowth.AddExp(context, character, minutes * context.Rules.Int("runCharacterExpPerMinute"), rewards);
        context.EvaluateUnlocks(rewards);
        JournalRules.ApplyReport(context, report, run.StageId, rewards);
        context.EvaluateUnlocks(rewards);
        QuestProgress.ApplyReport(context, report);

        int score = Score(stage, report);
        if (endless)
            RecordRankingScore(context, stage, score, character);

        context.Account.PlayCount++;
        int coinsGained = context.Currency(Wallet.Types.CurrencyType.Coin) - coinsBefore;
        int potionsGained = context.Currency(Wallet.Types.CurrencyType.ExpPotion) - potionsBefore;

        var response = new SaveAfterPlayResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
            NewCharacter = character.Clone(),
            NewStage = record.Clone(),
            Score = score,
            PlayCount = context.Account.PlayCount,
        };
        response.Rewards.AddRange(rewards);
        response.NewClearedJournalIds.AddRange(context.ClearedJournals);
        foreach ((int slot, DailyQuestData quest) in context.ChangedQuests)
            response.DailyQuests[slot] = quest;

        run.ReportHash = ByteString.CopyFrom(hash);
        run.Answer = response.ToByteString();
        run.GainedCoins = Math.Max(0, coinsGained);
        run.GainedPotions = Math.Max(0, potionsGained);
        run.OfferedMultiplier = MultiplierOffer(context.Rules, coinsGained, report.PlayTime, context.Account.PlayCount);
        context.Store.SaveRun(run);
        context.Account.OpenRunId = "";
        context.Account.LastRunId = run.RunId;
        return response;
    }

    /// <summary>
    /// A run given up at once: closed and answered as a success that changes nothing, so the results page shows
    /// zeros and the player goes on to the lobby. Its retry gets the same answer.
    /// </summary>
    private static SaveAfterPlayResponse NothingEarned(RuleContext context, StoredRun run, CharacterData character, byte[] hash, string why)
    {
        context.User.Stages.TryGetValue(run.StageId, out UserStageData? record);
        var response = new SaveAfterPlayResponse
        {
            Success = true,
            Message = why,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
            NewCharacter = character.Clone(),
            NewStage = record?.Clone() ?? new UserStageData(),
            PlayCount = context.Account.PlayCount,
        };
        run.ReportHash = ByteString.CopyFrom(hash);
        run.Answer = response.ToByteString();
        run.GainedCoins = 0;
        run.GainedPotions = 0;
        run.OfferedMultiplier = 0;
        context.Store.SaveRun(run);
        context.Account.OpenRunId = "";
        context.Account.LastRunId = run.RunId;
        return response;
    }

    private static void CreditPickup(RuleContext context, List<Reward> rewards, Wallet.Types.CurrencyType type, string key, long amount)
    {
        int before = context.Currency(type);
        context.AddCurrency(type, amount);
        int credited = context.Currency(type) - before;
        if (credited > 0)
            rewards.Add(new Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = key, RewardParameter2 = credited });
    }

    /// <summary>
    /// The run's rewards as credited once a multiplier was granted: every coin and potion gain of the report
    /// multiplied (the multiplier adds (m − 1) times each of them), the rest as they were.
    /// </summary>
    public static List<Reward> MultipliedRewards(IEnumerable<Reward> rewards, int multiplier)
    {
        var multiplied = new List<Reward>();
        foreach (Reward reward in rewards)
        {
            Reward copy = reward.Clone();
            if (copy.RewardType == RewardType.Enumeration.Currency && copy.RewardParameter1 is "COIN" or "EXP_POTION")
                copy.RewardParameter2 *= multiplier;
            multiplied.Add(copy);
        }
        return multiplied;
    }

    /// <summary>The results page's offer, on the server's own figures: none below the minimum coins or play time.</summary>
    public static int MultiplierOffer(GameRules rules, int coinsGained, int playTime, int playCount)
    {
        if (coinsGained < rules.Int("multiplyRewardMinGold") || playTime < rules.Int("multiplyRewardMinPlayTime"))
            return 0;
        int special = rules.Int("multiplyRewardSpecialCount");
        return special > 0 && playCount % special == 0 ? rules.Int("multiplyRewardFactor2") : rules.Int("multiplyRewardFactor1");
    }

    public static bool GoalReached(StageData stage, SaveAfterPlayRequest report) => stage.GoalType switch
    {
        StageData.Types.GoalType.Survive => report.PlayTime >= stage.GoalValue,
        StageData.Types.GoalType.Kill => report.KillCount >= stage.GoalValue,
        StageData.Types.GoalType.EarnArtifact => report.EarnedArtifactCount >= stage.GoalValue,
        StageData.Types.GoalType.EarnItem => report.EarnedItemCount >= stage.GoalValue,
        // "Gain 10 levels": the levels gained in the run, from the first.
        StageData.Types.GoalType.Level => report.CharacterLevel - 1 >= stage.GoalValue,
        _ => false,
    };

    /// <summary>The score by the stage's goal, as the results page counts it; play time for an endless stage.</summary>
    public static int Score(StageData stage, SaveAfterPlayRequest report) => stage.GoalType switch
    {
        _ when GameRules.IsEndless(stage) => report.PlayTime,
        StageData.Types.GoalType.Kill => report.KillCount,
        StageData.Types.GoalType.EarnArtifact => report.EarnedArtifactCount,
        StageData.Types.GoalType.EarnItem => report.EarnedItemCount,
        StageData.Types.GoalType.Level => Math.Max(0, report.CharacterLevel - 1),
        _ => report.PlayTime,
    };

    // An endless run counts on the running season's board of its world, when the season ranks that world.
    private static void RecordRankingScore(RuleContext context, StageData stage, int score, CharacterData character)
    {
        Season? season = context.Rules.RunningSeason(context.Now);
        if (season is null || score <= 0 || !context.Rules.IsSeasonWorld(season.SeasonId, stage.WorldId))
            return;
        ScoreRow? held = context.Store.FindScore(season.SeasonId, stage.WorldId, context.User.Uid);
        if (held is not null && held.Score >= score)
            return;
        context.Store.SaveScore(new ScoreRow(season.SeasonId, stage.WorldId, context.User.Uid, context.Account.PublicId, score,
            context.Now, character.Id, character.Level));
    }
}
