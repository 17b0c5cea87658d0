/*
 * Checks the lobby's top info panel against the signed-in account: which wallet amounts its two
 * counters show, how they follow later wallet and level changes, and which screen positions it
 * publishes. Most cases build the panel on a bare canvas with UITopInfoPanel.Build, while the last
 * opens the whole lobby and picks the bar up through PickInstance. AccountManager.CurrentUser is
 * the state that test and panel share, so SignIn has to run before Build where amounts are
 * expected. The gold and gem positions are static and can be read after the panel has been
 * destroyed.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Economy;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The lobby's top bar: what it shows of the account, the events it follows and the positions it keeps.</summary>
public sealed class TopBarTests : RewardTest
{
    [Fact]
    public void TheBarShowsTheFirstPairOfEachCurrencyAndFollowsTheWallet()
    {
        User user = SignIn(u =>
        {
            u.Wallet = new Wallet();
            u.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 12500 });
            // A second Coin pair shows that the first match wins: the counter must read 12500, not
            // 3 and not the sum 12503.
            u.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 3 });
        });
        UITopInfoPanel bar = UITopInfoPanel.Build(Canvas.Create("Lobby").RectTransform);
        Assert.Equal("12500", bar.ingameCurrency!.Text);
        Assert.Equal("0", bar.creditCurrency!.Text);

        // This wallet holds Cash but no Coin, so the gold counter has to fall from 12500 back to
        // 0. A bar that updated just the currencies present would keep the old amount.
        var wallet = new Wallet();
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Cash, Amount = 40 });
        AccountManager.CurrentUser!.SetWallet(wallet);
        Assert.Equal("40", bar.creditCurrency.Text);
        Assert.Equal("0", bar.ingameCurrency.Text);

        AccountManager.CurrentUser.SetLevelExp(3, 260);
        Assert.Equal("3", bar.levelText!.Text);
        // The expected ratio comes from the same helper the account code offers, so this pins that
        // the slider follows the event, not the formula itself.
        Assert.Equal(AccountManager.GetCurrentExpRatio(3, 260), bar.expSlider!.Value);
        Assert.Same(AccountManager.CurrentUser, bar.targetUser);
        Assert.NotNull(user);
    }

    [Fact]
    public void WithoutAnAccountTheBarShowsNothingOwned()
    {
        UITopInfoPanel bar = UITopInfoPanel.Build(Canvas.Create("Lobby").RectTransform);
        Assert.Equal("0", bar.ingameCurrency!.Text);
        Assert.Equal("0", bar.creditCurrency!.Text);
        Assert.Null(bar.targetUser);
    }

    [Fact]
    public void ThePositionsOutliveTheBarAndAreZeroBeforeTheFirstOne()
    {
        // The position is static, so this holds only while no earlier bar's value is left over
        // when the test starts.
        Assert.Equal(System.Numerics.Vector3.Zero, UITopInfoPanel.GoldPosition);
        SignIn();
        UITopInfoPanel bar = UITopInfoPanel.Build(Canvas.Create("Lobby").RectTransform);
        System.Numerics.Vector3 gold = UITopInfoPanel.GoldPosition;
        System.Numerics.Vector3 expected = bar.uiGold!.WorldCenter;
        Assert.True(System.Numerics.Vector3.Distance(gold, expected) < 0.01f, $"the gold position {gold} is not the counter's centre {expected}");
        Assert.True(UITopInfoPanel.GemPosition.X > gold.X, "the gem counter is not right of the gold counter");

        bar.Entity.Destroy();
        Assert.Equal(gold, UITopInfoPanel.GoldPosition);
        // Raises a level change after the bar is gone. Nothing is asserted: the test fails if a
        // handler of the destroyed bar throws here.
        AccountManager.CurrentUser!.SetLevelExp(4, 500);
    }

    /// <summary>
    /// Keys match by exact case and unknown ones fall back to Gold, which is why lower-case "cash"
    /// and the empty key give Gold while "CASH" gives Gem.
    /// </summary>
    [Theory]
    [InlineData("COIN", RewardCurrency.Type.Gold)]
    [InlineData("CASH", RewardCurrency.Type.Gem)]
    [InlineData("MASTERY_POINT", RewardCurrency.Type.MasteryPoint)]
    [InlineData("QUEST_TICKET", RewardCurrency.Type.QuestTicket)]
    [InlineData("REROLL_TICKET", RewardCurrency.Type.RerollTicket)]
    [InlineData("EXP_POTION", RewardCurrency.Type.ExpPotion)]
    [InlineData("GRINDING_STONE", RewardCurrency.Type.Gold)]
    [InlineData("cash", RewardCurrency.Type.Gold)]
    [InlineData("", RewardCurrency.Type.Gold)]
    public void CurrencyKeysNameTheirCounter(string key, RewardCurrency.Type expected) =>
        Assert.Equal(expected, RewardCurrency.RewardCurrencyToEnum(key));

    [Fact]
    public void TheLobbyShowsTheBarInPlaceOfTheOldOne()
    {
        SignIn(u => u.Wallet = WalletOf(777, 12));
        OpenLobby();
        UITopInfoPanel? bar = UITopInfoPanel.PickInstance;
        Assert.NotNull(bar);
        Assert.Equal("777", bar.ingameCurrency!.Text);
        Assert.Equal("12", bar.creditCurrency!.Text);
    }

    private static Wallet WalletOf(int coins, int gems)
    {
        var wallet = new Wallet();
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = coins });
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Cash, Amount = gems });
        return wallet;
    }
}
