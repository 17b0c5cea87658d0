using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using CharacterId = GameData.CutScene.Types.CharacterId;
using BubblePosition = GameData.CutScene.Types.BubblePosition;
using BubbleSize = GameData.CutScene.Types.BubbleSize;
using Emotion = GameData.CutScene.Types.Emotion;

namespace Ondravel.Game.Core.CutScenes;

/// <summary>
/// Plays the cut-scene that <see cref="UIDialogManager"/> loaded this scene for. In the scene "Dialog" it walks the
/// script line by line: a half-dark shade, full-screen backgrounds, four speech bubbles with the speaker's name,
/// portrait and face, lines typed out a character at a time, music and sounds, and a few script commands (the
/// first nickname among them). A tap first completes the line being typed, then moves on. In a full-screen
/// cut-scene the scene's animation drives the show and calls <see cref="ShowCutSceneText"/>,
/// <see cref="FastForwardScene"/> and <see cref="EndCutScene"/>. At the end, or on a skip, it fades out, gives the
/// music back and tells the manager, which closes the scene. While a line shows, a hint says that a tap goes on
/// (steady while the line types, pulsing once it waits). The skip control shows all through a script that does not
/// bar skipping; for a player who has not chosen a name yet, skipping goes to the name entry rather than past it.
/// </summary>
public sealed class UIDialogScene : Component
{
    public const string BackgroundFolder = "SpriteData/Sprite_Screen/";
    public const string UnhandledBubble = "Unhandled speech bubble specification.";

    public Image? Fade;
    public Image? Background;
    public UIDialog? DialogLongMiddle;
    public UIDialog? DialogShortMiddle;
    public UIDialog? DialogLongBottom;
    public UIDialog? DialogShortBottom;
    public Button? SkipButton;
    public Label? TapHint;

    /// <summary>What shows and hides with the tap hint (its backing); the hint's own entity when not set.</summary>
    public Entity? TapHintRoot;
    public List<Label> CutSceneTextList = new();
    public Animator? SceneAnimator;

    /// <summary>Seconds per typed character.</summary>
    public float TypingDelay = 0.2f;

    /// <summary>Seconds a finished line stays before the script goes on.</summary>
    public float NextDialogWaitSec = 2f;

    /// <summary>Seconds of every fade.</summary>
    public float FadeDelay = 0.1f;

    private bool _skipTyping;
    private WaitForSeconds? _waitTypingDelay;
    private float _dialogWaitDelay;
    private string _lastBackground = "";
    private bool _isBgmPlayed;
    private int _originalBgmId = -1;
    private bool _noSkip;
    private bool _nameBeforeSkip;
    private bool _askingName;
    private float _hintClock;
    private int _orderIndex;
    private Emotion _lastEmotion = Emotion.Normal;

    /// <summary>Whether skipping is barred (a script command asked for it).</summary>
    public bool NoSkip => _noSkip;

    /// <summary>A tap: completes the line being typed, or ends the wait after a finished line.</summary>
    public void FastForward()
    {
        if (_dialogWaitDelay <= 0f)
            _skipTyping = true;
        else
            _dialogWaitDelay = 0f;
    }

    /// <summary>
    /// Ends the cut-scene now, unless the script barred it; a full-screen one ends without a fade. A player the
    /// script must ask for a name is asked first (the rest of the script is skipped).
    /// </summary>
    public void Skip()
    {
        if (_noSkip || _askingName)
            return;
        StopAllTasks();
        if (Mode == UIDialogManager.CutSceneMode.FullScene)
            EndDialog();
        else if (_nameBeforeSkip && HasNoNickname())
            StartTask(NameThenFinish());
        else
            StartTask(Finish());
    }

    /// <summary>The next text of a full-screen cut-scene: the line of the next script row after the header.</summary>
    public void ShowCutSceneText()
    {
        List<CutScene> rows = Rows;
        if (_orderIndex < 0 || _orderIndex >= CutSceneTextList.Count || _orderIndex + 1 >= rows.Count)
            return;
        Label text = CutSceneTextList[_orderIndex];
        if (text.IsAlive())
            text.Text = TextTranslation.TryTranslation(rows[_orderIndex + 1].Text);
        _orderIndex++;
    }

    /// <summary>Moves the scene's animation to just before its end.</summary>
    public void FastForwardScene()
    {
        if (SceneAnimator.IsAlive() && SceneAnimator.CurrentState is not null)
            SceneAnimator.Play(SceneAnimator.CurrentStateName, 0.99f);
    }

    public void EndCutScene()
    {
        RestoreMusic();
        EndDialog();
    }

    /// <summary>Plays a sound by clip name; the first music the script plays remembers the music it replaced.</summary>
    public void PlayAudio(string name)
    {
        V_SoundManager sound = V_SoundManager.Instance;
        if (!_isBgmPlayed && sound.IsBgm(name))
        {
            _isBgmPlayed = true;
            _originalBgmId = sound.GetCurrentBgmId();
        }
        sound.Play(name);
    }

    /// <summary>Shows a line in the bubble of that size and place, then waits before the script goes on.</summary>
    public IEnumerator ShowBubble(BubbleSize size, BubblePosition position, CharacterId who, string text, Emotion emotion)
    {
        UIDialog? bubble = GetDialogObject(size, position);
        if (bubble is null)
            yield break;
        // One speaker's box at a time: another bubble left up would sit under this speaker's portrait.
        HideBubblesBut(bubble);
        bubble.Entity.SetActive(true);
        if (bubble.NamePlate.IsAlive())
            bubble.NamePlate.SetActive(who != CharacterId.Empty);
        if (bubble.NameText.IsAlive())
        {
            // A nickname is the player's own text: shown as typed, never read as markup.
            bubble.NameText.RichText = who != CharacterId.Player;
            bubble.NameText.Text = SpeakerName(who);
        }
        ShowPortrait(bubble, who, emotion);
        ShowTapHint(true, 1f);
        if (bubble.SpeechText.IsAlive())
            yield return Typing(bubble.SpeechText, TextTranslation.TryTranslation(text));

        _dialogWaitDelay = NextDialogWaitSec;
        _hintClock = 0f;
        while (_dialogWaitDelay > 0f)
        {
            ShowTapHint(true, 0.55f + 0.45f * MathF.Cos(_hintClock * 2f * MathF.PI));
            yield return null;
            _dialogWaitDelay -= Time.DeltaTime;
            _hintClock += Time.DeltaTime;
        }
        ShowTapHint(false, 1f);
    }

    public void HideBubble(BubbleSize size, BubblePosition position)
    {
        UIDialog? bubble = GetDialogObject(size, position);
        if (bubble is not null)
            bubble.Entity.SetActive(false);
    }

    public void HideBubbleAll() => HideBubblesBut(null);

    private void HideBubblesBut(UIDialog? kept)
    {
        foreach (UIDialog? bubble in (ReadOnlySpan<UIDialog?>)[DialogLongMiddle, DialogShortMiddle, DialogLongBottom, DialogShortBottom])
        {
            if (!ReferenceEquals(bubble, kept))
                Hide(bubble);
        }
    }

    protected override void Start() => StartTask(Opening());

    private static List<CutScene> NoRows { get; } = new();

    private List<CutScene> Rows => UIDialogManager.PickInstance?.CurrentData ?? NoRows;

    private static UIDialogManager.CutSceneMode Mode => UIDialogManager.PickInstance?.CurrentMode ?? UIDialogManager.CutSceneMode.Nothing;

    private IEnumerator Opening()
    {
        SetActive(SkipButton, false);
        ShowTapHint(false, 1f);
        if (Mode == UIDialogManager.CutSceneMode.FullScene)
            yield break;

        _waitTypingDelay = new WaitForSeconds(TypingDelay);
        yield return ShadeFadeIn();
        SetActive(SkipButton, true);

        // The script as it was when the scene opened; the header row (order 1) only chose the scene.
        CutScene[] rows = Rows.ToArray();
        foreach (CutScene row in rows)
        {
            if (row.Order != 1)
                yield return Row(row);
        }
        yield return Finish();
    }

    private IEnumerator Row(CutScene row)
    {
        if (row.Command.Length > 0)
        {
            yield return Command(row.Command);
            yield break;
        }
        if (row.Background.Length > 0 && row.Background != _lastBackground)
        {
            HideBubbleAll();
            _lastBackground = row.Background;
            if (Background.IsAlive())
            {
                Background.Sprite = GameSprite.Load(BackgroundFolder + row.Background);
                Background.Enabled = true;
            }
            yield return BackgroundFadeIn();
        }
        if (row.Audio.Length > 0)
            PlayAudio(row.Audio);
        if (row.BubbleSize == BubbleSize.Unassigned || row.BubblePosition == BubblePosition.Unassigned)
            yield break;
        if (row.Who == CharacterId.Unassigned)
        {
            HideBubble(row.BubbleSize, row.BubblePosition);
            yield break;
        }
        yield return ShowBubble(row.BubbleSize, row.BubblePosition, row.Who, row.Text, row.Emotion);
    }

    private IEnumerator Command(string command)
    {
        switch (command)
        {
            case "inputName":
                if (HasNoNickname())
                    yield return AskName();
                break;
            case "noSkipForInputName":
                // The name cannot be skipped, the story can: a skip before the name entry goes to it.
                if (HasNoNickname())
                    _nameBeforeSkip = true;
                break;
            case "noSkip":
                BarSkipping();
                break;
        }
    }

    private IEnumerator Typing(Label widget, string text)
    {
        _skipTyping = false;
        widget.Text = "";
        _waitTypingDelay ??= new WaitForSeconds(TypingDelay);
        for (int i = 0; i < text.Length; i++)
        {
            widget.Text = text[..(i + 1)];
            yield return _waitTypingDelay;
            if (_skipTyping)
                break;
        }
        widget.Text = text;
        yield return null;
    }

    /// <summary>The first name entry, with the skip control put away while it is open.</summary>
    private IEnumerator AskName()
    {
        _askingName = true;
        bool skipShown = SkipButton.IsAlive() && SkipButton.Entity.ActiveSelf;
        SetActive(SkipButton, false);
        ShowTapHint(false, 1f);
        yield return UIInputName.FirstTime();
        _askingName = false;
        if (skipShown && !_noSkip)
            SetActive(SkipButton, true);
    }

    private IEnumerator NameThenFinish()
    {
        HideBubbleAll();
        yield return AskName();
        yield return Finish();
    }

    private IEnumerator Finish()
    {
        HideBubbleAll();
        ShowTapHint(false, 1f);
        SetActive(SkipButton, false);
        if (Background.IsAlive() && Background.Enabled)
            yield return BackgroundFadeOut();
        else
            yield return ShadeFadeOut();
        RestoreMusic();
        EndDialog();
    }

    private IEnumerator ShadeFadeIn() => FadeShade(0f, 0.5f);

    private IEnumerator ShadeFadeOut() => FadeShade(0.5f, 0f);

    private IEnumerator BackgroundFadeIn() => FadeBackground(0f, 1f);

    private IEnumerator BackgroundFadeOut() => FadeBackground(1f, 0f);

    /// <summary>The shade's black goes from one alpha to another at half an alpha per fade time.</summary>
    private IEnumerator FadeShade(float from, float to)
    {
        for (float t = 0f; ; t += Time.DeltaTime)
        {
            float alpha = Step(from, to, 0.5f, t);
            if (Fade.IsAlive())
                Fade.Color = new Color(0f, 0f, 0f, alpha);
            if (alpha == to)
                yield break;
            yield return null;
        }
    }

    /// <summary>The background's grey level goes from one brightness to another in one fade time.</summary>
    private IEnumerator FadeBackground(float from, float to)
    {
        for (float t = 0f; ; t += Time.DeltaTime)
        {
            float grey = Step(from, to, 1f, t);
            if (Background.IsAlive())
                Background.Color = new Color(grey, grey, grey, 1f);
            if (grey == to)
                yield break;
            yield return null;
        }
    }

    /// <summary>
    /// The value <paramref name="t"/> seconds into a fade that moves <paramref name="span"/> per fade time, stopping at
    /// <paramref name="to"/>; a fade time of 0 or less jumps there.
    /// </summary>
    private float Step(float from, float to, float span, float t)
    {
        if (FadeDelay <= 0f)
            return to;
        float moved = t * span / FadeDelay;
        return from < to ? MathF.Min(from + moved, to) : MathF.Max(from - moved, to);
    }

    private void RestoreMusic()
    {
        if (!_isBgmPlayed)
            return;
        _isBgmPlayed = false;
        V_SoundManager sound = V_SoundManager.Instance;
        if (_originalBgmId == -1)
            sound.StopBgm();
        else
            sound.PlaySound("BGM", _originalBgmId);
    }

    private static void EndDialog() => UIDialogManager.PickInstance?.OnDialogEnd();

    private UIDialog? GetDialogObject(BubbleSize size, BubblePosition position)
    {
        UIDialog? bubble = (size, position) switch
        {
            (BubbleSize.Short, BubblePosition.Bottom) => DialogShortBottom,
            (BubbleSize.Short, BubblePosition.Middle) => DialogShortMiddle,
            (BubbleSize.Long, BubblePosition.Bottom) => DialogLongBottom,
            (BubbleSize.Long, BubblePosition.Middle) => DialogLongMiddle,
            _ => null,
        };
        if (!bubble.IsAlive())
        {
            Log.Error(UnhandledBubble);
            return null;
        }
        return bubble;
    }

    private void ShowPortrait(UIDialog bubble, CharacterId who, Emotion emotion)
    {
        UIResource shared = UIResource.Instance;
        int speaker = (int)who;
        if (who == CharacterId.StoryCharacter01)
        {
            if (emotion == Emotion.Unassigned)
                emotion = _lastEmotion;
            _lastEmotion = emotion;
            int face = (int)emotion - 1;
            SetPicture(bubble.CharacterFaceImage, face >= 0 && face < shared.StandingFace.Length ? shared.StandingFace[face] : null);
        }
        else
        {
            SetActive(bubble.CharacterFaceImage, false);
        }

        if (speaker > 0 && speaker < shared.StandingPortrait.Length)
        {
            SetPicture(bubble.CharacterImage, shared.StandingPortrait[speaker]);
        }
        else
        {
            SetActive(bubble.CharacterImage, false);
            SetActive(bubble.CharacterFaceImage, false);
        }
    }

    private static string SpeakerName(CharacterId who)
    {
        // Before the player has chosen a name (the intro speaks for them before it asks), the plate says who speaks.
        if (who == CharacterId.Player)
            return AccountManager.CurrentUser?.Nickname is { Length: > 0 } nickname ? nickname : TextTranslation.TryTranslation("(${characters.9998})");
        return TextTranslation.TryTranslation("${characters." + ((int)who).ToString(CultureInfo.InvariantCulture) + "}");
    }

    /// <summary>An account that has not chosen a name yet (no account at all has none to choose).</summary>
    private static bool HasNoNickname() => AccountManager.CurrentUser?.Nickname is { Length: 0 };

    private void BarSkipping()
    {
        _noSkip = true;
        SetActive(SkipButton, false);
    }

    private void ShowTapHint(bool shown, float alpha)
    {
        if (!TapHint.IsAlive())
            return;
        Entity root = TapHintRoot.IsAlive() ? TapHintRoot : TapHint.Entity;
        if (root.ActiveSelf != shown)
            root.SetActive(shown);
        TapHint.Color = TapHint.Color.WithAlpha(alpha);
    }

    private static void SetPicture(Image? image, Ondravel.Engine.ISpriteSource? sprite)
    {
        if (!image.IsAlive())
            return;
        image.Sprite = sprite;
        image.Entity.SetActive(true);
    }

    private static void Hide(UIDialog? bubble)
    {
        if (bubble.IsAlive())
            bubble.Entity.SetActive(false);
    }

    private static void SetActive(Component? part, bool active)
    {
        if (part.IsAlive())
            part.Entity.SetActive(active);
    }
}
