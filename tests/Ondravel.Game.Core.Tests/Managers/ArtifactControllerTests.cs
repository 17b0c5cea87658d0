/*
 * Checks ArtifactController on a logged-in account: equip slots, the effects of equipped and owned
 * artifacts, the badge for new ones, and the upgrade call to the server. The constructor swaps in
 * fake server functions and a popup recorder and fills the artifact tables. Account then writes
 * the slot unlock rows and logs the user in, which the tests do before they use the controller,
 * and they read results from the User it returns. For an upgrade, Upgrade starts the task, the
 * test completes the recorded call, and Host.Step lets the task carry on. The last tests cover the
 * display helpers in ArtifactUtil.
 */
using System.Collections;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class ArtifactControllerTests : ManagerTest
{
    private const string Attack = "AllyUnitVar_AttackRatioU";
    private const string Coins = "AllyUnitVar_CoinRatioU";

    private readonly FakeFunctions _functions = new();
    /// <summary>
    /// Popup texts in the order shown; an empty list proves that no popup came up.
    /// </summary>
    private readonly List<string> _popups = new();
    /// <summary>
    /// The confirm action of the latest popup, null until one is shown. A test calls it to stand
    /// for the button press.
    /// </summary>
    private Action? _confirm;

    public ArtifactControllerTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _functions;
        Texts(("${error.networking}", "The connection was lost."), ("${color.grade.a}", "<color=#C77DFF>"), ("${artifact.8.name}", "Hourglass"));
        // Records the popup and does nothing else, so whatever follows confirmation waits until a
        // test invokes the stored action.
        ClientOverlay.ShowOneButtonPopup = (text, _, confirm, _) =>
        {
            _popups.Add(text);
            _confirm = confirm;
        };
        // Artifact 7 adds attack 5, 3, 2 at grades 1 to 3 when equipped; artifacts 7 and 8 both add coins when owned.
        Table("Artifact_ArtifactGeneral", new ArtifactGeneral { ArtifactId = 7, Rarity = 1 }, new ArtifactGeneral { ArtifactId = 8, Rarity = 3 });
        Table("Artifact_ArtifactBenefitsPerGrade", Equipped(7, 1, 5), Equipped(7, 2, 3), Equipped(7, 3, 2));
        Table("Artifact_ArtifactUpgradeInfo", new ArtifactUpgradeInfo { ArtifactRarity = 1, ArtifactGrade = 2, ReqCount = 2 });
        Table("Artifact_ArtifactValuePerRarity");
        Table("ArtifactBox_ArtifactBoxInfo");
        // Coins per grade are 2 and 1 for artifact 7 and 4 for artifact 8, amounts that differ so
        // the effects can be told apart in a list.
        Table("Artifact_ArtifactOwnBenefitsPerGrade", Owned(7, 1, 2), Owned(7, 2, 1), Owned(8, 1, 4));
    }

    /// <summary>
    /// The amount is what this grade adds to the grades below it, not a running total.
    /// </summary>
    private static ArtifactBenefitsPerGrade Equipped(int id, int grade, double attack)
    {
        var row = new ArtifactBenefitsPerGrade { ArtifactId = id, ArtifactGrade = grade };
        row.Benefits.Add(Effect(Attack, attack));
        return row;
    }

    private static ArtifactOwnBenefitsPerGrade Owned(int id, int grade, double coins)
    {
        var row = new ArtifactOwnBenefitsPerGrade { ArtifactId = id, ArtifactGrade = grade };
        row.Benefits.Add(Effect(Coins, coins));
        return row;
    }

    // Slot rows 1 to 3 unless fewer are asked for; the account holds the listed unlock ids (91 to 93 open slots).
    private User Account(int[] unlockIds, int slotRows = 3, params int[] equipped)
    {
        var rows = new List<ContentsUnlock>();
        // Slot 1 gets unlock id 91 and slot 3 gets 93. Asking for two rows leaves slot 3 without
        // any row, which is not the same as a row that is still locked.
        for (int slot = 1; slot <= slotRows; slot++)
            rows.Add(new ContentsUnlock { Key = ContentUnlocks.AsKeyArtifactSlot(slot), UnlockId = 90 + slot, Type = ContentsUnlock.Types.ContentType.ArtifactSlot });
        Table("ContentsUnlock_ContentsUnlock", rows.ToArray());
        // The upgrade test expects these two values again in the request sent to the server.
        var user = new User { Uid = "u1", Uxt = 42 };
        user.UnlockIds.Add(unlockIds);
        user.EquipArtifacts.Add(equipped);
        return LogIn(user);
    }

    // Columns: case name, unlocked slot ids, slot rows in the table, slot count, has a slot.
    public static TheoryData<string, int[], int, int, bool> Slots => new()
    {
        { "all three unlocked", [91, 92, 93], 3, 3, true },
        { "none unlocked", [], 3, 0, false },
        { "the third has no unlock row", [], 2, 1, true },
        { "only the second unlocked", [92], 3, 1, true },
    };

    /// <summary>
    /// A slot counts when its row is unlocked or when it has no row. With rows for slots 1 and 2
    /// and nothing unlocked, only slot 3 is open, which gives 1. Slots need not open in order
    /// either: slot 2 alone also gives 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void SlotCountIsTheUnlockedEquipSlots(string name, int[] unlocked, int slotRows, int count, bool hasSlot)
    {
        Account(unlocked, slotRows);
        ArtifactController artifacts = ArtifactController.Instance;

        Assert.True(artifacts.SlotCount() == count, $"{name}: {artifacts.SlotCount()} slots");
        Assert.True(artifacts.HasSlot() == hasSlot, $"{name}: has a slot is {artifacts.HasSlot()}");
        // The account has nothing equipped, so an empty slot exists exactly when there is a slot
        // at all.
        Assert.True(artifacts.HasEmptySlot() == (count > 0), $"{name}: has an empty slot is {artifacts.HasEmptySlot()}");
    }

    [Fact]
    public void EquipFillsOnlyUnlockedSlots()
    {
        User user = Account([91, 92]);
        ArtifactController artifacts = ArtifactController.Instance;

        artifacts.EquipArtifact(7);
        artifacts.EquipArtifact(8);
        // Both open slots are taken by now, so this call must leave the list as it is and not
        // throw.
        artifacts.EquipArtifact(9);

        Assert.Equal([7, 8], user.EquipArtifacts);
        Assert.False(artifacts.HasEmptySlot(), "two of two slots filled, yet a slot is empty");
    }

    [Fact]
    public void UnequipTakesOutTheFirstOccurrenceOnly()
    {
        // Artifact 7 sits in the list twice, on both sides of 9, so the result shows which of the
        // two was removed.
        User user = Account([91, 92, 93], 3, 7, 9, 7);

        ArtifactController.Instance.UnequipArtifact(7);
        // Artifact 5 is not equipped, so this must change nothing and not throw.
        ArtifactController.Instance.UnequipArtifact(5);

        Assert.Equal([9, 7], user.EquipArtifacts);
    }

    [Fact]
    public void ClampDropsArtifactsBeyondTheUnlockedSlots()
    {
        // One open slot for three equipped artifacts: clamping keeps the front of the list and
        // cuts the rest.
        User user = Account([91], 3, 7, 9, 4);

        ArtifactController.Instance.ClampEquipSlot();

        Assert.Equal([7], user.EquipArtifacts);
    }

    // Columns: case name, the owned grade of artifact 7 (0 for not owned), the attack it brings when equipped.
    public static TheoryData<string, int, double> EquippedEffects => new()
    {
        { "owned at grade 3: grades 1 to 3", 3, 10 },
        { "owned at grade 2", 2, 8 },
        { "not owned: grade 1", 0, 5 },
    };

    /// <summary>
    /// The grades up to the owned one are summed into a single effect: 5 + 3 + 2 = 10 at grade 3
    /// and 5 + 3 = 8 at grade 2. An artifact the player does not own shows its grade 1 value, 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(EquippedEffects))]
    public void EquippedEffectsAreThePlayersGradeMerged(string name, int grade, double attack)
    {
        User user = Account([]);
        // Not owned means no entry in the map, not an entry with grade 0.
        if (grade > 0)
            user.Artifacts.Add(7, new ArtifactData { Count = 1, Grade = grade });

        List<Reward> effects = ArtifactController.Instance.GetUserArtifactBenefits(7);

        Assert.True(effects.Count == 1 && effects[0].RewardParameter2 == attack, $"{name}: got {Describe(effects)}");
    }

    [Fact]
    public void PossessionEffectsOfEveryOwnedArtifactStandApart()
    {
        User user = Account([]);
        user.Artifacts.Add(7, new ArtifactData { Count = 2, Grade = 2 });
        user.Artifacts.Add(8, new ArtifactData { Count = 1, Grade = 1 });
        // Listed among the user's artifacts below, yet it adds no effect: its count is 0 and it
        // has no possession row.
        user.Artifacts.Add(9, new ArtifactData { Count = 0, Grade = 1 });

        List<Reward> effects = ArtifactController.Instance.GetPossesedArtifactBenefits();

        // Unlike equipped effects these are not summed: artifact 7 at grade 2 gives 2 and 1 as
        // separate entries, followed by the 4 of artifact 8.
        Assert.Equal("[AllyUnitVar_CoinRatioU 2, AllyUnitVar_CoinRatioU 1, AllyUnitVar_CoinRatioU 4]", Describe(effects));
        // An artifact that is not owned reports grade 0, although its equipped effects are shown
        // as for grade 1.
        Assert.Equal(0, ArtifactController.Instance.GetUserArtifactGrade(5));
        Assert.Equal([7, 8, 9], ArtifactController.Instance.GetUserArtifacts().Select(a => a.Id));
    }

    [Fact]
    public void NewArtifactOfTheAccountGetsItsBadge()
    {
        User user = Account([]);
        // Touches the controller so that it is in place before the artifact arrives; the value
        // itself is not needed.
        _ = ArtifactController.Instance;

        AccountManager.CurrentUser!.AddArtifact(12, 1);

        // Checks the stored key itself, before the controller is asked. Badges are kept under this
        // name, so changing it would lose the ones already saved.
        Assert.True(UserPrefs.HasKey("NewContent.Artifact.12"), "a newly owned artifact has no badge");
        Assert.True(ArtifactController.Instance.IsNewArtifact(12), "the badge is not seen");
        ArtifactController.Instance.ClearNewArtifact(12);
        Assert.False(ArtifactController.Instance.IsNewArtifact(12), "the badge stayed after clearing");
        Assert.Equal(1, user.Artifacts[12].Grade);
    }

    /// <summary>
    /// The task needs a component to run on, hence the entity. It runs up to the server call at
    /// once, so the tests can read _functions.Last without a step in between.
    /// </summary>
    private TaskHandle Upgrade(int artifactId) =>
        new Entity("artifact page").AddComponent<TaskHost>().StartTask(ArtifactController.Instance.UpgradeArtifactAsync(artifactId));

    /// <summary>
    /// Replies travel as base64 text of the protobuf bytes, the same form the request is read from.
    /// The step after it gives the waiting task a frame to take up the result.
    /// </summary>
    private void Answer(UpgradeArtifactResponse response)
    {
        _functions.Last.Reply.SetResult(Convert.ToBase64String(response.ToByteArray()));
        Host.Step();
    }

    [Fact]
    public void SuccessfulUpgradeStoresTheServersArtifact()
    {
        User user = Account([]);
        user.Artifacts.Add(7, new ArtifactData { Count = 3, Grade = 1 });

        TaskHandle task = Upgrade(7);
        // Protobuf messages compare by value, so this covers the whole request: any further field
        // that was set would fail it.
        Assert.Equal(new UpgradeArtifactRequest { Uid = "u1", Uxt = 42, ArtifactId = 7 },
            UpgradeArtifactRequest.Parser.ParseFrom(Convert.FromBase64String(_functions.Last.Argument)));
        Assert.Equal("upgradeArtifact", _functions.Last.Name);
        // The count of 1 is the 3 held less the ReqCount of 2 in the upgrade table.
        Answer(new UpgradeArtifactResponse { Success = true, Wallet = new Wallet(), NewArtifact = new ArtifactData { Count = 1, Grade = 2 } });

        Assert.False(task.IsRunning, "the upgrade did not end after the answer");
        Assert.Equal(new ArtifactData { Count = 1, Grade = 2 }, user.Artifacts[7]);
        Assert.Empty(_popups);
    }

    [Fact]
    public void SuccessWithoutTheNewArtifactKeepsTheEntry()
    {
        User user = Account([]);
        user.Artifacts.Add(7, new ArtifactData { Count = 3, Grade = 1 });

        TaskHandle task = Upgrade(7);
        // NewArtifact is left unset, which reads as null in C# protobuf classes. The upgrade must
        // still end normally, without storing that null or dropping the entry.
        Answer(new UpgradeArtifactResponse { Success = true, Wallet = new Wallet() });

        Assert.False(task.IsRunning, "the upgrade did not end after the answer");
        // Looks the entry up with TryGetValue so that a lost entry fails with the message below
        // and not with a missing key exception.
        Assert.True(user.Artifacts.TryGetValue(7, out ArtifactData? kept) && kept.Equals(new ArtifactData { Count = 3, Grade = 1 }),
            "the artifact's entry was lost or changed by a reply that did not carry it");
    }

    [Fact]
    public void RefusedUpgradeShowsTheServersMessageAndReturnsToTheTitle()
    {
        // The title scene needs a registration to be loadable here; its content does not matter,
        // so the builder is empty.
        SceneManager.Register(ArtifactController.TitleScene, static _ => { });
        User user = Account([]);
        user.Artifacts.Add(7, new ArtifactData { Count = 1, Grade = 1 });

        TaskHandle task = Upgrade(7);
        // The refusal carries an artifact of grade 5 on purpose: Success decides, so the account
        // must keep its grade 1 entry.
        Answer(new UpgradeArtifactResponse { Success = false, Message = "not enough coins", NewArtifact = new ArtifactData { Grade = 5 } });

        Assert.False(task.IsRunning, "the upgrade did not end after the refusal");
        // The server's message follows the translated networking text on a line of its own.
        Assert.Equal(["The connection was lost.\nnot enough coins"], _popups);
        Assert.Equal(new ArtifactData { Count = 1, Grade = 1 }, user.Artifacts[7]);
        // The return to the title hangs on this press, and the frames after it let the scene
        // change take effect.
        _confirm!();
        Host.RunFrames(2);
        Assert.Equal(ArtifactController.TitleScene, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void LostConnectionShowsTheNetworkingErrorAlone()
    {
        User user = Account([]);

        TaskHandle task = Upgrade(7);
        // Fails the call itself, so there is no reply to decode, and the step lets the task see
        // the exception. Its text, "offline", must not reach the popup.
        _functions.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "offline"));
        Host.Step();

        Assert.False(task.IsRunning, "the upgrade did not end after the failure");
        Assert.Equal(["The connection was lost."], _popups);
        Assert.NotNull(_confirm);
        // The account began without artifact 7, so the failure may not create an entry for it
        // either.
        Assert.False(user.Artifacts.ContainsKey(7), "a failed upgrade changed the account");
    }

    // Columns: rarity, its letter.
    public static TheoryData<int, string> RarityLetters => new() { { 1, "C" }, { 2, "B" }, { 3, "A" }, { 4, "S" }, { 0, "C" }, { 5, "C" } };

    /// <summary>
    /// Rarities 1 to 4 map to C, B, A and S. Numbers on either side of that range, here 0 and 5,
    /// fall back to C.
    /// </summary>
    [Theory]
    [MemberData(nameof(RarityLetters))]
    public void RarityIsShownAsALetter(int rarity, string letter) => Assert.Equal(letter, ArtifactUtil.GetRarityText(rarity));

    /// <summary>
    /// Rarity 3 is letter A, so the opening tag comes from the text "${color.grade.a}" set in the
    /// constructor, and TranslateName has to add the closing tag. The name is given as a text key
    /// and must come out translated.
    /// </summary>
    [Fact]
    public void NameIsTranslatedInItsGradesColour()
    {
        Assert.Equal("<color=#C77DFF>Hourglass</color>",
            ArtifactUtil.TranslateName(new ArtifactGeneral { ArtifactId = 8, Rarity = 3, ArtifactName = "${artifact.8.name}" }));
    }
}
