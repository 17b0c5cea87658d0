/*
 * Hands the scene manager builders for two scenes and, when the title's builder runs, assembles
 * its whole widget tree under one canvas. Build goes from back to front, and its helpers each make
 * one piece and return it for wiring. A single LoginTitle component ties the screen together:
 * button clicks call its methods, and its fields receive the widgets built here. It has to exist
 * before the first listener is added. The sign-in buttons and the warning box are left inactive,
 * so the title opens with only its pictures, progress bar and version.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Title;

/// <summary>
/// Builds the game's first two scenes in code. The first scene only holds <see cref="Logo"/>, which moves on to the
/// title. The title "A_Loading", back to front: the night field with the wizard, the game's name, the progress bar
/// with its text, the version in the corner, the sign-in buttons (guest and game service; the Apple ones hidden, as on
/// an Android phone) and the guest warning box, hidden until something opens it.
/// </summary>
public static class TitleScene
{
    public const string FirstScene = "Logo";
    public const string Name = "A_Loading";
    public const string BackdropPath = "Title/Backdrop";
    public const string LogoPath = "Title/Logo";
    /// <summary>
    /// Passed to the canvas when it is created, to order it against other canvases.
    /// </summary>
    public const int SortOrder = 100;

    public static readonly Color BarColor = Color.FromBytes(236, 186, 84);
    /// <summary>
    /// The fourth byte is the opacity: 235 of 255 is about 92 percent, so a little of the backdrop
    /// shows through the track.
    /// </summary>
    public static readonly Color BarBack = Color.FromBytes(70, 74, 110, 235);
    public static readonly Color GameServiceColor = Color.FromBytes(52, 120, 196);

    /// <summary>
    /// The four sign-in buttons stand 110 units apart (-190, -300, -410, -520), so a height of 96
    /// leaves a gap of 14 between neighbours. A taller button needs wider offsets in Build.
    /// </summary>
    private static readonly Vector2 s_buttonSize = new(460f, 96f);

    /// <summary>
    /// Has to run before either scene is asked for by name. The entities are created inside the
    /// callbacks, so nothing is built at registration.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(FirstScene, _ => new Entity("Logo").AddComponent<Logo>());
        SceneManager.Register(Name, _ => Build());
    }

    private static void Build()
    {
        Canvas canvas = Canvas.Create("TitleCanvas", SortOrder);
        RectTransform root = canvas.RectTransform;

        // White leaves the picture's own colours unchanged, and with raycast off the full-screen
        // image takes no touches.
        Image backdrop = UILook.Area(UILook.Fill(root, "Backdrop"), Color.White, raycast: false);
        backdrop.Sprite = Sprites.Load(BackdropPath);

        RectTransform logoRect = UILook.Centered(root, "GameLogo", new Vector2(0f, 420f), new Vector2(680f, 150f));
        Image logo = UILook.Area(logoRect, Color.White, raycast: false);
        logo.Sprite = Sprites.Load(LogoPath);
        // Fits the picture into its 680 by 150 box without distorting it, whatever the sprite's
        // proportions.
        logo.PreserveAspect = true;

        Slider bar = BuildBar(root);
        // Sits 44 units below the bar at -500. Half the bar's height (15) and half the text's (24)
        // make 39, which leaves 5 units between them.
        Label progressText = UILook.Text(UILook.Centered(root, "ProgressText", new Vector2(0f, -544f), new Vector2(640f, 48f)),
            UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor);

        RectTransform versionRect = root.CreateChild("VersionText");
        // Anchors and pivot are all the lower right corner, so the offset puts the text 20 units
        // in from the right edge and 16 up from the bottom at any screen size.
        versionRect.SetPlacement(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(420f, 40f));
        Label version = UILook.Text(versionRect, 24f, TextAnchor.LowerRight, UILook.TextColor.WithAlpha(0.8f));

        // One full-size parent for the sign-in buttons, so a single switch shows or hides them
        // together.
        RectTransform buttons = UILook.Fill(root, "LoginButtons");
        // The login component lives on its own entity outside the canvas, so switching the buttons
        // or the warning box off does not deactivate it.
        var title = new Entity("LoginTitle");
        LoginTitle login = title.AddComponent<LoginTitle>();
        Button guest = TitleButton(buttons, "GuestButton", new Vector2(0f, -410f), UILook.DeclineColor, "${title.login.guest}");
        guest.OnClick.AddListener(login.OnLoginButton);
        // At -520 this button covers the place of the progress bar (-500) and its text (-544), so
        // buttons and progress are not readable at the same time.
        Button gameService = TitleButton(buttons, "GooglePlayButton", new Vector2(0f, -520f), GameServiceColor, "${title.login.gameservice}");
        gameService.OnClick.AddListener(login.SocialLoginGooglePlay);
        Button apple = TitleButton(buttons, "AppleSignButton", new Vector2(0f, -300f), Color.Black, "${title.login.apple}");
        apple.OnClick.AddListener(login.OnClickAppleSignIn);
        Button gameCenter = TitleButton(buttons, "GameCenterButton", new Vector2(0f, -190f), UILook.ConfirmColor, "${title.login.gamecenter}");
        gameCenter.OnClick.AddListener(login.OnClickGameCenter);
        // These two are switched off one by one, so activating their parent does not bring them
        // up; each has to be activated itself.
        apple.Entity.SetActive(false);
        gameCenter.Entity.SetActive(false);

        // Built after the buttons so that it lies in front of them, and given the login component
        // because its own two buttons call it.
        Entity warning = BuildWarningBox(root, login);

        // These references are set only after the component was added, so code that runs while it
        // is being added cannot use them yet. The guest button is not handed over by itself; it is
        // reached through its parent.
        login.LoginButtons = buttons.Entity;
        login.ProgressText = progressText;
        login.slider = bar;
        login.VersionText = version;
        login.AppleSignButton = apple.Entity;
        login.GameCenterButton = gameCenter.Entity;
        login.GooglePlayButton = gameService.Entity;
        login.WarningBox = warning;
        buttons.Entity.SetActive(false);
    }

    /// <summary>The progress bar: a dark rounded track with a golden fill; the player cannot drag it.</summary>
    private static Slider BuildBar(RectTransform root)
    {
        RectTransform track = UILook.Centered(root, "ProgressBar", new Vector2(0f, -500f), new Vector2(580f, 30f));
        UILook.Area(track, BarBack, roundedCorners: true, raycast: false);
        RectTransform fillArea = UILook.Fill(track, "FillArea");
        // Insets the fill by 5 units on each side, leaving 570 by 20 of the 580 by 30 track.
        fillArea.Stretch(5f, 5f, 5f, 5f);
        RectTransform fill = UILook.Fill(fillArea, "Fill");
        UILook.Area(fill, BarColor, roundedCorners: true, raycast: false);
        Slider bar = track.Entity.AddComponent<Slider>();
        bar.FillRect = fill;
        // Turning input off would normally give a slider its disabled look; with no transition the
        // bar keeps its colours.
        bar.Interactable = false;
        bar.Transition = SelectionTransition.None;
        // The range is 0 to 1 and the bar starts empty, so progress is given as a fraction.
        bar.Configure(0f, 1f, 0f);
        return bar;
    }

    /// <summary>
    /// The offset is measured from the middle of the parent. The caller adds the click listener,
    /// and the label gets its words from the key.
    /// </summary>
    private static Button TitleButton(RectTransform parent, string name, Vector2 offset, Color color, string labelKey)
    {
        RectTransform rect = UILook.Centered(parent, name, offset, s_buttonSize);
        Button button = UILook.Button(rect, color, out Label label);
        Translate(label, labelKey);
        return button;
    }

    /// <summary>
    /// The cancel and continue buttons are wired to the login component here, so the caller only
    /// needs the returned entity to open or close the box.
    /// </summary>
    private static Entity BuildWarningBox(RectTransform root, LoginTitle login)
    {
        RectTransform box = UILook.Fill(root, "WarningBox");
        // Raycast is not switched off here, unlike for the backdrop, so the dimmed area can catch
        // touches meant for the buttons behind it.
        UILook.Area(box, UILook.Dim);
        RectTransform panel = UILook.Centered(box, "Panel", new Vector2(0f, 0f), new Vector2(620f, 440f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        RectTransform text = UILook.Fill(panel, "Description");
        // The 150 units at the bottom clear the two buttons, which reach up to 136 (40 offset plus
        // 96 height).
        text.Stretch(40f, 150f, 40f, 40f);
        Label description = UILook.Text(text, UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        // A translation too long for the area is made smaller instead of running over the buttons.
        description.Overflow = TextOverflow.Shrink;
        Translate(description, "${title.guest.warning}");

        RectTransform cancelRect = panel.CreateChild("CancelButton");
        // Both buttons hang from the panel's bottom middle. At -140 and 140 with a width of 250
        // they span -265 to -15 and 15 to 265, which leaves 30 between them.
        cancelRect.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-140f, 40f), new Vector2(250f, 96f));
        Button cancel = UILook.Button(cancelRect, UILook.DeclineColor, out Label cancelLabel);
        Translate(cancelLabel, "${title.guest.cancel}");
        cancel.OnClick.AddListener(login.CancelToAnonymousLogin);

        RectTransform continueRect = panel.CreateChild("ContinueButton");
        continueRect.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(140f, 40f), new Vector2(250f, 96f));
        Button proceed = UILook.Button(continueRect, UILook.ConfirmColor, out Label continueLabel);
        Translate(continueLabel, "${title.guest.continue}");
        proceed.OnClick.AddListener(login.ContinueToAnonymousLogin);

        box.Entity.SetActive(false);
        return box.Entity;
    }

    /// <summary>
    /// Puts the translator and the target it writes to on the label's own entity, so the label's
    /// words come from the key and not from text set here.
    /// </summary>
    private static void Translate(Label label, string key)
    {
        LabelTextTarget target = label.Entity.AddComponent<LabelTextTarget>();
        SimpleTextTranslator translator = label.Entity.AddComponent<SimpleTextTranslator>();
        translator.Target = target;
        translator.TranslationKey = key;
    }
}
