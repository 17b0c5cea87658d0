using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.CutScenes;

/// <summary>
/// Builds the scene "Dialog", loaded on top of the current scene for a cut-scene with speech bubbles: back to front
/// the shade, the background picture, the touch area that moves the dialogue on, the four bubbles (each with its
/// portrait behind it, the face over the portrait and the name plate on its edge), the tap hint under them and the
/// skip button. Its canvas
/// sits above the game's screens and below the overlay, so popups (the first nickname) come on top.
/// </summary>
public static class DialogScene
{
    public const string Name = "Dialog";
    public const int SortOrder = 500;
    public const string SkipLabelKey = "${dialog.skip}";
    public const string TapHintKey = "${dialog.tap}";

    private static readonly Vector2 s_longBubble = new(680f, 300f);
    private static readonly Vector2 s_shortBubble = new(540f, 260f);
    private static readonly Vector2 s_portrait = new(420f, 560f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        Canvas canvas = Canvas.Create("DialogCanvas", SortOrder);
        RectTransform root = canvas.RectTransform;
        UIDialogScene player = canvas.Entity.AddComponent<UIDialogScene>();

        player.Fade = UILook.Area(UILook.Fill(root, "Fade"), Color.Black.WithAlpha(0f));
        player.Background = UILook.Area(UILook.Fill(root, "Background"), Color.Black, raycast: false);
        player.Background.Enabled = false;

        RectTransform touch = UILook.Fill(root, "TouchArea");
        UILook.Area(touch, Color.Clear);
        Button next = touch.Entity.AddComponent<Button>();
        next.Transition = SelectionTransition.None;
        next.OnClick.AddListener(player.FastForward);

        player.DialogLongMiddle = Bubble(root, "DialogLongMiddle", s_longBubble, bottom: false);
        player.DialogShortMiddle = Bubble(root, "DialogShortMiddle", s_shortBubble, bottom: false);
        player.DialogLongBottom = Bubble(root, "DialogLongBottom", s_longBubble, bottom: true);
        player.DialogShortBottom = Bubble(root, "DialogShortBottom", s_shortBubble, bottom: true);

        // On a dark pill of its own, so it reads over any background.
        RectTransform hint = root.CreateChild("TapHint");
        var bottomCentre = new Vector2(0.5f, 0f);
        hint.SetPlacement(bottomCentre, bottomCentre, bottomCentre, new Vector2(0f, 4f), new Vector2(300f, 40f));
        UILook.Area(hint, Color.Black.WithAlpha(0.55f), roundedCorners: true, raycast: false);
        player.TapHint = UILook.Text(UILook.Fill(hint, "Text"), UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor);
        player.TapHint.RaycastTarget = false;
        player.TapHint.Overflow = TextOverflow.Shrink;
        Translate(player.TapHint, TapHintKey);
        player.TapHintRoot = hint.Entity;
        hint.Entity.SetActive(false);

        RectTransform skip = root.CreateChild("SkipButton");
        skip.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-24f, -24f), new Vector2(170f, 76f));
        player.SkipButton = UILook.Button(skip, UILook.DeclineColor, out Label skipLabel);
        skipLabel.FontSize = UILook.SmallSize;
        Translate(skipLabel, SkipLabelKey);
        player.SkipButton.OnClick.AddListener(player.Skip);
        // The back key skips, as the skip control does; where the script bars skipping it is kept from the page below.
        canvas.Entity.AddComponent<BackButton>().OnClick.AddListener(player.Skip);
        skip.Entity.SetActive(false);
    }

    private static void Translate(Label label, string key)
    {
        LabelTextTarget target = label.Entity.AddComponent<LabelTextTarget>();
        SimpleTextTranslator translator = label.Entity.AddComponent<SimpleTextTranslator>();
        translator.Target = target;
        translator.TranslationKey = key;
    }

    /// <summary>A bubble at the bottom of the screen or just below its middle; taps pass through it to the touch area.</summary>
    private static UIDialog Bubble(RectTransform parent, string name, Vector2 size, bool bottom)
    {
        RectTransform rect = parent.CreateChild(name);
        Vector2 anchor = bottom ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
        rect.SetPlacement(anchor, anchor, new Vector2(0.5f, 0f), new Vector2(0f, bottom ? 48f : -120f), size);
        UIDialog bubble = rect.Entity.AddComponent<UIDialog>();

        RectTransform portrait = rect.CreateChild("CharacterImage");
        var top = new Vector2(0.5f, 1f);
        portrait.SetPlacement(top, top, new Vector2(0.5f, 0f), new Vector2(0f, -24f), s_portrait);
        bubble.CharacterImage = UILook.Area(portrait, Color.White, raycast: false);
        bubble.CharacterImage.PreserveAspect = true;
        bubble.CharacterFaceImage = UILook.Area(UILook.Fill(portrait, "CharacterFaceImage"), Color.White, raycast: false);
        bubble.CharacterFaceImage.PreserveAspect = true;

        RectTransform panel = UILook.Fill(rect, "Panel");
        UILook.Area(panel, UILook.PanelLight, roundedCorners: true, raycast: false);
        RectTransform speech = UILook.Fill(panel, "SpeechText");
        speech.Stretch(36f, 28f, 36f, 52f);
        bubble.SpeechText = UILook.Text(speech, UILook.BodySize, TextAnchor.UpperLeft, UILook.TextDark);
        bubble.SpeechText.Overflow = TextOverflow.Shrink;

        RectTransform plate = panel.CreateChild("NamePlate");
        var corner = new Vector2(0f, 1f);
        plate.SetPlacement(corner, corner, Vector2.Zero, new Vector2(28f, -26f), new Vector2(280f, 64f));
        UILook.Area(plate, UILook.PanelColor, roundedCorners: true, raycast: false);
        RectTransform nameText = UILook.Fill(plate, "NameText");
        nameText.Stretch(16f, 4f, 16f, 4f);
        bubble.NameText = UILook.Text(nameText, UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor);
        bubble.NameText.Overflow = TextOverflow.Shrink;
        bubble.NamePlate = plate.Entity;

        rect.Entity.SetActive(false);
        return bubble;
    }
}
