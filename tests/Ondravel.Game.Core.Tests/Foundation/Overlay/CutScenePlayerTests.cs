/*
 * Plays short scripts through UIDialogManager and checks what the UIDialogScene shows, when it
 * moves on and when it calls the requester back. Play writes the script tables, starts the dialog
 * and runs the frames that bring the scene up; a test then alternates Host time with taps or
 * direct calls on Player. Times are simulated seconds, chosen with a margin around the typing
 * delay, the fades and the wait after a line. Each finished script raises _ended, which is how the
 * tests see the end.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Resources;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using CharacterId = GameData.CutScene.Types.CharacterId;
using BubblePosition = GameData.CutScene.Types.BubblePosition;
using BubbleSize = GameData.CutScene.Types.BubbleSize;
using Emotion = GameData.CutScene.Types.Emotion;

namespace Ondravel.Game.Core.Tests.Foundation.Overlay;

/// <summary>The cut-scene screen playing small scripts through the cut-scene manager, on the real "Dialog" scene.</summary>
public sealed class CutScenePlayerTests : OverlayTest
{
    /// <summary>
    /// Raised by the callback handed to StartDialog. Comparing with 1 catches a missing callback as
    /// well as a doubled one.
    /// </summary>
    private int _ended;

    public CutScenePlayerTests()
    {
        // The number in a characters key belongs to the speaker: 1 and 2 are the story characters,
        // 9997 the narration and 9998 the player.
        UseEnglishTexts(
            ("${line.one}", "Hello"),
            ("${line.two}", "Bye"),
            ("${characters.1}", "Mirelle"),
            ("${characters.2}", "Wren"),
            ("${characters.9997}", "Narrator"),
            ("${characters.9998}", "You"),
            ("${dialog.skip}", "Skip"),
            ("${dialog.tap}", "Tap to continue"));
        DialogScene.Register();
        UIResourceTemplate.Register();
    }

    /// <summary>
    /// Looked up anew on each use, because the scene comes with the script and can be gone once
    /// that ends. Before Play and after an end it may be null despite the operator.
    /// </summary>
    private static UIDialogScene Player => SceneManager.FindFirst<UIDialogScene>()!;

    [Fact]
    public void ALineTypesACharacterPerDelayAndATapCompletesIt()
    {
        Play(Line(2, "${line.one}", CharacterId.StoryCharacter01), Line(3, "${line.two}", CharacterId.StoryCharacter02));
        UIDialog bubble = Player.DialogShortBottom!;

        // A character appears about every 0.2 seconds: one after 0.25, three after 0.65.
        Host.RunSeconds(0.25f);
        Assert.Equal("H", bubble.SpeechText!.Text);
        Host.RunSeconds(0.4f);
        Assert.Equal("Hel", bubble.SpeechText.Text);
        Assert.Equal("Mirelle", bubble.NameText!.Text);

        // A tap while the line types only completes it; the next line must not start yet.
        Player.FastForward();
        Host.RunSeconds(0.25f);
        Assert.Equal("Hello", bubble.SpeechText.Text);

        // Still inside the wait after a finished line, so nothing may change without a tap.
        Host.RunSeconds(1f);
        Assert.Equal("Hello", bubble.SpeechText.Text);
        Player.FastForward();
        Host.RunSeconds(0.1f);
        // At most one character of the new line can be out after 0.1 seconds; the name below
        // proves that it is the second speaker's.
        Assert.True(bubble.SpeechText.Text.Length <= 1, "a tap during the wait after a line did not move on at once: " + bubble.SpeechText.Text);
        Assert.Equal("Wren", bubble.NameText.Text);
    }

    [Fact]
    public void AFinishedLineStaysForItsWaitThenTheScriptEndsAndTheRequesterIsCalledBack()
    {
        Play(Line(2, "${line.two}", CharacterId.StoryCharacter02));
        // Three characters at 0.2 seconds each, plus 0.2 to spare.
        Host.RunSeconds(0.2f * 3 + 0.2f);
        Assert.Equal("Bye", Player.DialogShortBottom!.SpeechText!.Text);
        Host.RunSeconds(1.5f);
        // About 2.3 seconds in, the line is still waiting; one more second must bring the end. The
        // wait after typing therefore has to lie between roughly 1.7 and 2.7 seconds, and changing
        // it beyond that breaks this test.
        Assert.Equal(0, _ended);
        Host.RunSeconds(1f);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void SkipFadesOutAndEndsTheCutSceneAtOnce()
    {
        Play(Line(2, "${line.one}", CharacterId.StoryCharacter01), Line(3, "${line.two}", CharacterId.StoryCharacter01));
        // Lets the opening fade pass, as the skip button shows only after it.
        Host.RunSeconds(0.3f);
        Assert.True(Player.SkipButton!.Entity.ActiveSelf, "the skip button is hidden after the opening fade");

        Tap(Player.SkipButton, "the skip button");
        // Time for the closing fade. The two lines would need far longer to play out, so an end by
        // now can only come from the skip.
        Host.RunSeconds(0.3f);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void ANoSkipCommandHidesTheSkipButtonAndSkipDoesNothing()
    {
        Play(Command(2, "noSkip"), Line(3, "${line.one}", CharacterId.StoryCharacter01));
        Host.RunSeconds(0.3f);
        Assert.False(Player.SkipButton!.Entity.ActiveSelf, "the skip button shows in a cut-scene that bars skipping");
        // Called directly because the hidden button can't be tapped; the player itself has to
        // refuse.
        Player.Skip();
        Host.RunSeconds(0.3f);
        Assert.Equal(0, _ended);
        Assert.True(Player.NoSkip, "the player forgot that skipping is barred");
    }

    [Fact]
    public void SpeakerOneKeepsTheLastExpressionWhenALineGivesNone()
    {
        // The second line leaves its emotion at the default Unassigned, which must not reset the
        // face.
        Play(Line(2, "${line.one}", CharacterId.StoryCharacter01, Emotion.Smile), Line(3, "${line.two}", CharacterId.StoryCharacter01));
        UIResource shared = UIResource.Instance;
        Host.RunSeconds(0.3f);
        // The sprites are indexed one below the emotion's number.
        Assert.Same(shared.StandingFace[(int)Emotion.Smile - 1], Player.DialogShortBottom!.CharacterFaceImage!.Sprite);
        // The first tap completes the line and the second moves on; the check for "B" makes sure
        // the face is that of the second line.
        Player.FastForward();
        Host.RunSeconds(0.3f);
        Player.FastForward();
        Host.RunSeconds(0.3f);
        Assert.StartsWith("B", Player.DialogShortBottom.SpeechText!.Text);
        Assert.Same(shared.StandingFace[(int)Emotion.Smile - 1], Player.DialogShortBottom.CharacterFaceImage.Sprite);
    }

    [Fact]
    public void AnUnhandledBubbleIsReportedAndShowsNothing()
    {
        ExpectErrors();
        var row = Line(2, "${line.one}", CharacterId.StoryCharacter01);
        // An enum cast accepts numbers without a check, so this reaches the player as a size it
        // has no bubble for.
        row.BubbleSize = (BubbleSize)7;
        Play(row);
        Host.RunSeconds(0.3f);
        Assert.Contains(UIDialogScene.UnhandledBubble, Errors);
    }

    [Fact]
    public void TheNameCommandDoesNothingForAnAccountWithAName()
    {
        AccountManager.SetUser(new User { Uid = "u1", Nickname = "Ada", Wallet = new(), DailyProducts = new() });
        // Both commands depend on the account: with a nickname set they must neither bar skipping
        // nor open the popup, and the script runs straight to the line.
        Play(Command(2, "noSkipForInputName"), Command(3, "inputName"), Line(4, "${line.one}", CharacterId.Player));
        Host.RunSeconds(0.3f);
        Assert.False(Shown(Overlay.textInputPopup), "an account with a name was asked for one");
        Assert.True(Player.SkipButton!.Entity.ActiveSelf, "skipping was barred for an account that has a name");
        // The player's own line carries the nickname; without one it reads "(You)", as the skip
        // test for a new player shows.
        Assert.Equal("Ada", Player.DialogShortBottom!.NameText!.Text);
    }

    [Fact]
    public void ANewPlayerNamesThemselvesBeforeTheScriptGoesOn()
    {
        var server = new FakeFunctions();
        // Put in place before the script starts, so that the name request lands in the fake, where
        // the test decides when the reply comes.
        global::Ondravel.Game.Core.Client.Server.Functions = server;
        AccountManager.SetUser(new User { Uid = "u1", Nickname = "", Wallet = new(), DailyProducts = new() });
        Play(Command(2, "noSkipForInputName"), Command(3, "inputName"), Line(4, "${line.one}", CharacterId.StoryCharacter01));
        Host.RunSeconds(0.3f);
        Assert.False(Player.SkipButton!.Entity.ActiveSelf, "a player without a name can skip past the name entry");
        Assert.True(Shown(Overlay.textInputPopup), "the name was not asked for");

        Ondravel.Engine.UI.UIInput.TypeText("Ada");
        // One frame between typing, confirming and answering lets the popups take in each input
        // before the next one.
        Host.Step();
        Tap(Overlay.textInputPopup!.confirmButton, "the name's confirm button");
        Host.Step();
        Tap(Popup.confirmButton, "yes");
        // The request is still unanswered, so even a full second must not move the script on.
        Host.RunSeconds(1f);
        Assert.False(Player.DialogShortBottom!.Entity.ActiveSelf, "the script went on before the server accepted the name");

        // The reply is the protobuf response as base64 text, the form the client decodes.
        server.Last.Reply.SetResult(Convert.ToBase64String(new SetNicknameResponse { Success = true, Nickname = "Ada" }.ToByteArray()));
        Host.RunSeconds(0.3f);
        Assert.True(Player.DialogShortBottom.Entity.ActiveSelf, "the script did not go on once the name was accepted");
    }

    [Fact]
    public void ANewPlayerCanSkipTheStoryButNotTheNameEntry()
    {
        var server = new FakeFunctions();
        global::Ondravel.Game.Core.Client.Server.Functions = server;
        AccountManager.SetUser(new User { Uid = "u1", Nickname = "", Wallet = new(), DailyProducts = new() });
        // A line stands between the two commands, so skipping is on offer here, but only as far as
        // the name entry.
        Play(Command(2, "noSkipForInputName"), Line(3, "${line.one}", CharacterId.Player), Command(4, "inputName"),
            Line(5, "${line.two}", CharacterId.StoryCharacter01));
        Host.RunSeconds(0.3f);
        Assert.True(Player.SkipButton!.Entity.ActiveSelf, "the introduction of a new player shows no skip control");
        Assert.Equal("(You)", Player.DialogShortBottom!.NameText!.Text);

        Tap(Player.SkipButton, "the skip button");
        Host.RunSeconds(0.3f);
        Assert.True(Shown(Overlay.textInputPopup), "skipping went past the name entry");
        // The skip has stopped at the popup; the end has to wait for the name.
        Assert.Equal(0, _ended);

        Ondravel.Engine.UI.UIInput.TypeText("Ada");
        Host.Step();
        Tap(Overlay.textInputPopup!.confirmButton, "the name's confirm button");
        Host.Step();
        Tap(Popup.confirmButton, "yes");
        Host.Step();
        server.Last.Reply.SetResult(Convert.ToBase64String(new SetNicknameResponse { Success = true, Nickname = "Ada" }.ToByteArray()));
        Host.RunSeconds(0.5f);
        Assert.Equal(1, _ended);
        // Once the name is accepted the skip carries on, so the line after the entry must not
        // appear. The scene may already be gone, hence the null check.
        Assert.True(Player is null || !Player.DialogShortBottom!.Entity.ActiveSelf, "the skipped story went on after the name");
    }

    [Fact]
    public void ANewSpeakersLineClosesTheBoxOfTheOneBefore()
    {
        CutScene narration = Line(2, "${line.one}", CharacterId.Narration);
        // Long and Middle select another box than Line's Short and Bottom, so the change of
        // speaker also changes the box and the old one has to be closed.
        narration.BubbleSize = BubbleSize.Long;
        narration.BubblePosition = BubblePosition.Middle;
        Play(narration, Line(3, "${line.two}", CharacterId.StoryCharacter01));
        Host.RunSeconds(0.3f);
        Assert.True(Player.DialogLongMiddle!.Entity.ActiveSelf);
        Assert.Equal("Narrator", Player.DialogLongMiddle.NameText!.Text);

        Player.FastForward();
        Host.RunSeconds(0.3f);
        Player.FastForward();
        Host.RunSeconds(0.3f);
        Assert.True(Player.DialogShortBottom!.Entity.ActiveSelf);
        Assert.False(Player.DialogLongMiddle.Entity.ActiveSelf, "the narrator's box stayed under the next speaker's portrait");
    }

    [Fact]
    public void ATapHintShowsWhileALineIsUpAndPulsesOnceItWaits()
    {
        Play(Line(2, "${line.one}", CharacterId.StoryCharacter01));
        Host.RunSeconds(0.3f);
        Assert.True(Player.TapHintRoot!.ActiveSelf && Player.TapHint!.Entity.ActiveInHierarchy, "no hint that a tap goes on while a line types");
        Assert.Equal("Tap to continue", Player.TapHint.Text);

        // Completes the line, as the pulse belongs to the wait and not to the typing.
        Player.FastForward();
        var alphas = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            // Rounded to two decimals so that tiny float differences don't count as a pulse; a
            // steady hint would leave a single value in the set.
            alphas.Add(MathF.Round(Player.TapHint.Color.A, 2));
        }
        Assert.True(alphas.Count > 3, "the hint does not pulse while the finished line waits for a tap");

        Player.Skip();
        // The hint must go straight after the skip, while the end itself is checked only once the
        // fade has had its time.
        Host.RunSeconds(0.05f);
        Assert.False(Player.TapHintRoot.ActiveSelf, "the hint stayed up after the last line");
        Host.RunSeconds(0.3f);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void TheMusicAScriptReplacedComesBackAtItsEnd()
    {
        // Both clips must be registered before the sound manager is asked for them.
        Clip("Sound_BGM50");
        Clip("Sound_BGM49");
        V_SoundManager sound = V_SoundManager.Instance;
        sound.PlaySound("BGM", 50);
        CutScene music = Line(2, "${line.two}", CharacterId.StoryCharacter02);
        music.Audio = "Sound_BGM49";
        Play(music);
        Host.RunSeconds(0.3f);
        // Proves that the script's music did take over; otherwise the return to 50 below would
        // mean nothing.
        Assert.Equal(49, sound.GetCurrentBgmId());

        Player.Skip();
        Host.RunSeconds(0.3f);
        Assert.Equal(1, _ended);
        Assert.True(sound.GetCurrentBgmId() == 50, "the lobby music did not come back after the cut-scene");
    }

    [Fact]
    public void AScriptWithoutMusicLeavesTheMusicAlone()
    {
        Clip("Sound_BGM50");
        V_SoundManager sound = V_SoundManager.Instance;
        Play(Line(2, "${line.two}", CharacterId.StoryCharacter02));
        Player.Skip();
        Host.RunSeconds(0.3f);
        // The id is -1 while no music plays. The end of a script must not start any when there was
        // none before.
        Assert.Equal(-1, sound.GetCurrentBgmId());

        sound.PlaySound("BGM", 50);
        // The second round has music running, which a script without its own has to leave as it
        // is.
        Play(Line(2, "${line.two}", CharacterId.StoryCharacter02));
        Player.Skip();
        Host.RunSeconds(0.3f);
        Assert.Equal(50, sound.GetCurrentBgmId());
    }

    [Fact]
    public void ARepeatedBackgroundNeitherHidesTheBubblesNorFadesAgain()
    {
        CutScene first = Line(2, "${line.one}", CharacterId.StoryCharacter01);
        first.Background = "Field";
        CutScene second = Line(3, "${line.two}", CharacterId.StoryCharacter02);
        second.Background = "Field";
        Play(first, second);
        Host.RunSeconds(0.3f);
        Assert.True(Player.Background!.Enabled, "the background picture is not shown");
        Assert.Equal("Field", Player.Background.Sprite?.Name);

        Player.FastForward();
        Host.RunSeconds(0.3f);
        Player.FastForward();
        // One frame only: longer, and a wrongly repeated fade could be over before the checks.
        Host.Step();
        // A new background would hide the bubbles and fade in before the next line shows.
        Assert.True(Player.DialogShortBottom!.Entity.ActiveSelf, "a repeated background hid the bubbles");
        Assert.Equal("Wren", Player.DialogShortBottom.NameText!.Text);
        // Full brightness; a fade in progress would have the picture darker.
        Assert.Equal(1f, Player.Background.Color.R);
    }

    [Fact]
    public void AFullScreenCutSceneShowsItsTextsWhenItsAnimationAsksAndSkipsWithoutAFade()
    {
        // Stands in for a full-screen cut-scene with a bare player and two labels, whose list
        // order decides which text goes where.
        SceneManager.Register("Gate", _ =>
        {
            var root = new Entity("GatePlayer");
            UIDialogScene player = root.AddComponent<UIDialogScene>();
            player.CutSceneTextList.Add(root.CreateChild("Text1").AddComponent<Ondravel.Engine.UI.Label>());
            player.CutSceneTextList.Add(root.CreateChild("Text2").AddComponent<Ondravel.Engine.UI.Label>());
        });
        // Built by hand because Play would open the "Dialog" scene.
        Table("CutScene_CutSceneList", new CutSceneList { Id = "gate" });
        Table("CutScene_gate", new CutScene { Order = 1, Scene = "Gate" }, new CutScene { Order = 2, Text = "${line.one}" },
            new CutScene { Order = 3, Text = "${line.two}" });
        UIDialogManager.Instance.StartDialog("gate", false, () => _ended++);
        Host.RunFrames(3);

        Player.ShowCutSceneText();
        Player.ShowCutSceneText();
        // One call more than there are texts, as an animation may ask too often; the labels must
        // keep what they have.
        Player.ShowCutSceneText();
        Assert.Equal(["Hello", "Bye"], Player.CutSceneTextList.Select(t => t.Text));

        Player.Skip();
        // No frame runs between the skip and this check, so the callback has to come within the
        // call itself.
        Assert.Equal(1, _ended);
    }

    /// <summary>
    /// The name must be "Sound_BGM" plus the id, as both PlaySound("BGM", 50) and a row's Audio
    /// lead to it.
    /// </summary>
    private static void Clip(string name) =>
        Assets.Add("SoundData/" + name, new AudioClip(name, 3f, 44100, 1, 44100 * 3, "/clips/" + name + ".wav"));

    private void Play(params CutScene[] rows)
    {
        // Row 1 opens the scene, which is why callers number their rows from 2.
        var script = new List<Google.Protobuf.IMessage> { new CutScene { Order = 1, Scene = "Dialog" } };
        script.AddRange(rows);
        Table("CutScene_CutSceneList", new CutSceneList { Id = "test" });
        // The part after "CutScene_" has to match the id in the list and in StartDialog.
        Table("CutScene_test", script.ToArray());
        UIDialogManager.Instance.StartDialog("test", false, () => _ended++);
        // The scene needs these frames to load; without them Player would still be null for the
        // caller.
        Host.RunFrames(2);
    }

    /// <summary>
    /// Short and Bottom lead to DialogShortBottom, the bubble most tests read. A test that wants
    /// another box changes the row before passing it to Play.
    /// </summary>
    private static CutScene Line(int order, string text, CharacterId who, Emotion emotion = Emotion.Unassigned) => new()
    {
        Order = order, Text = text, Who = who, BubbleSize = BubbleSize.Short, BubblePosition = BubblePosition.Bottom, Emotion = emotion,
    };

    private static CutScene Command(int order, string command) => new() { Order = order, Command = command };
}
