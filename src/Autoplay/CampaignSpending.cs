using GameData;
using Google.Protobuf;
using Ondravel.Backend;
using Ondravel.Backend.Rules;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Autoplay;

/// <summary>
/// What a player spends between runs, through the server functions the lobby calls: every experience potion on the
/// character played; the day's free artifact chest and the chests crystals buy; the coins one grade at a time, round after round over the ability grades and the owned
/// artifacts, the lowest grades first, until nothing more can be paid; then the mastery points (the grades' account
/// experience brings some) one level at a time, each on the first mastery in the tree's order that takes it.
/// </summary>
internal static class CampaignSpending
{
    // No account holds more than this many grades and levels; a guard against a rule that never refuses.
    private const int MostSteps = 2000;


    /// <summary>The time a tap on the lobby takes: the server's request limit counts a player's pace.</summary>
    public static readonly TimeSpan TapTime = TimeSpan.FromSeconds(0.25);

    /// <summary>Spends through <paramref name="server"/>; <paramref name="tap"/> lets a tap's time pass before each call.</summary>
    public static void Spend(GameServer server, GameRules rules, int character, Action tap)
    {
        var login = new LoginRequest { LoginType = LoginRequest.Types.LoginType.Guest, DeviceUniqueIdentifier = AutoplayRunner.DeviceId };
        LoginResponse signedIn = Call(server, tap, "login", login, LoginResponse.Parser);
        if (!signedIn.Success)
            return;
        User user = signedIn.User;
        string uid = user.Uid;
        int uxt = user.Uxt;

        int potions = (int)AutoplayResult.Amount(user.Wallet, CurrencyType.ExpPotion);
        if (potions > 0)
            Call(server, tap, "upgradeCharacter", new UpgradeCharacterRequest { Uid = uid, Uxt = uxt, CharacterId = character, PotionUsed = potions },
                UpgradeCharacterResponse.Parser);

        BuyArtifactBoxes(server, tap, rules, uid, uxt, AutoplayResult.Amount(user.Wallet, CurrencyType.Cash));
        user = Call(server, tap, "login", login, LoginResponse.Parser).User;
        uxt = user.Uxt;

        var grades = rules.Abilities.Keys.ToDictionary(id => id, id => user.Abilities.FirstOrDefault(a => a.Id == id)?.Grade ?? 0);
        var artifacts = user.Artifacts.ToDictionary(a => a.Key, a => a.Value.Grade);
        for (int steps = 0; steps < MostSteps;)
        {
            bool paid = false;
            foreach ((int id, _) in grades.OrderBy(g => g.Value).ThenBy(g => g.Key).ToList())
            {
                if (Call(server, tap, "upgradeAbility", new UpgradeAbilityRequest { Uid = uid, Uxt = uxt, AbilityId = id }, UpgradeAbilityResponse.Parser).Success)
                {
                    grades[id]++;
                    paid = true;
                    steps++;
                }
            }
            foreach ((int id, _) in artifacts.OrderBy(a => a.Value).ThenBy(a => a.Key).ToList())
            {
                if (Call(server, tap, "upgradeArtifact", new UpgradeArtifactRequest { Uid = uid, Uxt = uxt, ArtifactId = id }, UpgradeArtifactResponse.Parser).Success)
                {
                    artifacts[id]++;
                    paid = true;
                    steps++;
                }
            }
            if (!paid)
                break;
        }

        // Last, as the grades' account experience brings levels and their mastery points.
        User now = Call(server, tap, "login", login, LoginResponse.Parser).User;
        SpendMasteryPoints(server, tap, rules, now, now.Uid, now.Uxt);
    }

    /// <summary>
    /// The shop's artifact chests: the free ones of the day, then those sold for crystals, the cheapest first, while
    /// the crystals last (coins stay for the grades).
    /// </summary>
    private static void BuyArtifactBoxes(GameServer server, Action tap, GameRules rules, string uid, int uxt, long crystals)
    {
        IEnumerable<ProductList> chests = rules.Products.Values
            .Where(p => p.ProductCostType == ProductList.Types.CostType.Gem
                && rules.RewardOf(p)?.ProductReward_.Any(r => r.RewardType == RewardType.Enumeration.Artifactbox) == true)
            .OrderBy(p => p.Cost).ThenBy(p => p.ProductId, StringComparer.Ordinal);
        foreach (ProductList chest in chests)
        {
            for (int bought = 0; bought < MostSteps && chest.Cost <= crystals; bought++)
            {
                if (!Call(server, tap, "buyProduct", new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = chest.ProductId }, BuyProductResponse.Parser).Success)
                    break;
                crystals -= chest.Cost;
                // A free chest is one a day.
                if (chest.Cost < 1)
                    break;
            }
        }
    }

    private static void SpendMasteryPoints(GameServer server, Action tap, GameRules rules, User user, string uid, int uxt)
    {
        var levels = user.Mastery.ToDictionary(m => m.Id, m => m.Level);
        List<MasteryGeneral> tree = rules.Masteries.Values.OrderBy(m => m.MasteryTier).ThenBy(m => m.MasteryId).ToList();
        for (int steps = 0; steps < MostSteps && AutoplayResult.Amount(user.Wallet, CurrencyType.MasteryPoint) > 0; steps++)
        {
            bool raised = false;
            foreach (MasteryGeneral mastery in tree)
            {
                int level = levels.GetValueOrDefault(mastery.MasteryId);
                if (level >= mastery.MasteryLevelMax)
                    continue;
                var request = new SetMasteryRequest { Uid = uid, Uxt = uxt };
                request.Mastery.AddRange(levels.Where(l => l.Key != mastery.MasteryId && l.Value > 0).Select(l => new MasteryData { Id = l.Key, Level = l.Value }));
                request.Mastery.Add(new MasteryData { Id = mastery.MasteryId, Level = level + 1 });
                SetMasteryResponse answer = Call(server, tap, "setMastery", request, SetMasteryResponse.Parser);
                if (!answer.Success)
                    continue;
                levels[mastery.MasteryId] = level + 1;
                user.Wallet = answer.Wallet;
                raised = true;
                break;
            }
            if (!raised)
                break;
        }
    }

    private static T Call<T>(GameServer server, Action tap, string name, IMessage request, MessageParser<T> parser)
        where T : IMessage<T>
    {
        tap();
        return parser.ParseFrom(Convert.FromBase64String(server.Call(name, Convert.ToBase64String(request.ToByteArray()))));
    }
}
