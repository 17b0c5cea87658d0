using System.Diagnostics;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Rules;
using Ondravel.Services.Store;

namespace Ondravel.ServerLoad;

/// <summary>
/// One simulated player, playing as the game does so its requests succeed as a player's would: it signs in, takes
/// its first visit's attendance, name and (for last season's top ten) season reward, then goes round: a run (start,
/// a reroll of each kind while it lasts, the report after the run's real seconds), then the lobby (the multiplier
/// when the results page offers it, finished or swapped quests, an upgrade it can pay for, a shop visit, a board
/// read, now and then a real-money purchase, a fixed term's daily claim). It keeps the account's state from the
/// answers and asks only for what that state allows; what the server still refuses is counted by the load.
/// A run lasts 6 s of real time, every sixth long enough, at the fastest time scale, for the results page's
/// multiplier (60 s of play: 61 s at today's one speed); its report claims what the server's bounds give that play,
/// so no report is cut. <see cref="InRun"/> tells the load when the player's first visit is over.
/// </summary>
internal sealed class LoadPlayer
{
    public const string Stage = "101";
    public const int Character = 93;
    public const int ShortRunSeconds = 6;
    public const int LongRunEvery = 6;

    private const string AdCoins = "SHOP000_1";
    private const string ArtifactBox = "SHOP001_1";
    private const string FreeCrystals = "SHOP002_3";
    private const string Gems = "SHOP003_1";
    private const string Pass = "SHOP005_1";
    private const string StarterPack = "SHOP004_1";

    private readonly GameRules _rules;
    private readonly ECDsa _storeKey;
    private readonly Random _random;
    private readonly Queue<Func<IMessage?>> _lobby = new();
    private readonly Dictionary<int, int> _abilityGrades = new();
    private readonly Dictionary<int, ArtifactData> _artifacts = new();
    private readonly Dictionary<int, DailyQuestData> _quests = new();
    private Wallet _wallet = new();
    private string _uid = "";
    private int _uxt;
    private int _runs;
    private int _visits;
    private int _purchases;
    private int _offeredMultiplier;
    private int _rerollsLeft;
    private long _runStartedAt;
    private long _runEndsAt;
    private bool _inRun;
    private bool _passHeld;
    private bool _passClaimDue;
    private AdProductData? _adCharges;

    public LoadPlayer(int index, string device, GameRules rules, ECDsa storeKey)
    {
        Index = index;
        Device = device;
        _rules = rules;
        _storeKey = storeKey;
        _random = new Random(index);
    }

    public int Index { get; }

    public string Device { get; }

    public string Uid => _uid;

    /// <summary>Placed in last season's top ten: claims its season reward on the first visit.</summary>
    public bool LastSeasonRanker { get; set; }

    /// <summary>A run of the player's is going on.</summary>
    public bool InRun => _inRun;

    /// <summary>When its next request may go (a <see cref="Stopwatch"/> time); 0: now.</summary>
    public long ReadyAt { get; private set; }

    /// <summary>The request to send now.</summary>
    public IMessage Next()
    {
        if (_uid.Length == 0)
            return new LoginRequest { DeviceUniqueIdentifier = Device };
        if (_inRun)
        {
            if (_rerollsLeft > 0)
            {
                _rerollsLeft--;
                return new RerollRequest
                {
                    Uid = _uid, Uxt = _uxt, PayType = RerollRequest.Types.PayType.Ad,
                    RerollType = _rerollsLeft == 1 ? RerollRequest.Types.RerollType.Ability : RerollRequest.Types.RerollType.Artifact,
                };
            }
            return Report();
        }
        while (_lobby.TryDequeue(out Func<IMessage?>? action))
        {
            if (action() is { } request)
                return request;
        }
        return new EnterPlayRequest { Uid = _uid, Uxt = _uxt, StageId = Stage, CharacterId = Character };
    }

    /// <summary>Takes the answer to <paramref name="request"/> in; false with the message when it was a refusal.</summary>
    public (bool Ok, string Message) Seen(IMessage request, byte[] answer)
    {
        long now = Stopwatch.GetTimestamp();
        ReadyAt = 0;
        switch (request)
        {
            case LoginRequest:
                LoginResponse login = LoginResponse.Parser.ParseFrom(answer);
                if (login.Success)
                    SignedIn(login.User);
                return (login.Success, login.Message);
            case EnterPlayRequest:
                EnterPlayResponse enter = EnterPlayResponse.Parser.ParseFrom(answer);
                if (enter.Success)
                {
                    _inRun = true;
                    _runStartedAt = now;
                    _runEndsAt = now + RunSeconds() * Stopwatch.Frequency;
                    _rerollsLeft = 2;
                    ReadyAt = now + Stopwatch.Frequency;
                }
                return (enter.Success, enter.Message);
            case RerollRequest:
                RerollResponse reroll = RerollResponse.Parser.ParseFrom(answer);
                TakeWallet(reroll.Wallet);
                // The next choice of the run comes a second later; the report when the run's time is up.
                ReadyAt = _rerollsLeft > 0 ? now + Stopwatch.Frequency : _runEndsAt;
                return (reroll.Success, reroll.Message);
            case SaveAfterPlayRequest report:
                SaveAfterPlayResponse saved = SaveAfterPlayResponse.Parser.ParseFrom(answer);
                _inRun = false;
                if (saved.Success)
                {
                    int coinsBefore = Amount(Wallet.Types.CurrencyType.Coin);
                    TakeWallet(saved.Wallet);
                    Quests(saved.DailyQuests);
                    OfferMultiplier(Amount(Wallet.Types.CurrencyType.Coin) - coinsBefore, report.PlayTime, saved.PlayCount);
                }
                PlanVisit();
                return (saved.Success, saved.Message);
            case MultiplyRewardRequest:
                return Plain(MultiplyRewardResponse.Parser.ParseFrom(answer), r => r.Success, r => r.Message, r => r.Wallet);
            case GetDailyQuestRequest:
                GetDailyQuestResponse quest = GetDailyQuestResponse.Parser.ParseFrom(answer);
                TakeWallet(quest.Wallet);
                Quests(quest.DailyQuests);
                return (quest.Success, quest.Message);
            case UpgradeAbilityRequest upgrade:
                UpgradeAbilityResponse ability = UpgradeAbilityResponse.Parser.ParseFrom(answer);
                TakeWallet(ability.Wallet);
                if (ability.Success)
                    _abilityGrades[upgrade.AbilityId] = ability.NewAbility?.Grade ?? _abilityGrades.GetValueOrDefault(upgrade.AbilityId) + 1;
                return (ability.Success, ability.Message);
            case UpgradeArtifactRequest upgraded:
                UpgradeArtifactResponse artifact = UpgradeArtifactResponse.Parser.ParseFrom(answer);
                TakeWallet(artifact.Wallet);
                if (artifact.Success && artifact.NewArtifact is { } held)
                    _artifacts[upgraded.ArtifactId] = held;
                return (artifact.Success, artifact.Message);
            case UpgradeCharacterRequest:
                return Plain(UpgradeCharacterResponse.Parser.ParseFrom(answer), r => r.Success, r => r.Message, r => r.Wallet);
            case SetMasteryRequest:
                return Plain(SetMasteryResponse.Parser.ParseFrom(answer), r => r.Success, r => r.Message, r => r.Wallet);
            case BuyProductRequest:
                BuyProductResponse bought = BuyProductResponse.Parser.ParseFrom(answer);
                if (bought.Success)
                {
                    TakeWallet(bought.Wallet);
                    Quests(bought.DailyQuests);
                    if (bought.AdProductData is { } charges)
                        _adCharges = charges;
                    foreach (Reward reward in bought.RewardPacks.SelectMany(p => p.Rewards))
                        Gained(reward);
                    if (bought.FixedTermProducts.Any(t => t.ProductId == Pass))
                        (_passHeld, _passClaimDue) = (true, bought.FixedTermProducts.First(t => t.ProductId == Pass).HasReward);
                }
                return (bought.Success, bought.Message);
            case GetFixedTermDailyRewardRequest:
                GetFixedTermDailyRewardResponse claim = GetFixedTermDailyRewardResponse.Parser.ParseFrom(answer);
                TakeWallet(claim.Wallet);
                _passClaimDue = false;
                return (claim.Success, claim.Message);
            case GetAttendanceRewardRequest:
                return Plain(GetAttendanceRewardResponse.Parser.ParseFrom(answer), r => r.Success, r => r.Message, r => r.Wallet);
            case GetRankingRewardRequest:
                return Plain(GetRankingRewardResponse.Parser.ParseFrom(answer), r => r.Success, r => r.Message, r => r.Wallet);
            case GetRankingAttendanceRequest:
                GetRankingAttendanceResponse board = GetRankingAttendanceResponse.Parser.ParseFrom(answer);
                return (board.Success, board.Message);
            case SetNicknameRequest:
                SetNicknameResponse name = SetNicknameResponse.Parser.ParseFrom(answer);
                return (name.Success, name.Message);
            default:
                return (true, "");
        }
    }

    // The first run ends anywhere in the first long run's time, so the players' rounds are spread from the start.
    private int LongRunSeconds => (int)Math.Ceiling(_rules.Int("multiplyRewardMinPlayTime") / _rules.FastestTimeScale) + 1;

    private int RunSeconds()
    {
        int run = _runs++;
        if (run == 0)
            return ShortRunSeconds + _random.Next(LongRunSeconds - ShortRunSeconds + 1);
        return (Index + run) % LongRunEvery == 0 ? LongRunSeconds : ShortRunSeconds;
    }

    private (bool, string) Plain<T>(T response, Func<T, bool> success, Func<T, string> message, Func<T, Wallet?> wallet)
    {
        TakeWallet(wallet(response));
        return (success(response), message(response));
    }

    private void SignedIn(User user)
    {
        _uid = user.Uid;
        _uxt = user.Uxt;
        _wallet = user.Wallet ?? new Wallet();
        foreach (AbilityData ability in user.Abilities)
            _abilityGrades[ability.Id] = ability.Grade;
        foreach ((int id, ArtifactData artifact) in user.Artifacts)
            _artifacts[id] = artifact.Clone();
        Quests(user.DailyQuests);
        _adCharges = user.AdProducts.GetValueOrDefault(AdCoins);
        // The first visit: the calendar, a name, last season's reward, and for two players in five a real-money
        // purchase (the fixed term or the one-shot starter pack).
        _lobby.Enqueue(() => new GetAttendanceRewardRequest { Uid = _uid, Uxt = _uxt });
        _lobby.Enqueue(() => new SetNicknameRequest { Uid = _uid, Uxt = _uxt, Nickname = "Load" + Index });
        _lobby.Enqueue(() => LastSeasonRanker ? new GetRankingRewardRequest { Uid = _uid, Uxt = _uxt, SeasonId = 1, WorldId = "1" } : null);
        if (Index % 5 == 0)
            _lobby.Enqueue(() => Paid(Pass));
        else if (Index % 5 == 1)
            _lobby.Enqueue(() => Paid(StarterPack));
    }

    // The run's report as the results page sends it, for the real seconds it lasted at the fastest time scale.
    private SaveAfterPlayRequest Report()
    {
        double seconds = (Stopwatch.GetTimestamp() - _runStartedAt) / (double)Stopwatch.Frequency;
        int played = Math.Max(1, (int)(seconds * _rules.FastestTimeScale) - 1);
        ReportBound most = _rules.RunBounds.TryGetValue(int.Parse(Stage, System.Globalization.CultureInfo.InvariantCulture), out StageRunBounds? bounds)
            ? bounds.At(played, adFree: false)
            : new ReportBound(played, played * 4, played * 18, 0, 0, played / 2, 0, 0, played / 10);
        return new SaveAfterPlayRequest
        {
            Uid = _uid, Uxt = _uxt, StageId = Stage, CharacterId = Character, PlayTime = played,
            KillCount = most.Kills, ItemGoldPoint = most.Coins, EarnedItemCount = most.Pickups / 2, CharacterLevel = 1 + most.LevelsGained / 2,
        };
    }

    // The results page offers the multiplier on the server's figures: enough coins and play time.
    private void OfferMultiplier(int coinsGained, int playTime, int playCount)
    {
        _offeredMultiplier = 0;
        if (coinsGained < _rules.Int("multiplyRewardMinGold") || playTime < _rules.Int("multiplyRewardMinPlayTime"))
            return;
        int special = _rules.Int("multiplyRewardSpecialCount");
        _offeredMultiplier = special > 0 && playCount % special == 0 ? _rules.Int("multiplyRewardFactor2") : _rules.Int("multiplyRewardFactor1");
    }

    private void PlanVisit()
    {
        _visits++;
        _lobby.Clear();
        if (_offeredMultiplier >= 2)
        {
            int multiplier = _offeredMultiplier;
            _lobby.Enqueue(() => new MultiplyRewardRequest { Uid = _uid, Uxt = _uxt, Multiplier = multiplier });
        }
        _lobby.Enqueue(() => _passHeld && _passClaimDue ? new GetFixedTermDailyRewardRequest { Uid = _uid, Uxt = _uxt, ProductId = Pass } : null);
        _lobby.Enqueue(Quest);
        _lobby.Enqueue(Upgrade);
        _lobby.Enqueue(Shop);
        _lobby.Enqueue(() => new GetRankingAttendanceRequest { Uid = _uid, Uxt = _uxt, SeasonId = 2, WorldId = _visits % 2 == 0 ? "1" : "2" });
    }

    // A finished quest is collected; now and then one in progress is swapped for crystals.
    private IMessage? Quest()
    {
        foreach ((int slot, DailyQuestData quest) in _quests)
        {
            if (quest.QuestId.Length > 0 && quest.Cleared)
                return new GetDailyQuestRequest { Uid = _uid, Uxt = _uxt, SlotId = slot, QuestId = quest.QuestId, Method = GetDailyQuestRequest.Types.Method.Done };
        }
        int cost = (int)Math.Ceiling((double)_rules.Float("dailyQuestChangeCost"));
        if (_visits % 3 != 0 || Amount(Wallet.Types.CurrencyType.Cash) < cost)
            return null;
        foreach ((int slot, DailyQuestData quest) in _quests)
        {
            if (quest.QuestId.Length > 0 && !quest.Cleared && !quest.Locked)
            {
                return new GetDailyQuestRequest
                {
                    Uid = _uid, Uxt = _uxt, SlotId = slot, QuestId = quest.QuestId, Method = GetDailyQuestRequest.Types.Method.PayToGetNew,
                    CurrencyType = Wallet.Types.CurrencyType.Cash,
                };
            }
        }
        return null;
    }

    // One upgrade the wallet pays for, the kind turning with the visits.
    private IMessage? Upgrade()
    {
        for (int kind = 0; kind < 4; kind++)
        {
            IMessage? upgrade = ((_visits - 1 + kind) % 4) switch
            {
                0 => AbilityUpgrade(),
                1 => Amount(Wallet.Types.CurrencyType.ExpPotion) > 0 ? new UpgradeCharacterRequest { Uid = _uid, Uxt = _uxt, CharacterId = Character, PotionUsed = 1 } : null,
                2 => new SetMasteryRequest { Uid = _uid, Uxt = _uxt },
                _ => ArtifactUpgrade(),
            };
            if (upgrade is not null)
                return upgrade;
        }
        return null;
    }

    private IMessage? AbilityUpgrade()
    {
        foreach (AbilityGeneral ability in _rules.Abilities.Values.Take(3))
        {
            int grade = _abilityGrades.GetValueOrDefault(ability.AbilityId);
            AbilityUpgradeInfo? step = _rules.Tables.AbilityUpgrades.FirstOrDefault(u => u.AbilityType == ability.AbilityType && u.AbilityGrade == grade + 1);
            if (step is not null && Amount(Wallet.Types.CurrencyType.Coin) >= step.UpgradeCost)
                return new UpgradeAbilityRequest { Uid = _uid, Uxt = _uxt, AbilityId = ability.AbilityId };
        }
        return null;
    }

    private IMessage? ArtifactUpgrade()
    {
        foreach ((int id, ArtifactData held) in _artifacts)
        {
            if (!_rules.Artifacts.TryGetValue(id, out ArtifactGeneral? artifact))
                continue;
            ArtifactUpgradeInfo? step = _rules.Tables.ArtifactUpgrades.FirstOrDefault(u => u.ArtifactRarity == artifact.Rarity && u.ArtifactGrade == held.Grade + 1);
            if (step is not null && held.Count >= step.ReqCount && Amount(Wallet.Types.CurrencyType.Coin) >= step.UpgradeCost)
                return new UpgradeArtifactRequest { Uid = _uid, Uxt = _uxt, ArtifactId = id };
        }
        return null;
    }

    // A video's coins while a charge is left, the day's free crystals, an artifact box when coins allow; every
    // eighth visit a real-money gem pack.
    private IMessage? Shop()
    {
        if (_visits % 8 == 0)
            return Paid(Gems);
        if (_rules.Products.TryGetValue(AdCoins, out ProductList? ad) && AdChargeLeft(ad))
            return new BuyProductRequest { Uid = _uid, Uxt = _uxt, ProductId = AdCoins };
        if (_visits == 1)
            return new BuyProductRequest { Uid = _uid, Uxt = _uxt, ProductId = FreeCrystals };
        if (_rules.Products.TryGetValue(ArtifactBox, out ProductList? box) && Amount(Wallet.Types.CurrencyType.Coin) >= box.Cost)
            return new BuyProductRequest { Uid = _uid, Uxt = _uxt, ProductId = ArtifactBox };
        return null;
    }

    private bool AdChargeLeft(ProductList product)
    {
        if (_adCharges is null)
            return product.AdMaxStackCount > 0;
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        long returned = (now - _adCharges.LastUpdatedAt) / Math.Max(1, product.AdRefreshValue);
        return Math.Min(product.AdMaxStackCount, _adCharges.StackCount + returned) >= 1;
    }

    private BuyProductRequest Paid(string productId)
    {
        string storeId = _rules.Products[productId].StoreId;
        string transaction = "load-" + Device + "-" + _purchases++;
        return new BuyProductRequest
        {
            Uid = _uid, Uxt = _uxt, ProductId = productId,
            Receipt = StoreReceipt.Sign(_storeKey, storeId, transaction, _uid, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToText(),
        };
    }

    private void Gained(Reward reward)
    {
        if (reward.RewardType != RewardType.Enumeration.Artifact || !int.TryParse(reward.RewardParameter1, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
            return;
        if (_artifacts.TryGetValue(id, out ArtifactData? held))
            held.Count += (int)reward.RewardParameter2;
        else
            _artifacts[id] = new ArtifactData { Count = (int)reward.RewardParameter2, Grade = 1 };
    }

    private void TakeWallet(Wallet? wallet)
    {
        if (wallet is not null && wallet.Currencies.Count > 0)
            _wallet = wallet;
    }

    private void Quests(IDictionary<int, DailyQuestData> quests)
    {
        foreach ((int slot, DailyQuestData quest) in quests)
            _quests[slot] = quest;
    }

    private int Amount(Wallet.Types.CurrencyType type) => _wallet.Currencies.FirstOrDefault(c => c.Type == type)?.Amount ?? 0;
}
