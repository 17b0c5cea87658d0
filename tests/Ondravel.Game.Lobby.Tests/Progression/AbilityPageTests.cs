/*
 * Checks when an ability can be upgraded, how the page's cells are reused, and what an upgrade
 * reports to analytics. Open signs in with a chosen purse and grades, opens the mastery panel on
 * its magic tab and returns the parts, whose popups the tests then show and click directly.
 * Expected values rest on the shipped price tables, so changing a price there changes the outcome
 * here. The upgrade test also swaps in a recording analytics service and a fake server, both
 * before the lobby opens.
 */
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Lobby.Progression.Abilities;
using Ondravel.Game.Lobby.Tests.Hub;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Analytics;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>
/// The ability pages and the detail popup on the shipped tables: magic 1 (fireball) and skill 16, five grades
/// each; a magic's first grade costs 300 coins and its second 1,200, a skill's first 200.
/// </summary>
public sealed class AbilityPageTests : LobbyTest
{
    /// <summary>
    /// The purse is replaced, so coins is the only currency held. A pair with grade 0 still adds an
    /// entry for that ability, which differs from leaving the ability out altogether.
    /// </summary>
    private ProgressionParts Open(int coins, params (int Id, int Grade)[] owned)
    {
        SignIn(user =>
        {
            user.Wallet = new Wallet();
            user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = coins });
            foreach ((int id, int grade) in owned)
                user.Abilities.Add(new AbilityData { Id = id, Grade = grade });
        });
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        lobby.Progression.MagicTab.IsOn = true;
        Frames(2);
        return lobby.Progression;
    }

    // coins, owned grade of magic 1, the browse offset, a highest grade forced below the price rows (0: the table's), whether the button is live
    public static TheoryData<string, int, int, int, int, bool> Buttons => new()
    {
        { "coins equal to the first grade's cost", 300, 0, 0, 0, true },
        { "one coin short", 299, 0, 0, 0, false },
        { "browsing one grade up", 5000, 1, 1, 0, false },
        { "browsing one grade down", 5000, 1, -1, 0, false },
        { "the highest grade with a price row for the next", 99999, 3, 0, 3, false },
        { "the table's highest grade", 99999, 5, 0, 0, false },
    };

    /// <summary>
    /// Each row breaks at most one condition. Browsing with 5,000 coins at grade 1 could pay the
    /// 1,200 for grade 2, so only the offset can turn the button off; 299 coins fail only by the
    /// price of 300.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheUpgradeButtonIsLiveOnlyOnTheOwnedGradeBelowTheHighestWithTheCoins(string why, int coins, int grade, int offset, int forcedMax, bool live)
    {
        ProgressionParts parts = Open(coins, (1, grade));
        UIPPopupAbilityDetail popup = parts.Magic.PopupDetail!;
        // The test builds its own wrapper so the highest grade can be lowered before the popup
        // reads it. With grade 3 owned and the limit forced to 3, a price for grade 4 still exists
        // and 99,999 coins would pay it, so only the limit can stop the upgrade.
        var ability = new UpgradableAbility(AbilityManager.Instance.GetAbility(1)!);
        if (forcedMax > 0)
            ability.MaxGrade = forcedMax;
        popup.Show(ability);
        // The sign of the offset picks the direction and its size the number of clicks; zero
        // leaves the popup on the owned grade.
        for (int i = 0; i < Math.Abs(offset); i++)
        {
            if (offset > 0)
                popup.OnClickNextStat();
            else
                popup.OnClickPrevStat();
        }
        Assert.True(popup.UpgradeButton!.Interactable == live, "the upgrade button with " + why + (live ? " is off" : " is live"));
        if (forcedMax > 0)
            Assert.Equal("Max level", popup.UpgradeButtonText!.Text);
    }

    // coins, owned grade of magic 1, whether the page answers that something can be upgraded
    public static TheoryData<int, int, bool> Upgradable => new() { { 300, 0, true }, { 299, 0, false }, { 99999, 5, false } };

    /// <summary>
    /// The page component is built on a bare entity without opening the lobby, so
    /// HasUpgradableAbility must work from the account and the tables alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgradable))]
    public void ThePageAnswersWhetherAnAbilityCanBeUpgradedNow(int coins, int grade, bool expected)
    {
        SignIn(user =>
        {
            user.Wallet = new Wallet();
            user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = coins });
            // All magics but number 1 are put at the highest grade, 5. Otherwise another
            // affordable magic could make the answer true and hide a wrong result for magic 1.
            foreach (AbilityGeneral row in AbilityManager.Instance.GetAbilities(AbilityType.Enumeration.Magic))
                user.Abilities.Add(new AbilityData { Id = row.AbilityId, Grade = row.AbilityId == 1 ? grade : 5 });
        });
        var page = new Ondravel.Engine.Entity("Page").AddComponent<UIPPageAbility>();
        page.AbilityTypeEnum = AbilityType.Enumeration.Magic;
        Assert.Equal(expected, page.HasUpgradableAbility());
    }

    [Fact]
    public void CellsAreReusedOnRefillAndShowTheOwnedGrade()
    {
        ProgressionParts parts = Open(0, (2, 3));
        UIPPageAbility page = parts.Magic;
        int rows = AbilityManager.Instance.GetAbilities(AbilityType.Enumeration.Magic).Count;
        // A copy is needed: comparing the page's list with itself after the refresh would pass
        // even if the cells had been replaced.
        List<UIPSlotAbilityCell> first = page.Cells.ToList();
        // Only active cells are counted, one for each magic in the tables, whether owned or not.
        Assert.Equal(rows, first.Count(c => c.Entity.ActiveSelf));
        page.RefreshUI(false);
        Assert.Equal(first, page.Cells);
        // Cell 1 is magic 2, owned at grade 3, so the first three of its five stars are lit. This
        // is read after the refresh, so a reused cell must also be filled correctly.
        Assert.Equal([true, true, true, false, false], page.Cells[1].Stars.Select(s => s!.ActiveSelf).ToArray());
    }

    [Fact]
    public void ASkillsUpgradeReportsItsCoinsUnderTheMagicTypeAndRefreshesThePage()
    {
        var analytics = new RecordingAnalytics();
        // The service is static, so it is replaced before the lobby opens and before anything is
        // spent.
        Tarnwick.Analytics.TWAnalytics.Service = analytics;
        FakeFunctions server = UseFakeServer();
        ProgressionParts parts = Open(500);
        UIPPopupAbilityDetail popup = parts.Skills.PopupDetail!;
        popup.Show(new UpgradableAbility(AbilityManager.Instance.GetAbility(16)!));
        popup.OnClickBuy();
        Frames(1);
        Assert.Single(server.Calls);
        // The fake server changes no account data and the reply built here carries only success
        // and the wallet, so the test writes the new grade itself. It must be there before the
        // reply completes, as the popup is expected to read grade 1 afterwards.
        AccountManager.CurrentUser!.Data!.Abilities.Add(new AbilityData { Id = 16, Grade = 1 });
        // The purse after the purchase: 500 coins less the skill's first price of 200.
        var wallet = new Wallet();
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 300 });
        server.Last.Reply.SetResult(MasteryPageTests.Answer(new UpgradeAbilityResponse { Success = true, Wallet = wallet }));
        Frames(2);
        // Single fails on a missing event and also on one sent twice.
        AnalyticsEvent used = analytics.Events.Single(e => e.Name == "e_use_resource_coin");
        // The spend is filed under the magic label although ability 16 is a skill, and the value
        // is the 200 spent, not the 300 left.
        Assert.Equal("Upgrade.Magic", used.Parameters.Single(p => p.Name == "LocateCoin").TextValue);
        Assert.Equal(200, used.Parameters.Single(p => p.Name == "ValueCoin").IntegerValue);
        Assert.Equal(1, popup.Data!.Grade);
    }
}
