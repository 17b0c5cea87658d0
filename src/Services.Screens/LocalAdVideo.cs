/*
 * Shows the playing video of a LocalAdNetwork and passes the player's wish to close back to it.
 * Open creates the canvas, hands over the network and builds the widgets; Update then animates the
 * picture and reads the network's SecondsLeft each frame. The close button and the back key don't
 * destroy the screen themselves: they call CloseVideo, which settles the reward and calls Close
 * here. The video's time is counted by the network alone, while the clock kept here only moves the
 * wizard and the coins.
 */
using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Services.Ads;
using static Ondravel.Engine.UI.WidgetBuilder;

namespace Ondravel.Services.Screens;

/// <summary>
/// The local network's video: a full-screen card above every screen with the wizard under a shower of coins, a
/// title line, the placement's name, a countdown and a close button. It is an advert, not a game screen, and says
/// so in its corner. The back key does what its close button does.
/// </summary>
internal sealed class LocalAdVideo : Component, IServiceScreen, IBackKeyTarget
{
    /// <summary>Above the game's overlay and its popups.</summary>
    public const int SortOrder = 5000;

    /// <summary>
    /// Sizes both coin arrays and bounds the loops in Build and Update, so the three stay in step.
    /// </summary>
    private const int CoinCount = 14;
    private const float CardWidth = 600f;
    private const float CardHeight = 860f;

    private static readonly Color s_backdrop = new(0.02f, 0.02f, 0.05f, 0.96f);
    private static readonly Color s_cardColor = Color.FromBytes(54, 40, 92);
    private static readonly Color s_gold = Color.FromBytes(255, 206, 74);
    private static readonly Color s_pale = Color.FromBytes(236, 230, 250);

    private readonly RectTransform[] _coins = new RectTransform[CoinCount];
    private readonly float[] _coinSpeed = new float[CoinCount];
    private LocalAdNetwork? _network;
    private RectTransform? _wizard;
    private Label? _countdown;
    private Label? _closeLabel;
    /// <summary>
    /// SecondsLeft is never below 0, so -1 matches no real count and the first Update writes both
    /// labels.
    /// </summary>
    private int _shownSeconds = -1;
    private float _clock;

    public static LocalAdVideo Open(LocalAdNetwork network)
    {
        Canvas canvas = Canvas.Create("LocalAdVideo", SortOrder);
        SceneManager.KeepAcrossLoads(canvas.Entity);
        LocalAdVideo video = canvas.Entity.AddComponent<LocalAdVideo>();
        // Must be set before Build, which ends with a call to Update; without a network that call
        // returns early and leaves the labels unset.
        video._network = network;
        video.Build(canvas.RectTransform, network.Showing ?? "");
        return video;
    }

    public bool OnBackKey()
    {
        // Closing through the network keeps its state right: destroying only the canvas would
        // leave Showing set, and no further video could be shown.
        _network?.CloseVideo();
        return true;
    }

    public void Close()
    {
        // Dropped first, so a later Update, press or back key does nothing to the network. The
        // check below lets Close be called again after the entity is gone.
        _network = null;
        if (!Entity.IsDestroyed)
            Entity.Destroy();
    }

    protected override void Update()
    {
        if (_network is null || _wizard is null)
            return;
        // Unscaled time keeps the picture moving while the game's time is stopped, as the
        // countdown does.
        _clock += Time.UnscaledDeltaTime;
        // Sways between 2 and 18 around the resting height of 10 set in Build, once in about 2.9
        // seconds.
        _wizard.AnchoredPosition = new Vector2(0f, 10f + 8f * MathF.Sin(_clock * 2.2f));
        for (int i = 0; i < CoinCount; i++)
        {
            RectTransform coin = _coins[i];
            Vector2 at = coin.AnchoredPosition;
            at.Y -= _coinSpeed[i] * Time.UnscaledDeltaTime;
            // The coins' range is 60 inside the card's edges, from -370 to 370. A coin that falls
            // to -372 reappears at 368, so it keeps its overshoot and the spacing isn't disturbed.
            // Build places the coins in the same range.
            if (at.Y < -CardHeight * 0.5f + 60f)
                at.Y += CardHeight - 120f;
            coin.AnchoredPosition = at;
            coin.LocalRotation = _clock * (60f + 20f * i);
        }
        // Rounded up, so 0.2 seconds left still reads 1 and "Reward earned!" appears only when
        // nothing is left to watch.
        int seconds = (int)MathF.Ceiling(_network.SecondsLeft);
        // Sets the texts only when the whole second changes, not every frame.
        if (seconds != _shownSeconds && _countdown is not null && _closeLabel is not null)
        {
            _shownSeconds = seconds;
            _countdown.Text = seconds > 0
                ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s"
                : "Reward earned!";
            _closeLabel.Text = seconds > 0 ? "Skip" : "Close";
        }
    }

    private void Build(RectTransform root, string placement)
    {
        Area(root.CreateChild("Backdrop", stretch: true), s_backdrop, null, raycast: true);

        RectTransform card = Centered(root, "Card", Vector2.Zero, new Vector2(CardWidth, CardHeight));
        Area(card, s_cardColor, UISprite.RoundedRectangle(28), raycast: false);

        Label tag = Text(Pinned(root, "AdTag", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(300f, 44f)), 26f, TextAnchor.MiddleLeft, s_pale.WithAlpha(0.7f));
        tag.Text = "AD · local test video";

        UISprite coinPicture = LocalAdPictures.Coin();
        // The fixed seed gives the same shower each time. Each coin draws its height, size and
        // speed in that order, so another draw in between would change the whole layout.
        var seed = new Random(7);
        for (int i = 0; i < CoinCount; i++)
        {
            // Spreads the coins evenly, each in the middle of its own slot: with 14 coins the
            // first is at about -232 and the last at 232.
            float x = -CardWidth * 0.5f + 50f + (CardWidth - 100f) * (i + 0.5f) / CoinCount;
            float y = -CardHeight * 0.5f + 60f + (float)seed.NextDouble() * (CardHeight - 120f);
            float size = 34f + (float)seed.NextDouble() * 18f;
            RectTransform coin = Centered(card, "Coin", new Vector2(x, y), new Vector2(size, size));
            Area(coin, Color.White, coinPicture, raycast: false);
            _coins[i] = coin;
            _coinSpeed[i] = 90f + (float)seed.NextDouble() * 120f;
        }

        // The same 3 to 4 proportions as the 96 by 128 picture, enlarged 2.75 times, so the wizard
        // isn't stretched.
        _wizard = Centered(card, "Wizard", new Vector2(0f, 10f), new Vector2(264f, 352f));
        Area(_wizard, Color.White, LocalAdPictures.Wizard(), raycast: false);

        // The text sits on bands of the card's colour, so the falling coins pass behind it.
        Area(Pinned(card, "TitleBand", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(CardWidth, 150f)), s_cardColor, null, raycast: false);
        Label title = Text(Pinned(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(CardWidth - 60f, 110f)), 44f, TextAnchor.MiddleCenter, s_gold);
        title.Text = "The Wizard's Lucky Shower";
        title.WordWrap = true;
        Area(Pinned(card, "InfoBand", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(CardWidth, 150f)), s_cardColor, null, raycast: false);

        Label name = Text(Pinned(card, "Placement", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(CardWidth - 60f, 50f)), 30f, TextAnchor.MiddleCenter, s_pale);
        name.Text = "Placement: " + placement;

        _countdown = Text(Pinned(card, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(CardWidth - 60f, 56f)), 38f, TextAnchor.MiddleCenter, Color.White);

        RectTransform close = Pinned(root, "Close", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(150f, 72f));
        Image closeBack = Area(close, Color.FromBytes(90, 90, 110), UISprite.RoundedRectangle(16), raycast: true);
        Button button = close.Entity.AddComponent<Button>();
        button.TargetGraphic = closeBack;
        // Reads the field when pressed, not when built, so after Close the press finds null and
        // does nothing.
        button.OnClick.AddListener(() => _network?.CloseVideo());
        _closeLabel = Text(close.CreateChild("Label", stretch: true), 32f, TextAnchor.MiddleCenter, Color.White);
        // Fills in the countdown and the close label at once instead of leaving them blank until
        // the next frame.
        Update();
    }
}
