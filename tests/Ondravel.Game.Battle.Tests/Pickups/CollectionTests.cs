/*
 * Checks what a touch does to a pickup: whether it is taken, which effect it gives, and how the
 * run's pages and time react. A test calls Open first, because Manager is null until then, adjusts
 * the static run state, places pickups and touches them. Touching is mostly a direct call to
 * Collect with the toucher's name; two tests place pickups near the character and let frames make
 * the contact. RunClosings then lets closing animations end, since the collected list and the live
 * list settle only after them.
 */
using GameData;
using Ondravel.Engine;
using Kind = ItemRewardType.Enumeration;

using Ondravel.Game.Testing.Fixtures;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Pickups;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Pickups;

public sealed class CollectionTests : PickupTest
{
    // Columns: the pickup, the name of what touched it, whether it was collected, the run's coins, gems and
    // potions after it, whether the HP rose, whether the character got a shield time.
    public static TheoryData<int, string, bool, bool, int, int, bool, bool> Contacts => new()
    {
        // Coin before Hp: a record holding both acts as a coin only.
        { CoinAndHerb, "1001", true, true, 0, 0, false, false },
        { CoinAndHerb, "1000", false, false, 0, 0, false, false },
        { CoinAndHerb, "Enemy", false, false, 0, 0, false, false },
        { CoinAndHerb, "", false, false, 0, 0, false, false },
        { Herb, "1001", true, false, 0, 0, true, false },
        { Ward, "1001", true, false, 0, 0, false, true },
        { Gem, "1001", true, false, 2, 0, false, false },
        { Potion, "1001", true, false, 0, 1, false, false },
    };

    /// <summary>
    /// Each row touches one pickup once and checks all the rewards, so an effect that leaks into
    /// another kind's reward fails too. CoinAndHerb lists Hp before Coin in its record yet must
    /// give coins only, so the order of the record does not decide. Only the toucher named "1001"
    /// collects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void TheFirstKindInTheFixedOrderDecidesAndOnlyTheCollectorCollects(int id, string toucher, bool collected, bool coins, int gems, int potions, bool healed, bool shielded)
    {
        Open();
        // At full HP a heal would be capped and could not be seen, so HP starts at half.
        C_Battle_AllyUnit.Unit_Hp = Manager.AllyUnit!.HpMax * 0.5f;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        float shield = Manager.AllyUnit.DivineTime;
        C_Battle_Item item = PlaceA(id);

        item.Collect(toucher);
        RunClosings();

        Assert.True(item.used == collected, "pickup " + id + " touched by \"" + toucher + "\": collected " + item.used);
        // The comparison with zero binds before the equality, so this asks whether "has coins"
        // matches the expected flag; the exact amount is checked in the coin theory.
        Assert.True(Manager.Reward_ItemCellPoint > 0 == coins, "coins after pickup " + id + ": " + Manager.Reward_ItemCellPoint);
        Assert.Equal(gems, Manager.Reward_ItemGemPoint);
        Assert.Equal(potions, Manager.Reward_ItemExpPotionPoint);
        Assert.True(C_Battle_AllyUnit.Unit_Hp > hp == healed, "HP went from " + hp + " to " + C_Battle_AllyUnit.Unit_Hp + " for pickup " + id);
        // The Ward record's parameter is 3, so a gain of more than 1 tells a granted shield from
        // small changes of the timer.
        Assert.True(Manager.AllyUnit.DivineTime > shield + 1f == shielded, "the shield time went from " + shield + " to " + Manager.AllyUnit.DivineTime + " for pickup " + id);
        // A refused touch must leave no trace in the collected list or in the count per id, while
        // an accepted one is entered exactly once in both.
        Assert.Equal(collected ? [id] : [], Z_Database.Analytics_ItemGainAll);
        Assert.Equal(collected ? 1 : 0, Z_Database.ItemGainAll.GetValueOrDefault(id));
        // Passes when just one of the two holds: collected and gone from the live list, or
        // untouched and still on it.
        Assert.True(collected != C_Battle_Manager.List_Item_Apply.Contains(item.Entity), "a collected pickup stayed on the live list, or an untouched one left it");
    }

    /// <summary>
    /// Contact comes from frames here, not from a call to Collect. The pickup 1.1 away is taken and
    /// the one 2.5 away is not, so the plain reach ends between them; with the bonus at 50 it must
    /// cover 2.5.
    /// </summary>
    [Fact]
    public void TheCollectorTakesWhatItNewlyReachesAndItsReachGrowsWithTheBonus()
    {
        Open();
        System.Numerics.Vector3 at = Manager.Transform_UnitAlly!.Position;
        C_Battle_Item near = PlaceA(Herb, at.X + 1.1f, at.Y);
        C_Battle_Item far = PlaceA(Herb, at.X + 2.5f, at.Y);
        Host.RunFrames(3);
        Assert.True(near.used, "a pickup within the collector's reach was not collected");
        Assert.False(far.used, "a pickup beyond the collector's reach was collected");

        Z_Database.AllyUnitVar_ItemObtainAreaU = 50f;
        // Setting the bonus alone is not relied on: StartInformation is called again so that the
        // character takes up the new value.
        Manager.AllyUnit!.StartInformation();
        Host.RunFrames(3);
        Assert.True(far.used, "the grown reach did not take the farther pickup");
    }

    /// <summary>
    /// The stone is never used up, so it stays in reach and its warning serves as a counter of
    /// contacts. Ten frames in reach give one warning, and three frames at a distance of 20
    /// followed by a return give the second.
    /// </summary>
    [Fact]
    public void APickupStillInReachIsToldAgainOnlyAfterItLeftTheReach()
    {
        Open();
        System.Numerics.Vector3 at = Manager.Transform_UnitAlly!.Position;
        C_Battle_Item stone = PlaceA(Stone, at.X + 0.5f, at.Y);
        Host.RunFrames(10);
        Assert.Equal(1, Warnings.Count(w => w.StartsWith("Unimplemented item: ", StringComparison.Ordinal)));
        stone.Transform.Position = new System.Numerics.Vector3(at.X + 20f, at.Y, 0f);
        Host.RunFrames(3);
        stone.Transform.Position = new System.Numerics.Vector3(at.X + 0.5f, at.Y, 0f);
        Host.RunFrames(3);
        Assert.Equal(2, Warnings.Count(w => w.StartsWith("Unimplemented item: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Direct calls to Collect skip the reach tracking, so two calls give two warnings. The pickup
    /// must stay unused and uncounted, ready for another touch.
    /// </summary>
    [Fact]
    public void APickupOfNoKnownKindStaysAndWarnsAtEveryContact()
    {
        Open();
        C_Battle_Item stone = PlaceA(Stone);
        stone.Collect("1001");
        stone.Collect("1001");
        RunClosings();

        Assert.False(stone.used, "a pickup of no known kind was collected");
        Assert.Equal(2, Warnings.Count(w => w.StartsWith("Unimplemented item: ", StringComparison.Ordinal)));
        Assert.Empty(Z_Database.Analytics_ItemGainAll);
    }

    // Columns: HP before as a share of the maximum, the recovery ratios up and down, HP after as a share.
    public static TheoryData<float, float, float, float> Heals => new()
    {
        { 0.5f, 0f, 0f, 0.7f },
        { 0.9f, 0f, 0f, 1f },
        { 0.5f, 50f, 0f, 0.8f },
        { 0.5f, 0f, 300f, 0.5f },
    };

    /// <summary>
    /// The herb's share is 0.2 of the maximum. From 0.5 it gives 0.7; from 0.9 it would give 1.1
    /// and is held at 1. With 50 up the share becomes 0.2 × 1.5 = 0.3, giving 0.8. With 300 down
    /// the factor would be 1 - 3 = -2, which counts as zero, so HP stays at 0.5 and does not drop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Heals))]
    public void AHerbHealsByItsShareAndTheRatiosNeverPastTheMaximumNorBelowNothing(float before, float up, float down, float after)
    {
        Open();
        float max = Manager.AllyUnit!.HpMax;
        C_Battle_AllyUnit.Unit_Hp = max * before;
        Z_Database.AllyUnitVar_HpRecoveryRatioU = up;
        Z_Database.AllyUnitVar_HpRecoveryRatioD = down;
        PlaceA(Herb).Collect("1001");
        // One HP either way is allowed for rounding.
        Assert.InRange(C_Battle_AllyUnit.Unit_Hp, max * after - 1f, max * after + 1f);
        Assert.True(C_Battle_AllyUnit.Unit_Hp <= max, "a heal raised HP above the maximum");
    }

    /// <summary>
    /// The stock starts at 0 and the cost at 2200, so the gain of 389 stays below the next level
    /// and no level-up page interferes with the check.
    /// </summary>
    [Fact]
    public void ManaGivesItsShareOfTheNextLevelRaisedByTheRatiosAndASmallHeal()
    {
        Open();
        Manager.AllyUnitGlobal_ManaStock = 0f;
        Manager.AllyUnitGlobal_ManaCost = 2200f;
        Z_Database.AllyUnitVar_ManaObtainRatioU = 50f;
        Z_Database.AllyUnitVar_ManaObtainRatioD = 10f;
        Z_Database.AllyUnitVar_ManaBallObtainRatio = 20f;
        Z_Database.AllyUnitVar_ManaBallHpNum = 100f;
        float max = Manager.AllyUnit!.HpMax;
        C_Battle_AllyUnit.Unit_Hp = max * 0.5f;

        PlaceA(Mana).Collect("1001");

        // round(20 + 2200 × 0.1) = 240; 240 × 1.5 × 0.9 × 1.2 = 388.8
        Assert.Equal(389f, Manager.AllyUnitGlobal_ManaStock);
        // A ManaBallHpNum of 100 heals a tenth of the maximum. That heal is rounded to even before
        // it is added, and both sides are rounded again so that float remainders do not matter.
        Assert.Equal(C_Battle_Manager.RoundHalfEven(max * 0.5f + C_Battle_Manager.RoundHalfEven(max * 0.1f)), C_Battle_Manager.RoundHalfEven(C_Battle_AllyUnit.Unit_Hp));
    }

    /// <summary>
    /// A refused mana pickup must keep used at false and leave the stock alone, otherwise the
    /// second touch could not take the same pickup.
    /// </summary>
    [Fact]
    public void ManaWaitsOnTheFieldWhileTheArtifactPageIsOpenAndTheNextContactTakesIt()
    {
        Open();
        UIPPageSelectArtifact page = Manager.VArtifactManager!.Obj_CanvasArtifact!;
        page.SetActive(true);
        float stock = Manager.AllyUnitGlobal_ManaStock;
        C_Battle_Item mana = PlaceA(Mana);
        mana.Collect("1001");
        Assert.False(mana.used, "a mana pickup was taken while the artifact page was open");
        Assert.Equal(stock, Manager.AllyUnitGlobal_ManaStock);

        page.SetActive(false);
        mana.Collect("1001");
        Assert.True(mana.used, "the contact after the page closed did not take the mana pickup");
        Assert.True(Manager.AllyUnitGlobal_ManaStock > stock, "the mana pickup gave no mana");
    }

    // Columns: the stage's point bonus, the run's bonus ratio, the ad-free unlock, the profile file's two flags, coins.
    public static TheoryData<int, float, bool, bool, int> Coins => new()
    {
        { 0, 0f, false, false, 10 },
        { 20, 0f, false, false, 12 },
        { 20, 5f, false, false, 12 },
        { 20, 0f, true, false, 15 },
        // The plain profile's unlock flags raise nothing, alone or with the unlock.
        { 20, 0f, false, true, 12 },
        { 20, 0f, true, true, 15 },
    };

    /// <summary>
    /// The record's coin range is 10 to 10, so the roll is fixed. A stage bonus of 20 gives 10 ×
    /// 1.2 = 12, a run bonus of 5 on top still ends at 12, and the ad-free unlock lifts the result
    /// to 15.
    /// </summary>
    [Theory]
    [MemberData(nameof(Coins))]
    public void CoinsAreTheRollTimesTheBonusRateAndTheAdFreeFactor(int stageBonus, float runBonus, bool adFree, bool fileFlags, int coins)
    {
        var user = Ondravel.Game.Testing.Fixtures.TestUsers.NewUser("coin-tester");
        if (adFree)
            user.UnlockIds.Add(901);
        // The account is in place before the run opens, so the run starts with its unlocks.
        AccountManager.SetUser(user);
        Open();
        // The bonuses are set after Open, so nothing done while opening can overwrite them.
        Manager.BounsPointRate = stageBonus;
        Z_Database.AllyUnitVar_PointBonusRatio = runBonus;
        Z_Database.IAP_DestroyAD = Z_Database.IAP_PointBonus = fileFlags;

        PlaceA(CoinAndHerb).Collect("1001");

        Assert.Equal(coins, Manager.Reward_ItemCellPoint);
        Assert.Equal("+" + coins + " gold", Manager.Text_ItemCellObtain!.Text);
    }

    /// <summary>
    /// The first coin gives 10 and the second, at a bonus of 50, gives 15. The total is 25, but the
    /// text shows the latest gain and not the sum.
    /// </summary>
    [Fact]
    public void TwoCoinsWithinHalfASecondShowTheSecondAmountAndAddBoth()
    {
        Open();
        Manager.BounsPointRate = 0;
        PlaceA(CoinAndHerb).Collect("1001");
        Host.RunFrames(12);
        Manager.BounsPointRate = 50;
        PlaceA(CoinAndHerb).Collect("1001");

        Assert.Equal(25, Manager.Reward_ItemCellPoint);
        Assert.Equal("+15 gold", Manager.Text_ItemCellObtain!.Text);
        Host.RunFrames(24);
        // This is 36 frames after the first coin but only 24 after the second, so the text stays
        // at full alpha only if the second coin restarts the wait.
        Assert.True(Manager.Group_ItemCellObtain!.Alpha == 1f, "the gain text faded before half a second after the second coin");
        Host.RunFrames(90);
        Assert.True(Manager.Group_ItemCellObtain.Alpha < 0.01f, "the gain text never faded");
    }

    /// <summary>
    /// With no applied abilities there is no fusion to offer. The obelisk still counts as collected
    /// and leaves the counter ObeliskStayNum at 1, as a used one does, but time must not stop at
    /// any point checked.
    /// </summary>
    [Fact]
    public void AnObeliskWithoutAFusionToOfferClosesAsDeclinedWithoutStoppingTime()
    {
        Open();
        C_Battle_Manager.List_AbilityFunction_ApplyID.Clear();
        C_Battle_Item obelisk = PlaceB(Obelisk);
        obelisk.Collect("1001");
        Assert.True(Time.TimeScale > 0f, "an obelisk with nothing to fuse stopped the run");
        RunClosings();

        Assert.Equal(1, C_Battle_Manager.ObeliskStayNum);
        Assert.Null(Manager.Obj_ItemObelisk);
        Assert.Equal([Obelisk], Z_Database.Analytics_ItemGainAll);
        Assert.True(Time.TimeScale > 0f, "the run stayed stopped after the obelisk closed");
    }

    /// <summary>
    /// Adding the ability id of a known fusion makes one available. Collect stops time at once, and
    /// the page opens only after the closing animation, which runs on real time and so finishes at
    /// a time scale of 0.
    /// </summary>
    [Fact]
    public void AnObeliskWithAFusionStopsTheRunOpensThePageAndItsCloseResumes()
    {
        Open();
        ObeliskInGameGeneral fusion = AbilityManager.Instance.GetObelisks()[0];
        C_Battle_Manager.List_AbilityFunction_ApplyID.Clear();
        C_Battle_Manager.List_AbilityFunction_ApplyID.Add(fusion.AbilityId);
        PlaceB(Obelisk).Collect("1001");
        Assert.Equal(0f, Time.TimeScale);
        RunClosings();
        Assert.Equal(V_Ability_Manager.TagAbilityFunction, Z_Database.Scene_PresentAdd);

        Manager.VAbilityManager!.Button_AbilityFunction_Exit();
        RunClosings();

        Assert.Equal(1, C_Battle_Manager.ObeliskStayNum);
        Assert.Equal([Obelisk], Z_Database.Analytics_ItemGainAll);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }

    /// <summary>
    /// Two pages must not open over each other, so the box draws its artifact when taken but holds
    /// its offer in PendingBoxOffers. The count goes from 1 to 0 once the level-up page has closed
    /// and the closings have run.
    /// </summary>
    [Fact]
    public void ABoxTakenWhileTheLevelUpPageIsOpenKeepsItsOfferUntilThePageCloses()
    {
        Open();
        V_Ability_Manager abilities = Manager.VAbilityManager!;
        // A mana pickup and a box in one step: the mana opens the level-up page first.
        Manager.AllyUnitGlobal_ManaStock = Manager.AllyUnitGlobal_ManaCost - 1f;
        PlaceA(Mana).Collect("1001");
        // No frame runs between the two touches, so the box is taken with the level-up page
        // already open.
        PlaceB(Box).Collect("1001");
        Assert.True(abilities.IsWindowOpen(), "the mana pickup did not open the level-up page");
        RunClosings();
        Assert.True(abilities.PendingBoxOffers == 1, "the box's offer was dropped while the level-up page was open");
        Assert.True(Manager.VArtifactManager!.isLastArtifactFromBox && Manager.VArtifactManager.lastArtifactType == Box, "the box did not draw its artifact when it was taken");

        abilities.CloseChoice();
        RunClosings();

        Assert.True(abilities.PendingBoxOffers == 0, "the box's offer never opened after the level-up page closed");
        // The mana pickup was taken as well, so the list is searched for the box instead of being
        // compared whole.
        Assert.Contains(Box, Z_Database.Analytics_ItemGainAll);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }
}
