using GameData;
using Google.Protobuf;
using Ondravel.Autoplay;
using Ondravel.Backend;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Game.Testing;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The campaign's spending between runs, on the shipped rules and a store of its own: an account holding potions,
/// crystals, mastery points and coins leaves with them spent on its character, the shop's artifact chests, its
/// masteries and its ability grades, at a player's pace the server's request limit lets through.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class CampaignSpendingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-spending-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => AutoplayRunner.DeleteFolder(_folder);

    [Fact]
    public void WhatTheAccountHoldsIsSpentAsAPlayerWould()
    {
        var clock = new Clock();
        var rules = new GameRules(Backend.Rules.GameTables.Load(BackendStorage.DefaultFolder));
        SqliteGameStore store = SqliteGameStore.Open(_folder, clock);
        using var server = new GameServer(rules, store, clock, new ServerSettings(), new Random(1));
        var login = new LoginRequest { LoginType = LoginRequest.Types.LoginType.Guest, DeviceUniqueIdentifier = AutoplayRunner.DeviceId };
        User user = LoginResponse.Parser.ParseFrom(Convert.FromBase64String(server.Call("login", Convert.ToBase64String(login.ToByteArray())))).User;
        int character = user.Characters[0].Id;
        store.Run(true, session =>
        {
            StoredAccount account = session.FindAccountByDevice(AutoplayRunner.DeviceId)!;
            Add(account.User.Wallet, CurrencyType.Coin, 50_000);
            Add(account.User.Wallet, CurrencyType.ExpPotion, 300);
            Add(account.User.Wallet, CurrencyType.MasteryPoint, 3);
            Add(account.User.Wallet, CurrencyType.Cash, 250);
            session.SaveAccount(account);
            return 0;
        });

        CampaignSpending.Spend(server, rules, character, () => clock.Now += CampaignSpending.TapTime);

        User after = store.Run(false, session => session.FindAccountByDevice(AutoplayRunner.DeviceId)!.User);
        Assert.Equal(0, AutoplayResult.Amount(after.Wallet, CurrencyType.ExpPotion));
        Assert.True(after.Characters.First(c => c.Id == character).Level > 1, "the potions did not raise the character");
        Assert.True(AutoplayResult.Amount(after.Wallet, CurrencyType.MasteryPoint) <= 1, "mastery points were left unspent: " + after.Wallet + " " + after.Mastery);
        Assert.NotEmpty(after.Mastery);
        Assert.True(after.Abilities.Count(a => a.Grade > 0) > 1, "the coins raised fewer than two ability grades");
        Assert.True(AutoplayResult.Amount(after.Wallet, CurrencyType.Coin) < 50_000, "no coin was spent");
        // The day's free chest and those the crystals bought, whose artifacts the coins then raised (the account's
        // own crystals and those its new levels bring are on top of the 250).
        Assert.True(AutoplayResult.Amount(after.Wallet, CurrencyType.Cash) < 250, "the crystals bought no chest: " + after.Wallet);
        Assert.True(after.Artifacts.Count >= 3, "the chests brought " + after.Artifacts.Count + " artifacts");
        Assert.Contains(after.Artifacts.Values, a => a.Grade > 1);
    }

    private static void Add(Wallet wallet, CurrencyType type, int amount)
    {
        Wallet.Types.CurrencyPair? pair = wallet.Currencies.FirstOrDefault(c => c.Type == type);
        if (pair is null)
            wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = type, Amount = amount });
        else
            pair.Amount += amount;
    }

    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(AutoplayRunner.StartTime);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
