/*
 * Drives the character page inside a lobby against a fake server, from the potion button to buying
 * a character. A test usually calls UseFakeServer, then OpenCharacters, which signs in, opens the
 * panel and fills _parts; Page and Selected work from then on. Potions are counted on the page
 * first and sent later in one request, so many tests check when that request leaves and what it
 * holds. Requests and answers travel as base64 protobuf, read by Sent and built by Answer. Replies
 * stay pending until a test completes them, which lets it look at the page while a call is in
 * flight.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>
/// The character page on the shipped characters (93, 91 and 95, one level ladder, 100 experience per potion):
/// the potion button's rhythm and batches, grade-ups, invitations, the carousel, and the jump from the collection.
/// </summary>
public sealed class CharacterPageTests : LobbyTest
{
    /// <summary>
    /// The account meets this character by clearing a stage, so when it is not owned the page shows
    /// a locked note and no invitation, whatever the gems.
    /// </summary>
    public const int Second = 91;
    /// <summary>
    /// This character is sold for 600 gems, so when it is not owned the page shows an invitation.
    /// </summary>
    public const int Sold = 95;

    /// <summary>
    /// Null until OpenCharacters has run, so Page and Selected cannot be used before it.
    /// </summary>
    private CharacterPanelParts _parts = null!;

    private UI_CharacterUpgradePanel Page => _parts.Character;

    /// <summary>Signs in with these characters (the lowest id is the one played) (id, level, total experience) and wallet, opens the panel and lets the carousel settle.</summary>
    private UI_CharacterUpgradePanel OpenCharacters(int potions = 0, int cash = 0, params (int Id, int Level, int Exp)[] owned)
    {
        SignIn(user =>
        {
            user.Characters.Clear();
            // An empty list means the first character at level 1 with no experience, so the
            // account owns at least one character.
            foreach ((int id, int level, int exp) in owned.Length > 0 ? owned : [(FirstCharacter, 1, 0)])
                user.Characters.Add(new CharacterData { Id = id, Level = level, Exp = exp });
            user.Wallet = MakeWallet(potions, cash);
        });
        // The lobby opens after the sign-in, so the page is built from this account and wallet.
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        _parts = lobby.Characters;
        Frames(30);
        return Page;
    }

    /// <summary>
    /// Both currencies are listed even at zero, so an answer built with it states the whole potion
    /// and gem balance and not a change to it.
    /// </summary>
    private static Wallet MakeWallet(int potions, int cash)
    {
        var wallet = new Wallet();
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.ExpPotion, Amount = potions });
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Cash, Amount = cash });
        return wallet;
    }

    /// <summary>
    /// The index follows the order of the calls and throws when there was no such call, so the
    /// tests check the number of calls first.
    /// </summary>
    private static UpgradeCharacterRequest Sent(FakeFunctions server, int index) =>
        UpgradeCharacterRequest.Parser.ParseFrom(Convert.FromBase64String(server.Calls[index].Argument));

    private static string Answer(IMessage response) => Convert.ToBase64String(response.ToByteArray());

    /// <summary>
    /// Experience is the character's total, not the gain, and potions and cash are what remains
    /// after the upgrade.
    /// </summary>
    private static UpgradeCharacterResponse Upgraded(int id, int level, int exp, int potions, int cash = 0) => new()
    {
        Success = true, NewCharacter = new CharacterData { Id = id, Level = level, Exp = exp }, Wallet = MakeWallet(potions, cash),
    };

    private int Selected => Page.selected!.Data!.Id;

    [Fact]
    public void HoldingThePotionButtonForTwoSecondsUsesPotionsAtTheQuickeningRhythm()
    {
        UseFakeServer();
        OpenCharacters(potions: 40);
        // One experience a potion, so the hold never reaches the next level and never waits for the server.
        Page.potionExpRatio = 1;
        var uses = new List<float>();
        Page.OnPointerDownUsePotion(null);
        // Stepping one frame at a time ties each use to its frame; at 60 frames a second, a use in
        // frame 30 is noted as 0.5 s.
        for (int frame = 0; frame < 120; frame++)
        {
            int before = Page.localPotionUsed;
            Frames(1);
            if (Page.localPotionUsed > before)
                uses.Add(frame / 60f);
        }
        // The first two gaps are 0.5 s and the next three 0.3 s. One more gap would end at 2.2 s,
        // outside the two-second hold, so six uses are expected.
        float[] expected = [0f, 0.5f, 1.0f, 1.3f, 1.6f, 1.9f];
        Assert.True(uses.Count == expected.Length, "a two-second hold used " + uses.Count + " potions at " + string.Join(", ", uses));
        // One and a half frames of tolerance, 0.025 s, absorbs the rounding of a time to whole
        // frames but not a wrong gap.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(uses[i] - expected[i]) <= 1.5f / 60f, "potion " + (i + 1) + " was used at " + uses[i] + " s, not " + expected[i] + " s");

        Page.OnPointerUpUsePotion(null);
        Frames(30);
        // The count is unchanged half a second after the release: the hold has stopped, and
        // letting go does not send the pending potions.
        Assert.Equal(6, Page.localPotionUsed);
        Page.OnPointerDownUsePotion(null);
        Frames(1);
        Assert.True(Page.localPotionUsed == 7, "a new press after a release did not use a potion at once");
        // Pending potions are taken off the shown balance at once, before the server has heard of
        // them.
        Assert.Equal(40 - 7, Page.availableExpPotion);
        Assert.Equal("33", Page.RemainExpPotion!.Text);
    }

    [Fact]
    public void PendingPotionsGoInOneRequestForTheCharacterTheyWereUsedOn()
    {
        FakeFunctions server = UseFakeServer();
        OpenCharacters(potions: 10, owned: [(FirstCharacter, 1, 0), (Second, 1, 0)]);
        // The page opens on the played character, here 91 as the lower id, so the potions below go
        // to that one.
        Assert.Equal(Second, Selected);
        Page.potionExpRatio = 10;
        for (int i = 0; i < 3; i++)
        {
            Page.OnPointerDownUsePotion(null);
            Frames(1);
            Page.OnPointerUpUsePotion(null);
        }
        Assert.True(server.Calls.Count == 0, "potions below the next level were sent before the page moved on");
        // Three potions at 10 experience are 30 of the 100 that level 1 needs, so the bar moves
        // ahead of the server.
        Assert.Equal(0.3f, Page.SelectedItemProgress!.Value, 3);

        // Leaving a character is what sends its pending potions.
        Page.OnClicked(Page.uiItemList.Single(item => item.Data!.Id == FirstCharacter).Data!);
        Frames(2);
        Assert.True(server.Calls.Count(c => c.Name == "upgradeCharacter") == 1, "moving to another character sent the potions " + server.Calls.Count + " times");
        UpgradeCharacterRequest sent = Sent(server, 0);
        // By now the page shows character 93, so the request has to keep the id the potions were
        // used on and not read the current selection.
        Assert.True(sent.CharacterId == Second, "the potions were sent for character " + sent.CharacterId + ", not the one they were used on");
        Assert.Equal(3, sent.PotionUsed);
        Assert.Equal("lobby-user", sent.Uid);
        Assert.Equal(7, sent.Uxt);
        Assert.Equal(FirstCharacter, Selected);
        // The count starts again from zero, or the three potions would be charged a second time to
        // the new character.
        Assert.Equal(0, Page.localPotionUsed);
    }

    [Fact]
    public void ReachingTheNextLevelSendsAtOnceAndTheHoldWaitsForTheAnswer()
    {
        FakeFunctions server = UseFakeServer();
        // A potion gives 100 experience, so one on top of 50 passes the 100 where level 2 begins.
        OpenCharacters(potions: 5, owned: [(FirstCharacter, 1, 50)]);
        Page.OnPointerDownUsePotion(null);
        Frames(1);
        Assert.True(server.Calls.Count == 1, "the potion that reached the next level was not sent at once");
        Assert.Equal(1, Sent(server, 0).PotionUsed);
        Assert.True(Overlay.IsPopupOpened(), "the level-up send did not block the screen");
        // At the normal rhythm these 60 frames would use more potions, so a count of zero shows
        // that the hold is paused and not merely between two uses.
        Frames(60);
        Assert.True(server.Calls.Count == 1 && Page.localPotionUsed == 0, "the hold went on while the level-up was in flight");

        // Level 2 at its first experience: 150 to go.
        server.Last.Reply.SetResult(Answer(Upgraded(FirstCharacter, 2, 100, 4)));
        Frames(2);
        Assert.Equal(2, Page.selected!.Data!.Grade);
        Assert.Equal("2", Page.LevelText!.Text);
        // The level gain's experience display comes up; the player confirms it and the hold goes on.
        for (int i = 0; i < 35; i++)
        {
            Ondravel.Game.Testing.RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        // One potion gives 100 of the 150 experience that level 2 needs, so it stays pending and
        // is not sent.
        Assert.True(Page.localPotionUsed == 1, "the hold did not carry on at the new level after the answer");
        Assert.Equal(100, Page.localExp);
    }

    [Fact]
    public void AnAnswerThatArrivesAtOnceFindsNoPotionLeftToSend()
    {
        FakeFunctions server = UseFakeServer();
        // The answer is ready during the call itself, so the page must have emptied its pending
        // count before it handles the answer. Otherwise the same potion would go out again.
        server.ImmediateReply = Answer(Upgraded(FirstCharacter, 2, 100, 4));
        OpenCharacters(potions: 5);
        Page.OnPointerDownUsePotion(null);
        Frames(1);
        Page.OnPointerUpUsePotion(null);
        Frames(5);
        Assert.True(server.Calls.Count == 1, "one potion was sent " + server.Calls.Count + " times");
        Assert.Equal(2, Page.selected!.Data!.Grade);
    }

    public static TheoryData<bool> PotionOutcomes => new() { true, false };

    [Theory]
    [MemberData(nameof(PotionOutcomes))]
    public void AGradeUpAsksItsPriceOnlyAfterThePendingPotionsWereSent(bool potionsAccepted)
    {
        FakeFunctions server = UseFakeServer();
        OpenCharacters(potions: 5, cash: 100);
        // At 10 experience each, the three potions stay below the next level and remain pending
        // until the grade-up is pressed.
        Page.potionExpRatio = 10;
        for (int i = 0; i < 3; i++)
            Page.UsePotion();
        // The price depends on the experience still missing, so the page has to settle the pending
        // potions before it can ask.
        Page.OnClickBuy();
        Frames(2);
        Assert.True(server.Calls.Count == 1 && Sent(server, 0).PotionUsed == 3, "the grade-up did not send the pending potions first");
        Assert.False(Shown(Overlay.popup), "the grade-up price was asked before the potions were sent");

        // Both answers arrive as completed calls; a refusal is told by Success being false and
        // carries a message.
        server.Last.Reply.SetResult(potionsAccepted
            ? Answer(Upgraded(FirstCharacter, 1, 30, 2, cash: 100))
            : Answer(new UpgradeCharacterResponse { Success = false, Message = "no potions" }));
        Frames(3);
        Assert.True(Shown(Overlay.popup), "the potions' answer brought no popup");
        // A refusal ends the grade-up: the popup holds the general error with the server's message
        // on a second line, and no price is asked.
        if (!potionsAccepted)
        {
            Assert.Equal(TextTranslation.TryTranslation("${error.networking}") + "\nno potions", Overlay.popup!.description!.Text);
            return;
        }
        Assert.Equal(TextTranslation.TryTranslation("${character.upgrade.confirm}"), Overlay.popup!.description!.Text);
        // Level 2's ratio 1.1 times the 70 experience still missing.
        Assert.Equal("77", Overlay.popup.costText!.Text);
        Overlay.popup.OnClickConfirm();
        Frames(2);
        Assert.True(server.Calls.Count == 2, "confirming the price sent no grade-up");
        UpgradeCharacterRequest gradeUp = Sent(server, 1);
        Assert.Equal(FirstCharacter, gradeUp.CharacterId);
        // Potions and gem grade-ups share one request type, and a potion count of zero is what
        // marks the gem kind.
        Assert.True(gradeUp.PotionUsed == 0, "the gem grade-up carried potions");
    }

    [Fact]
    public void AGradeUpWithoutEnoughGemsOnlyShowsAToast()
    {
        FakeFunctions server = UseFakeServer();
        // The full 100 experience is missing here, so at the ratio of 1.1 the price is 110 gems
        // against the 10 in the wallet.
        OpenCharacters(cash: 10);
        Page.OnClickBuy();
        Frames(2);
        Assert.Empty(server.Calls);
        Assert.True(Shown(Overlay.toast), "a grade-up the wallet cannot pay showed no toast");
        Assert.False(Shown(Overlay.popup), "a grade-up the wallet cannot pay asked to confirm");
    }

    // The centred character, its level and experience, the gems; then what the page shows: grade-up and potion
    // buttons, the invitation (and whether it can be pressed), the locked note, and the bar's colour key.
    public static TheoryData<int, int, int, int, bool, bool, bool?, string?, string> Looks => new()
    {
        { FirstCharacter, 3, 300, 0, true, true, null, null, "${character.exp.color.normal}" },
        { FirstCharacter, 10, 3200, 0, false, false, null, null, "${character.exp.color.max}" },
        { Sold, 0, 0, 599, false, false, false, null, "${character.exp.color.disable}" },
        { Sold, 0, 0, 600, false, false, true, null, "${character.exp.color.disable}" },
        { Second, 0, 0, 1000, false, false, null, "Clear stage 1-3 to meet this wizard.", "${character.exp.color.disable}" },
    };

    /// <summary>
    /// Ownership and the cap decide which buttons appear, and gems decide just whether the
    /// invitation can be pressed: 599 leaves it visible but disabled, 600 enables it. The owned
    /// level 3 row shows the grade-up button with no gems at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void TheButtonsFollowWhetherTheCharacterIsOwnedCappedOrSold(int id, int level, int exp, int cash, bool upgrade, bool potion,
        bool? join, string? lockedNote, string colorKey)
    {
        UseFakeServer();
        (int, int, int)[] owned = level > 0 ? [(id, level, exp)] : [(FirstCharacter, 1, 0)];
        // Rows with level 0 sign in with the first character instead, so the character under test
        // is on the page but not owned.
        OpenCharacters(potions: 0, cash: cash, owned);
        Page.OnClicked(Page.uiItemList.Single(item => item.Data!.Id == id).Data!);
        Frames(2);

        Assert.True(Shown(Page.UpgradeButton) == upgrade, "the grade-up button shown is " + Shown(Page.UpgradeButton));
        Assert.True(Shown(Page.ButtonUseExpPotion) == potion, "the potion button shown is " + Shown(Page.ButtonUseExpPotion));
        Assert.True(Shown(Page.ButtonAskToJoin) == join.HasValue, "the invitation shown is " + Shown(Page.ButtonAskToJoin));
        if (join is { } pressable)
        {
            Assert.Equal("600", Page.TextCostAskToJoin!.Text);
            Assert.True(Page.ButtonAskToJoin!.Interactable == pressable, "the invitation's button does not follow the 600 gems it costs");
        }
        Assert.True(Shown(Page.LockedInfo) == lockedNote is not null, "the locked note shown is " + Shown(Page.LockedInfo));
        if (lockedNote is not null)
        {
            Assert.Equal(lockedNote, Page.LockedInfoText!.Text);
            Assert.False(Shown(Page.BottomButtonsParent), "a character a stage gives still shows the bottom buttons");
        }
        // The colour key translates to an HTML colour, so the expected colour comes from the same
        // text table and is not written out here.
        Color.TryParseHtml(TextTranslation.TryTranslation(colorKey), out Color expected);
        Assert.Equal(expected, Page.SelectedItemProgressFill!.Color);
        Assert.True(Page.ButtonSetToPlayer!.Interactable == (level > 0), "choosing a character not owned is possible");
    }

    [Fact]
    public void ViewingAnotherLevelDimsTheBarAndStopsThePotions()
    {
        UseFakeServer();
        OpenCharacters(potions: 5, owned: [(FirstCharacter, 3, 300)]);
        // The page starts by showing the level after the owned one, so one step back from level 4
        // lands on the owned level 3.
        Assert.Equal("Benefits at Lv. 4", Page.NextStatTitle!.Text);
        Page.OnClickPrevStat();
        Assert.Equal("Now at Lv. 3", Page.NextStatTitle.Text);
        Assert.False(Page.UpgradeButton!.Interactable || Page.ButtonUseExpPotion!.Interactable, "the buttons work while another level is viewed");
        Color.TryParseHtml(TextTranslation.TryTranslation("${character.exp.color.disable}"), out Color dim);
        Assert.Equal(dim, Page.SelectedItemProgressFill!.Color);
        // This calls the handler directly, past the disabled button, so the handler itself has to
        // refuse while another level is viewed.
        Page.OnPointerDownUsePotion(null);
        Frames(2);
        Assert.True(Page.localPotionUsed == 0, "a press on the dimmed potion button used a potion");

        for (int i = 0; i < 20; i++)
            Page.OnClickNextStat();
        // The offset counts from the owned level: 3 plus 7 is 10, the highest level. Twenty clicks
        // go well past it, so the offset has to stop there.
        Assert.Equal(10 - 3, Page.adjustShownStatLevel);
        Assert.Equal("Benefits at Max level", Page.NextStatTitle.Text);
    }

    // Positions of item i of n, and the item nearest a position: no division by zero for one item.
    public static TheoryData<int, int, float> Positions => new()
    {
        { 0, 0, 0f }, { 0, 1, 0f }, { 0, 2, 0f }, { 1, 2, 1f }, { 1, 3, 0.5f }, { 2, 3, 1f },
    };

    /// <summary>
    /// Position is index divided by count minus one, so item 1 of 3 stands at 0.5. With no item or
    /// one item that divisor is not usable, and the position is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void TheCarouselTurnsIndexesIntoPositionsAndBack(int index, int count, float position)
    {
        Assert.Equal(position, UI_CharacterUpgradePanel.GetNormalizedHorzByIdx(index, count));
        Assert.Equal(index, UI_CharacterUpgradePanel.GetIdxByNormalizedHorz(position, count));
        // Going back rounds to the nearest item: among three, 0.24 times 2 is 0.48 and gives item
        // 0, while 0.26 times 2 is 0.52 and gives item 1. With one item even NaN gives item 0.
        Assert.Equal(0, UI_CharacterUpgradePanel.GetIdxByNormalizedHorz(0.24f, 3));
        Assert.Equal(1, UI_CharacterUpgradePanel.GetIdxByNormalizedHorz(0.26f, 3));
        Assert.Equal(0, UI_CharacterUpgradePanel.GetIdxByNormalizedHorz(float.NaN, 1));
    }

    [Fact]
    public void ACarouselOfOneCharacterSitsAtPositionZeroAndShowsIt()
    {
        // The table is cut to a single row before the page opens, because the page builds its
        // carousel from it on opening.
        Table("Character_CharacterGeneral", new CharacterGeneral
        {
            CharacterId = FirstCharacter, CharacterName = "${magicclass.93.name}", Order = 1,
            CharacterResourcePath = "SpriteData/Sprite_Character/Character93", AnimationResourcePath = "Animation/Character/Character93",
            PortraitResourcePath = "SpriteData/Sprite_Portrait/Portrait93",
        });
        UseFakeServer();
        OpenCharacters();
        Assert.Single(Page.uiItemList);
        Assert.Equal(FirstCharacter, Selected);
        // Scrolling and clicking both turn positions into items or back, the places where a lone
        // item could divide by zero.
        Page.OnScroll(default);
        Page.OnClicked(Page.selected!.Data!);
        Frames(10);
        Assert.True(float.IsFinite(Page.scrollRect!.HorizontalNormalizedPosition), "one character gave the carousel a position that is not a number");
        Assert.Equal("Wren", Page.SelectedItemTitle!.Text);
    }

    [Fact]
    public void ToggleToCharacterOpensThePageOnThatCharacterAndClosingForgetsIt()
    {
        UseFakeServer();
        // Both characters are owned and 93 is the played one, so landing on 95 later can come from
        // the jump alone.
        OpenCharacters(owned: [(FirstCharacter, 1, 0), (Sold, 4, 500)]);
        Assert.Equal(FirstCharacter, Selected);
        _parts.CollectionTab.IsOn = true;
        Frames(2);
        Assert.False(Shown(Page), "the character page stayed open over the collection");
        UIPCharacterPortraitBuff portrait = _parts.Collection.Plates[1].Portraits[2]!;
        Assert.Equal(Sold, portrait.characterId);

        // The click has to switch the tab back to the character page and also centre it on this
        // portrait's character.
        portrait.OnClick();
        Frames(3);
        Assert.True(Shown(Page) && !Shown(_parts.Collection), "the jump did not switch to the character page");
        Assert.Equal(Sold, Selected);
        // The expected position comes from the item's place among the three characters; two
        // decimals leave room for the scroll still settling.
        Assert.Equal(UI_CharacterUpgradePanel.GetNormalizedHorzByIdx(Page.uiItemList.IndexOf(Page.selected!), 3),
            Page.scrollRect!.HorizontalNormalizedPosition, 2);
        Assert.Equal("4", Page.LevelText!.Text);

        // The panel is open, so this call closes it. The id to jump to is static and would outlive
        // the page, so closing has to set it back to -1.
        LobbyScene.Last!.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        Assert.Equal(-1, UI_CharacterUpgradePanel.OneTimeFixCharacterId);
        LobbyScene.Last.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        Frames(30);
        // With the jump forgotten, the reopened page falls back to the played character.
        Assert.True(Selected == FirstCharacter, "a reopened page still jumped to the character of the earlier jump");
    }

    [Fact]
    public void ChoosingACharacterMarksItAndKeepsItForTheAccount()
    {
        UseFakeServer();
        OpenCharacters(owned: [(FirstCharacter, 1, 0), (Sold, 1, 0)]);
        UICharacterUpgradeItem second = Page.uiItemList.Single(item => item.Data!.Id == Sold);
        Assert.True(Page.uiItemList.Single(item => item.Data!.Id == FirstCharacter).IsSetToPlayer, "the played character carries no mark");
        Page.OnClicked(second.Data!);
        Frames(2);
        // The two buttons exclude each other: the played character offers to start, another owned
        // one offers to be chosen.
        Assert.True(Shown(Page.ButtonSetToPlayer) && !Shown(Page.ButtonTapToPlay), "another character than the played one offers to play");
        bool called = false;
        Page.SetToPlayerCallback = () => called = true;
        Page.OnSetToPlayer();
        // The choice is held in the manager for this session and in the preferences under its key,
        // and both have to change together.
        Assert.Equal(Sold, CharacterDataManager.Instance.SelectedMagicClassId);
        Assert.Equal(Sold, UserPrefs.GetInt(CharacterDataManager.keySelectedClassId));
        // Counting the marks catches an old mark left on the first character, which a look at the
        // new cell would miss.
        Assert.True(second.IsSetToPlayer && Page.uiItemList.Count(item => item.IsSetToPlayer) == 1, "the mark is not on the chosen character alone");
        Assert.Equal(0.7f, second.ItemCanvasGroup!.Alpha);
        Assert.True(called && Shown(Page.ButtonTapToPlay), "choosing did not raise its callback or offer to play");
    }

    [Fact]
    public void BuyingASoldCharacterSendsItsProductAfterTheConfirm()
    {
        FakeFunctions server = UseFakeServer();
        // 700 gems cover the price of 600, so the purchase gets as far as its question.
        OpenCharacters(cash: 700);
        Page.OnClicked(Page.uiItemList.Single(item => item.Data!.Id == Sold).Data!);
        Frames(2);
        Page.OnClickAskToJoin();
        Frames(2);
        Assert.Equal(TextTranslation.TryTranslation("${character.askToJoin.confirm}"), Overlay.popup!.description!.Text);
        // Nothing may be sent before the confirm, since the request is what spends the gems.
        Assert.Empty(server.Calls);
        Overlay.popup.OnClickConfirm();
        Frames(1);
        var sent = BuyProductRequest.Parser.ParseFrom(Convert.FromBase64String(server.Last.Argument));
        Assert.Equal("buyProduct", server.Last.Name);
        // The product is named by the character's id at its end, and the empty receipt tells a gem
        // purchase from one paid in a store.
        Assert.Equal("SHOP100_95", sent.ProductId);
        Assert.True(sent.Receipt.Length == 0, "a gem purchase carried a store receipt");
    }

    [Fact]
    public void ClosingThePageSendsThePotionsAndClearsTheQuietExperienceFlagAfterTheAnswer()
    {
        FakeFunctions server = UseFakeServer();
        OpenCharacters(potions: 5);
        Assert.True(AccountManager.CurrentUser!.SetIgnoreJustExpRewardNotGradeUp, "the open page does not quiet experience displays");
        Page.potionExpRatio = 10;
        Page.UsePotion();
        // The panel is open, so toggling it closes the page with one potion still pending.
        LobbyScene.Last!.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        Frames(1);
        Assert.True(server.Calls.Count == 1 && Sent(server, 0).PotionUsed == 1, "closing the page did not send its pending potion");
        // The answer to that last potion still brings an experience gain, so the flag has to
        // outlast the page until the answer is handled.
        Assert.True(AccountManager.CurrentUser.SetIgnoreJustExpRewardNotGradeUp, "the flag was cleared before the last send was answered");
        server.Last.Reply.SetResult(Answer(Upgraded(FirstCharacter, 1, 10, 4)));
        Frames(2);
        Assert.False(AccountManager.CurrentUser.SetIgnoreJustExpRewardNotGradeUp, "the flag stayed set after the page closed");
    }

    [Fact]
    public void ATransportFailureOfThePotionsShowsTheNetworkingPopup()
    {
        ExpectErrors();
        FakeFunctions server = UseFakeServer();
        OpenCharacters(potions: 5);
        Page.potionExpRatio = 10;
        Page.UsePotion();
        // Viewing another level sends the pending potion as well, which gives the test a call to
        // fail.
        Page.OnClickNextStat();
        Frames(1);
        server.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "the line is down"));
        Frames(3);
        // A failed call shows the general text alone, while a refusal from the server adds its
        // message on a second line.
        Assert.Equal(TextTranslation.TryTranslation("${error.networking}"), Overlay.popup!.description!.Text);
    }

    [Fact]
    public void FiveEffectCopiesPlayInTurnAndASixthRestartsTheOldest()
    {
        UseFakeServer();
        OpenCharacters(potions: 10);
        Entity source = Page.fxExpPotion!;
        // Six plays in the same frame ask for one copy more than the five there are, so the sixth
        // has to take over a copy that is still running.
        for (int i = 0; i < 6; i++)
            Page.PlayFx(source, 3f);
        Frames(1);
        Assert.Equal(5, Page.PlayingFx(source));
        // 200 frames are about 3.3 s, just past the 3 s each copy plays, so by then the copies
        // must have stopped and been counted out.
        Frames(200);
        Assert.Equal(0, Page.PlayingFx(source));
    }
}
