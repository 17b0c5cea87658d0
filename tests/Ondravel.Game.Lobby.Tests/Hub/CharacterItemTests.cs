/*
 * Exercises a carousel cell without the character page around it, and the information popup inside
 * a full lobby. Most tests first replace the account's characters through Own, then build a cell
 * on a bare canvas and bind it with Reset. That order matters: the UpgradableCharacter is given
 * static character info alone, so its level and experience have to come from the user signed in at
 * that moment.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The character page's parts on their own: a carousel cell's looks, the information popup, and the collection's tiers.</summary>
public sealed class CharacterItemTests : LobbyTest
{
    /// <summary>
    /// The cell comes back unbound: it has no character until a test calls Reset, which the
    /// animation and platform tests do without.
    /// </summary>
    private static UICharacterUpgradeItem NewItem()
    {
        Canvas canvas = Canvas.Create("ItemCanvas");
        return LobbyCharacterPage.BuildItem(canvas.RectTransform);
    }

    private static void Own(params (int Id, int Level, int Exp)[] owned) => SignIn(user =>
    {
        // Clearing first leaves the account with exactly the characters listed, whatever the
        // sign-in put there.
        user.Characters.Clear();
        foreach ((int id, int level, int exp) in owned)
            user.Characters.Add(new CharacterData { Id = id, Level = level, Exp = exp });
    });

    // Level owned (0: not owned) and total experience; then the level label and text, the bar (null: hidden), the
    // lock, the normal and the highest-level star, and which platform stands.
    public static TheoryData<int, int, string, string, float?, bool, bool, bool, bool> Looks => new()
    {
        { 0, 0, "", "", null, true, false, false, true },
        { 1, 0, "Lv.", "1", 0f, false, true, false, true },
        { 3, 300, "Lv.", "3", 0.25f, false, true, false, true },
        { 10, 3200, "MAX Lv.", "10", null, false, false, true, false },
    };

    /// <summary>
    /// In the level 3 row the bar is relative to the level, not to the total: level 3 starts at 250
    /// experience, so 300 is 50 into a span of 200, which gives 0.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void ACellShowsItsCharactersLevelBarLockAndStars(int level, int exp, string label, string text, float? bar, bool locked,
        bool star, bool maxStar, bool normalPlatform)
    {
        // Character 91 is owned in both branches, so the level 0 row tests a missing character and
        // not an account without characters.
        if (level > 0)
            Own((FirstCharacter, level, exp), (91, 1, 0));
        else
            Own((91, 1, 0));
        UICharacterUpgradeItem item = NewItem();
        item.Reset(new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(FirstCharacter)!));

        Assert.Equal(label, item.LevelLabel!.Text);
        Assert.Equal(text, item.LevelText!.Text);
        // A null bar stands for a hidden slider, so the value is compared just for the rows that
        // expect one.
        Assert.True(Shown(item.ExpSlider) == bar.HasValue, "the cell's experience bar shown is " + Shown(item.ExpSlider));
        if (bar is { } value)
            Assert.Equal(value, item.ExpSlider!.Value, 3);
        Assert.True(Shown(item.Locked) == locked, "the lock shown is " + Shown(item.Locked));
        Assert.True(item.LockedDim.All(dim => Shown(dim) == locked), "the dimming does not follow whether the character is owned");
        Assert.True(item.GradeStar!.Enabled == star && item.GradeMaxStar!.Enabled == maxStar, "the stars show the wrong grade");
        Assert.True(Shown(item.PlatformNormal) == normalPlatform && Shown(item.PlatformMaxGrade) == !normalPlatform, "the wrong platform stands");
    }

    [Fact]
    public void ACellWhoseLevelSpansNoExperienceShowsAFullBar()
    {
        Own((FirstCharacter, 2, 100));
        // The initializer runs after the constructor and overwrites what the account gave. Zero
        // experience over a zero span would be 0/0, so the cell has to treat this case apart and
        // show 1.
        var data = new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(FirstCharacter)!) { Exp = 0, MaxExp = 0 };
        UICharacterUpgradeItem item = NewItem();
        item.Reset(data);
        Assert.Equal(1f, item.ExpSlider!.Value);
    }

    [Fact]
    public void OpeningTheInformationClearsTheNewMarkAndTellsTheBadgesEvenWhenNoBadgeShowed()
    {
        Own((FirstCharacter, 1, 0));
        UICharacterUpgradeItem item = NewItem();
        item.Reset(new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(FirstCharacter)!));
        Assert.False(Shown(item.BadgeNew), "a character never marked new shows the new badge");
        // Collecting the payloads lets the comparison with ["93"] prove two things at once: the
        // message was sent a single time, and it carries the id as text.
        var told = new List<object?>();
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearCharacter, told.Add);
        UpgradableCharacter? opened = null;
        item.OnClickInformation += data => opened = data;
        item.OnClickInfo();
        Assert.Equal(["93"], told);
        Assert.Equal(FirstCharacter, opened?.Id);

        // The mark is set on the manager, and the cell shows it after the next Reset, which reads
        // it again.
        ContentUnlockManager.Instance.SetNewContent(ContentUnlocks.AsKeyCharacter("93"));
        item.Reset(new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(FirstCharacter)!));
        Assert.True(Shown(item.BadgeNew), "a character marked new shows no badge");
        Assert.True(opened is not null);
        // Emptied so that the next click reveals whether the first handler survived. Reset drops
        // the OnClickInformation subscribers, so whoever rebinds a cell has to subscribe again
        // afterwards.
        opened = null;
        item.OnClickInfo();
        Assert.False(Shown(item.BadgeNew) || ContentUnlockManager.Instance.IsNewCharacter("93"), "opening the information left the new mark");
        Assert.True(opened is null, "a reset cell kept the handler of its earlier content");
    }

    [Fact]
    public void ThePlayedMarkSwitchesItsAnimationAndTheCellsAlpha()
    {
        Own((FirstCharacter, 1, 0));
        UICharacterUpgradeItem item = NewItem();
        Frames(1);
        item.SetToPlayer(true);
        // The animator changes state as frames advance, so the state is read two frames after the
        // switch, while IsSetToPlayer and the alpha belong to the cell itself.
        Frames(2);
        Animator animator = item.PlayerMarkAnim!.Entity.GetComponent<Animator>()!;
        Assert.True(item.IsSetToPlayer && animator.IsInState("Selected"), "the played mark did not switch to its selected animation");
        Assert.Equal(0.7f, item.ItemCanvasGroup!.Alpha);
        item.SetToPlayer(false);
        Frames(2);
        Assert.True(!item.IsSetToPlayer && animator.IsInState("Init"), "the unmarked cell's mark did not go back to its first state");
        Assert.Equal(1f, item.ItemCanvasGroup.Alpha);
    }

    /// <summary>
    /// The height is 87.5 plus 30 times the input held between 0 and 1: an input of 3 counts as 1
    /// and gives 117.5, and -1 counts as 0 and gives 87.5.
    /// </summary>
    [Fact]
    public void TheRaisedPictureStandsThirtyUnitsHigherAndTheRiseIsClamped()
    {
        UICharacterUpgradeItem item = NewItem();
        item.SetPlatformNormalizedY(1f);
        Assert.Equal(117.5f, item.ItemRootTransform!.LocalPosition.Y);
        item.SetPlatformNormalizedY(3f);
        Assert.Equal(117.5f, item.ItemRootTransform.LocalPosition.Y);
        item.SetPlatformNormalizedY(-1f);
        Assert.Equal(87.5f, item.ItemRootTransform.LocalPosition.Y);
    }

    [Fact]
    public void TheInformationPopupShowsTheStandingPortraitAndLoopsTheWalk()
    {
        Own((FirstCharacter, 1, 0));
        LobbyParts lobby = OpenLobby();
        UI_CharacterInfoPopup popup = lobby.Characters.Info;
        popup.Set(new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(FirstCharacter)!));
        Frames(1);
        Assert.True(Shown(popup), "the information popup did not open");
        Assert.Equal("Wren", popup.Name!.Text);
        // Same compares the reference, so the popup has to use the shared sprite from UIResource
        // and not an equal copy.
        Assert.Same(UIResource.Instance.StandingPortrait[2], popup.Standing!.Sprite);
        Animator walk = popup.CharacterAnimator!.Entity.GetComponent<Animator>()!;
        Assert.Equal(6, walk.GetInteger("dir"));
        // The walk holds "dir" 6 for about three seconds and 5 for about two. These 185 frames
        // pass the first change with five to spare, and the 120 after them pass the change back.
        Frames(3 * 60 + 5);
        Assert.Equal(5, walk.GetInteger("dir"));
        Frames(2 * 60);
        Assert.Equal(6, walk.GetInteger("dir"));
        popup.OnClose();
        Assert.False(Shown(popup), "the information popup did not close");

        // An id without a portrait gives null and does not throw.
        Assert.Null(UI_CharacterInfoPopup.GetStandingPortrait(12345));
    }
}
