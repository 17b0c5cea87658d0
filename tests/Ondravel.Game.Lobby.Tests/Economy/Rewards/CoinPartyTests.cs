/*
 * Launches coin parties for given currencies and amounts and counts their pictures, and checks
 * what the two reward detail popups write. Party() builds the display on a canvas of its own with
 * seeded random numbers; a test then calls party.Party(key, amount) and runs frames on Host,
 * because the later waves and the return to the pool need time to pass. LaunchedCount tells how
 * many pictures have set off and IdleCount how many are back. The popup tests wire bare entities
 * and labels to the fields they read, call Refresh or FormatAmount, and look at the result without
 * running frames.
 */
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Lobby.Economy;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The coin party's pictures and waves, the top bar it flies to, and the amounts of the reward detail.</summary>
public sealed class CoinPartyTests : RewardTest
{
    // Columns: currency key, amount, pictures launched at once, pictures after each later wave (0.2 s apart).
    public static TheoryData<string, int, int[]> Parties => new()
    {
        { "COIN", 5, [1] },
        { "COIN", 250, [20, 25] },
        { "CASH", 5000, [20, 40, 60, 80, 100] },
        { "GRINDING_STONE", 90, [9] },
        { "MASTERY_POINT", 500, [0] },
        { "EXP_POTION", 500, [0] },
        { "COIN", 0, [0] },
    };

    /// <summary>
    /// The rows fit one picture per ten units, with one for any smaller positive amount and 100 as
    /// the most: COIN 250 gives 25, as 20 and then 5, and CASH 5000 stops at 100 after five waves.
    /// Currencies without a party launch nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parties))]
    public void PicturesFlyInWavesOfTwenty(string key, int amount, int[] waves)
    {
        UIPRewardCoinParty party = Party();
        party.Party(key, amount);
        for (int wave = 0; wave < waves.Length; wave++)
        {
            // Wave 0 is checked before any frame has run, so the first batch has to launch inside
            // the Party call itself.
            Assert.True(waves[wave] == party.LaunchedCount, $"{key} {amount}: wave {wave} had launched {party.LaunchedCount} pictures, not {waves[wave]}");
            // Halfway between two waves, so a wave due on a frame's edge is counted either way.
            Host.RunFrames(wave == 0 ? 18 : 12);
        }
        // Long enough for another wave to launch if one were left and for the last pictures to
        // land, so the count must still equal the final column.
        Host.RunFrames(90);
        Assert.True(waves[^1] == party.LaunchedCount, $"{key} {amount}: more pictures flew than the waves hold");
        int flying = 0;
        // A landed picture stays a child of the root with its Image switched off, so enabled
        // images are the ones still in flight.
        for (int i = 0; i < party.CoinPartyRoot!.ChildCount; i++)
            flying += party.CoinPartyRoot.GetChildRect(i)!.Entity.GetComponent<Image>() is { Enabled: true } ? 1 : 0;
        Assert.True(flying == 0, $"{key} {amount}: {flying} pictures never came back to the pool");
        // Each child of the root is a pooled picture. Equal counts mean that none was dropped from
        // the pool or put back twice; a row that launches nothing compares 0 with 0.
        Assert.True(party.IdleCount == party.CoinPartyRoot.ChildCount, $"{key} {amount}: the pool lost pictures");
    }

    /// <summary>
    /// GRINDING_STONE has no counter of its own here and falls back to gold for both icon and
    /// position, while CASH goes to the gems and QUEST_TICKET to the account.
    /// </summary>
    [Fact]
    public void AKeyTheGameDoesNotShowFliesGoldToTheGoldCounter()
    {
        UITopInfoPanel bar = TopBar();
        UIPRewardCoinParty party = Party();
        Assert.Same(party.StatusGoldIcon, party.GetStatusCurrencyIcon("GRINDING_STONE"));
        Assert.Equal(UITopInfoPanel.GoldPosition, UIPRewardCoinParty.GetStatusCurrencyPosition("GRINDING_STONE"));
        Assert.Equal(UITopInfoPanel.GemPosition, UIPRewardCoinParty.GetStatusCurrencyPosition("CASH"));
        Assert.Equal(UITopInfoPanel.AccountPosition, UIPRewardCoinParty.GetStatusCurrencyPosition("QUEST_TICKET"));
        // Without this, the position checks above would also pass if gold and gems shared one
        // place.
        Assert.NotEqual(UITopInfoPanel.GoldPosition, UITopInfoPanel.GemPosition);
        Assert.NotNull(bar);
    }

    /// <summary>
    /// An amount of 10 launches a single picture, so the last child of the root is the coin to
    /// follow. After 50 frames in all it has landed, and landing moves it back to the source and
    /// makes it idle again.
    /// </summary>
    [Fact]
    public void AFlyingCoinEndsOnTheGoldCounter()
    {
        TopBar();
        UIPRewardCoinParty party = Party();
        party.Party("COIN", 10);
        Host.RunFrames(20);
        RectTransform flying = party.CoinPartyRoot!.GetChildRect(party.CoinPartyRoot.ChildCount - 1)!;
        Host.RunFrames(30);
        Assert.True(Vector3.Distance(flying.Position, party.CoinPartySource!.Transform.Position) < 0.01f, "a landed coin was not put back at the start");
        Assert.Equal(1, party.IdleCount);
    }

    [Fact]
    public void RewardDetailAmountsAreGroupedByCommasWhateverTheLanguage()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German groups thousands with a dot, so an amount formatted by the current culture
            // would read 12.345 and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("x 12,345", UIPPopupRewardDetail.FormatAmount(12345));
        }
        finally
        {
            // Restored even when the assertion fails, or later tests on this thread would format
            // numbers the German way.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void RewardDetailShowsTwoLinesAtMostWithTheirIcons()
    {
        var root = RectTransform.Create("Detail");
        UIPPopupRewardDetail detail = root.Entity.AddComponent<UIPPopupRewardDetail>();
        // The three arrays run in parallel: index 0 holds the root, icons and value of the first
        // line, index 1 those of the second.
        detail.Obj_RewardRoot = [new Entity("Line0"), new Entity("Line1")];
        detail.Obj_RewardQtyIcon_Root = [Icons("Icons0"), Icons("Icons1")];
        detail.Obj_RewardValue = [Label("Value0"), Label("Value1")];
        // Three rewards meet two lines, so the third has to be left out without running past the
        // arrays.
        detail.Refresh([Currency("CASH", 1200), Artifact(10, 2), Currency("COIN", 5)]);
        Assert.True(detail.Obj_RewardRoot[1]!.ActiveSelf, "the second reward line was hidden");
        Assert.Equal("x 1,200", detail.Obj_RewardValue[0]!.Text);
        Assert.Equal("x 2", detail.Obj_RewardValue[1]!.Text);
        Assert.True(FindChild(detail.Obj_RewardQtyIcon_Root[0]!, "Gem").ActiveSelf, "the gem icon was not shown");
        Assert.True(FindChild(detail.Obj_RewardQtyIcon_Root[1]!, "ArtifactShardS_fix").ActiveSelf, "the S shard icon was not shown");
        // The same popup is filled again with fewer rewards; the second line is still active from
        // the first call and must be hidden.
        detail.Refresh([Currency("COIN", 5)]);
        Assert.False(detail.Obj_RewardRoot[1]!.ActiveSelf, "a second line showed for one reward");
    }

    /// <summary>
    /// Equal bounds collapse to one number, 100, and a negative lower bound is raised to zero, so
    /// -5 to 50 reads 0-50. A guaranteed count of 0 hides the grade's line.
    /// </summary>
    [Fact]
    public void BoxDetailWritesTheGoldRangeAndHidesEmptyGrades()
    {
        var root = RectTransform.Create("BoxDetail");
        UIPPopupAritfactBoxDetail detail = root.Entity.AddComponent<UIPPopupAritfactBoxDetail>();
        detail.TextGold = Label("Gold");
        detail.ObjMinCountGradeS = new Entity("S");
        detail.TextMinCountGradeS = Label("SCount");
        detail.Refresh(new ArtifactBoxInfo { GoldMin = 100, GoldMax = 100, MinCountGradeS = 0 });
        Assert.Equal("100", detail.TextGold.Text);
        Assert.False(detail.ObjMinCountGradeS.ActiveSelf, "a grade with no guaranteed artifact kept its line");
        detail.Refresh(new ArtifactBoxInfo { GoldMin = -5, GoldMax = 50, MinCountGradeS = 1 });
        Assert.Equal("0-50", detail.TextGold.Text);
        Assert.Equal("x1", detail.TextMinCountGradeS.Text);
    }

    /// <summary>
    /// The child names matter: the popup's icons are told apart by them, and FindChild looks them
    /// up again.
    /// </summary>
    private static Transform Icons(string name)
    {
        var root = new Entity(name);
        foreach (string kind in new[] { "Gold", "Gem", "ArtifactShardS_fix" })
            root.CreateChild(kind);
        return root.Transform;
    }

    /// <summary>
    /// Looks at direct children and throws when the name is missing, so a misspelt icon fails with
    /// its name instead of a null reference.
    /// </summary>
    private static Entity FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).Entity.Name == name)
                return root.GetChild(i).Entity;
        }
        throw new InvalidOperationException("no child " + name);
    }

    private static Label Label(string name) => RectTransform.Create(name).Entity.AddComponent<Label>();

    private static UITopInfoPanel TopBar()
    {
        SignIn();
        return UITopInfoPanel.Build(Canvas.Create("Lobby").RectTransform);
    }

    private UIPRewardCoinParty Party()
    {
        Canvas canvas = Canvas.Create("Popup");
        RectTransform start = UILook.Centered(canvas.RectTransform, "Start", Vector2.Zero, new Vector2(100f, 100f));
        UIPRewardCoinParty party = UIRewardHandlerNewTemplate.BuildCoinParty(start.Entity, start, canvas.RectTransform);
        // A fixed seed makes each run draw the same random numbers, so a failure can be repeated.
        // It is set before any party is launched.
        party.Random = new GameRandom(Seed);
        Host.Step();
        return party;
    }
}
