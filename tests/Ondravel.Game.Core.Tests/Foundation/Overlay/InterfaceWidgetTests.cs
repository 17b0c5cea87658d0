/*
 * Checks small interface widgets one at a time: a number that counts up, a page of toggles with
 * two arrow buttons, a button state watcher, click sounds, and the shared currency and shard
 * pictures. A test builds its widget, drives it through calls or property changes, and then
 * advances frames through Host before reading the result, because counting, scrolling and state
 * reports happen during a step. Time.TimeScale, the sound manager and UIResource.Instance are
 * reached through static members, so a test sets the values it needs there before it relies on
 * them.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Testing;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Core.Tests.Foundation.Overlay;

public sealed class InterfaceWidgetTests : GameTest
{
    /// <summary>
    /// The frame counts assume 60 frames per second, so 1.5 seconds is 90 frames. A target of 9000
    /// moves 100 per frame and takes 90 frames; 100 would move 1.11 per frame, is cut to whole
    /// steps of 1, and so takes 100. A zero target or zero play time has nothing to count through
    /// and is complete as soon as To returns.
    /// </summary>
    public static TheoryData<int, float, int, bool> CounterCases => new()
    {
        // target, play time, frames until the target shows, completed at once
        { 100, 1.5f, 100, false },
        { 0, 1.5f, 0, true },
        { 250, 0f, 0, true },
        { 9000, 1.5f, 90, false },
    };

    [Theory]
    [MemberData(nameof(CounterCases))]
    public void ACounterReachesItsTargetInWholeStepsOfAtLeastOne(int target, float playTime, int frames, bool atOnce)
    {
        UINumberCounter counter = MakeCounter(playTime);
        counter.To(target);
        Assert.True(atOnce == counter.IsCompleted, "completed at once: " + counter.IsCompleted);

        // Stops one frame short of the expected end, so that a count finishing too early is caught
        // as well as one finishing late. Math.Max keeps the cases with 0 frames from asking for
        // -1.
        Host.RunFrames(Math.Max(0, frames - 1));
        if (frames > 0)
            Assert.True(counter.Shown < target, "the count of " + target + " ended before frame " + frames);
        Host.RunFrames(1);
        Assert.Equal(target, counter.Shown);
        Assert.Equal(target.ToString(), counter.Text!.Text);
    }

    [Fact]
    public void ANegativeTargetShowsZeroAndCountsAsDone()
    {
        UINumberCounter counter = MakeCounter(1.5f);
        // The formatter prefixes the number, so the final "x0" proves both that -5 was raised to
        // zero and that the zero still went through the formatter.
        counter.To(-5, formatter: n => "x" + n);
        Host.RunFrames(3);
        Assert.True(counter.IsCompleted, "a negative target never completes");
        Assert.Equal("x0", counter.Text!.Text);
    }

    [Fact]
    public void ACounterHoldsWhileItsWaiterSaysSoAndWhileTheGameIsPaused()
    {
        // The waiter lambda captures this variable, so changing it later changes what the running
        // counter is told.
        bool hold = true;
        UINumberCounter counter = MakeCounter(1.5f);
        counter.To(100, () => hold);
        Host.RunFrames(30);
        Assert.Equal(0, counter.Shown);
        Assert.True(counter.IsWaiting, "the counter does not report that it waits");

        hold = false;
        // At the minimum step of 1 per frame, 10 frames give exactly 10. The 30 frames spent
        // waiting must not be caught up.
        Host.RunFrames(10);
        Assert.Equal(10, counter.Shown);
        // The count has to follow scaled game time: with a scale of 0 the frames still run, but
        // the shown number must stay at 10.
        Time.TimeScale = 0f;
        Host.RunFrames(10);
        Assert.True(counter.Shown == 10, "a paused game went on counting: " + counter.Shown);
        Time.TimeScale = 1f;

        // Read without a step in between, so Restart itself has to put the shown number back to
        // zero.
        counter.Restart();
        Assert.Equal(0, counter.Shown);
    }

    [Fact]
    public void ACounterHoldsItsAnimationWhileWaitingAndTellsItWhenDone()
    {
        bool hold = true;
        // 0.1 seconds is 6 frames, and 3 spread over 6 is half a unit per frame, which is raised
        // to 1. The count therefore takes 3 frames, and the 5 run below are enough.
        UINumberCounter counter = MakeCounter(0.1f);
        var controller = new AnimatorController("Counter");
        // The trigger is declared on the controller under the counter's own constant, so the test
        // reads the same parameter that the counter sets.
        controller.AddParameter(UINumberCounter.EndTrigger, AnimatorParameterType.Trigger);
        counter.animator = counter.Entity.AddComponent<Animator>();
        counter.animator.Controller = controller;
        counter.To(3, () => hold);
        Host.Step();
        // A waiting counter freezes its animator through the speed; the end trigger must stay
        // unset, or the closing animation could start before any counting.
        Assert.Equal(0f, counter.animator.Speed);
        Assert.False(counter.animator.GetTrigger(UINumberCounter.EndTrigger), "the animation was told the count ended before it began");

        hold = false;
        Host.RunFrames(5);
        Assert.Equal(1f, counter.animator.Speed);
        Assert.True(counter.IsCompleted, "the count did not end");
        Assert.True(counter.animator.GetTrigger(UINumberCounter.EndTrigger), "the animation was not told the count ended");
    }

    [Fact]
    public void TogglePageArrowsFollowTheSelectedToggle()
    {
        (UITogglePage page, Toggle[] toggles) = MakeTogglePage(firstOn: true);
        Assert.False(page.BtnLeft!.Interactable, "left works on the first toggle");
        Assert.True(page.BtnRight!.Interactable, "right does not work on the first toggle");

        // Stepping left from the first toggle must neither wrap round to the last one nor clear
        // the selection.
        page.ToggleLeft();
        Assert.True(toggles[0].IsOn, "left on the first toggle changed the selection");
        page.ToggleRight();
        page.ToggleRight();
        Assert.True(toggles[2].IsOn, "two steps right did not reach the last toggle");
        Assert.True(page.BtnLeft.Interactable, "left does not work on the last toggle");
        Assert.False(page.BtnRight.Interactable, "right works on the last toggle");

        Host.Step();
        // 300 is half the viewport's width of 600, so the content is shifted until the selected
        // toggle's position falls on the middle. With a toggle at 500 the content would stand at
        // -200.
        Assert.Equal(300f - toggles[2].Transform.LocalPosition.X, page.Content!.LocalPosition.X, 3);
    }

    [Fact]
    public void TogglePageWithNothingSelectedStartsAtTheFirstToggle()
    {
        (UITogglePage page, Toggle[] toggles) = MakeTogglePage(firstOn: false);
        // With no selection there is no toggle to step back from, so left changes nothing, while
        // right treats the position as just before index 0.
        page.ToggleLeft();
        Assert.DoesNotContain(toggles, t => t.IsOn);
        page.ToggleRight();
        Assert.True(toggles[0].IsOn, "right with nothing selected did not select the first toggle");
    }

    [Fact]
    public void AWatchedButtonReportsItsChangeTheFrameAfter()
    {
        var calls = new List<string>();
        var root = new Entity("Watched");
        Button button = root.AddComponent<Button>();
        UIButtonStateWatcher watcher = root.AddComponent<UIButtonStateWatcher>();
        watcher.watchTarget = button;
        watcher.OnStateChanged.AddListener(() => calls.Add("changed"));
        watcher.OnStateEnabled.AddListener(() => calls.Add("enabled"));
        watcher.OnStateDisabled.AddListener(() => calls.Add("disabled"));
        // The first step gives the watcher its starting state. An enabled button at that point is
        // not a change, so no listener may run.
        Host.Step();
        Assert.Empty(calls);

        button.Interactable = false;
        Host.Step();
        // The general event comes before the specific one, and the list compares the order as well
        // as the content.
        Assert.Equal(["changed", "disabled"], calls);

        calls.Clear();
        button.Interactable = true;
        // Switching the watcher off and on between the change and the next step must not make it
        // take the new state as its starting point; the change still has to be reported.
        watcher.Enabled = false;
        watcher.Enabled = true;
        Host.Step();
        Assert.Equal(["changed", "enabled"], calls);
    }

    [Fact]
    public void ButtonsClickAndTogglesClickOnlyWhenSwitchedOn()
    {
        // The clip is registered before anything clicks, under the path the sound is loaded by.
        // Its 8820 samples are 0.2 seconds at 44100 per second.
        Assets.Add("SoundData/Sound_UI1", new AudioClip("Sound_UI1", 0.2f, 44100, 1, 8820, "/clips/Sound_UI1.wav"));
        AudioSource effects = V_SoundManager.Instance.GetSource(V_SoundManager.AudioType.SFX);

        var buttonEntity = new Entity("Button");
        Button button = buttonEntity.AddComponent<Button>();
        UIButtonSound click = buttonEntity.AddComponent<UIButtonSound>();
        button.OnClick.Invoke();
        Assert.Equal(1, effects.OneShotCount);
        click.Mute = true;
        button.OnClick.Invoke();
        Assert.True(effects.OneShotCount == 1, "a muted button clicked");

        var toggleEntity = new Entity("Toggle");
        Toggle toggle = toggleEntity.AddComponent<Toggle>();
        toggleEntity.AddComponent<UIButtonSound>();
        toggle.IsOn = true;
        toggle.IsOn = false;
        // One click from the unmuted button plus one from switching the toggle on makes 2. A click
        // on switching off would make it 3.
        Assert.True(effects.OneShotCount == 2, "a toggle clicked when switched off, or not when switched on: " + effects.OneShotCount);
    }

    /// <summary>
    /// A null icon means that no picture is expected. The lower-case "coin" is there to show that
    /// the key is compared with its case.
    /// </summary>
    public static TheoryData<string, string?> CurrencyTextCases => new()
    {
        { "COIN", "coin" }, { "CASH", "cash" }, { "MASTERY_POINT", "mastery" }, { "QUEST_TICKET", "quest" },
        { "REROLL_TICKET", "reroll" }, { "EXP_POTION", "potion" }, { "coin", null }, { "GRINDING_STONE", null },
    };

    [Theory]
    [MemberData(nameof(CurrencyTextCases))]
    public void CurrencyIconsByKeyMatchExactly(string key, string? icon)
    {
        UIResource shared = MakeResources();
        Assert.Equal(icon, shared.GetCurrencyIcon(key)?.Name);
    }

    [Fact]
    public void CurrencyIconsByNumberLeaveOutUnknownAndGrindingStones()
    {
        UIResource shared = MakeResources();
        Assert.Equal("coin", shared.GetCurrencyIcon(CurrencyType.Coin)?.Name);
        Assert.Equal("potion", shared.GetCurrencyIcon(CurrencyType.ExpPotion)?.Name);
        Assert.Null(shared.GetCurrencyIcon(CurrencyType.Unknown));
        Assert.Null(shared.GetCurrencyIcon(CurrencyType.GrindingStone));
        // A cast accepts any number, so the lookup has to answer null for a value without an icon
        // rather than throw.
        Assert.Null(shared.GetCurrencyIcon((CurrencyType)42));
    }

    /// <summary>
    /// The number is padded to at least two digits and not cut: 3 becomes "03", while 123 keeps its
    /// three.
    /// </summary>
    [Theory]
    [InlineData(3, "ui_icon_artifact_rarity_03_notext")]
    [InlineData(12, "ui_icon_artifact_rarity_12_notext")]
    [InlineData(123, "ui_icon_artifact_rarity_123_notext")]
    public void ShardPicturesAreFoundByTheirTwoDigitName(int rarity, string name)
    {
        Assert.Equal(name, UIResource.ShardName(rarity));
        UIResource shared = MakeResources();
        // The name occurs twice behind a picture that does not match, so the lookup must compare
        // names instead of using the position, and must return the earlier of two equal names.
        shared.ArtifactShards = [Picture("other"), Picture(name), Picture(name)];
        Assert.Same(shared.ArtifactShards[1], shared.GetArtifactShards(rarity));
        // An unpadded name must not be accepted for rarity 3; for the other rarities the array
        // simply holds no match.
        shared.ArtifactShards = [Picture("ui_icon_artifact_rarity_3_notext")];
        Assert.Null(shared.GetArtifactShards(rarity));
    }

    [Fact]
    public void TheSharedPicturesComeFromTheirTemplateAndOutliveSceneLoads()
    {
        // Registered before Instance is read, so that the shared object is built from the template
        // and arrives with its pictures filled in.
        UIResourceTemplate.Register();
        UIResource shared = UIResource.Instance;
        Assert.Equal(UIResourceTemplate.PortraitCount, shared.StandingPortrait.Length);
        Assert.Equal(6, shared.StandingFace.Length);
        Assert.Equal(UIResource.ShardName(3), shared.GetArtifactShards(3)?.Name);
        Assert.Same(shared.CoinIcon, shared.GetCurrencyIcon("COIN"));

        // The scene's build action does nothing, so loading it only replaces the current scene,
        // and the shared object has to survive that.
        SceneManager.Register("Lobby", _ => { });
        SceneManager.Load("Lobby");
        Assert.True(shared.IsAlive(), "the shared pictures went with the scene");
        Assert.Same(shared, UIResource.Instance);
    }

    /// <summary>
    /// The label is added before the counter and is not assigned to it. The tests read
    /// counter.Text, so the counter has to find the label on its own entity.
    /// </summary>
    private static UINumberCounter MakeCounter(float playTime)
    {
        var entity = new Entity("Score");
        entity.AddComponent<Label>();
        UINumberCounter counter = entity.AddComponent<UINumberCounter>();
        counter.PlayTime = playTime;
        return counter;
    }

    private static (UITogglePage, Toggle[]) MakeTogglePage(bool firstOn)
    {
        Canvas canvas = Canvas.Create("Page");
        RectTransform viewport = canvas.RectTransform.CreateChild("Viewport");
        viewport.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600f, 200f));
        RectTransform content = viewport.CreateChild("Content");
        var group = content.Entity.AddComponent<ToggleGroup>();
        // Without this the group could insist on one selected toggle, and the case with nothing
        // selected could not be set up.
        group.AllowSwitchOff = true;
        var toggles = new Toggle[3];
        for (int i = 0; i < toggles.Length; i++)
        {
            RectTransform item = content.CreateChild("Toggle" + i);
            // The toggles stand at 100, 300 and 500, each 180 wide, which leaves a gap of 20
            // between neighbours.
            item.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f + 200f * i, 0f), new Vector2(180f, 180f));
            toggles[i] = item.Entity.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        // Set before the page is activated, so the page meets this selection when it wakes and can
        // set its arrows from it.
        toggles[0].IsOn = firstOn;

        // The arrows hang beside the viewport and not under it, so switching the viewport off
        // below leaves them active.
        RectTransform pageRect = canvas.RectTransform.CreateChild("Arrows");
        Button left = pageRect.CreateChild("Left").Entity.AddComponent<Button>();
        Button right = pageRect.CreateChild("Right").Entity.AddComponent<Button>();
        // Wired before it wakes, as a scene copy is.
        viewport.Entity.SetActive(false);
        UITogglePage page = viewport.Entity.AddComponent<UITogglePage>();
        page.BtnLeft = left;
        page.BtnRight = right;
        page.Content = content;
        viewport.Entity.SetActive(true);
        return (page, toggles);
    }

    /// <summary>
    /// Gives each icon a different name, so a lookup can be checked by name alone. The values go
    /// onto the shared instance, and no icon is set for grinding stones.
    /// </summary>
    private static UIResource MakeResources()
    {
        UIResource shared = UIResource.Instance;
        shared.CoinIcon = Picture("coin");
        shared.CashIcon = Picture("cash");
        shared.MasteryIcon = Picture("mastery");
        shared.QuestTicketIcon = Picture("quest");
        shared.RerollTicketIcon = Picture("reroll");
        shared.ExpPotionIcon = Picture("potion");
        return shared;
    }

    private static UISprite Picture(string name) => UISprite.FromPixels(name, 1, 1, [255, 255, 255, 255]);
}
