/*
 * Lists the best scores of a LocalGameService on a canvas kept across scene loads. Open asks the
 * service once for its scores and player id, stores the scores in Rows and has Build lay out one
 * line for each. The screen keeps no link to the service and has no Update, so a score reported
 * while it is open adds no line; opening it again asks anew. The button and the back key both end
 * in Close, which destroys the canvas entity and everything on it.
 */
using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Services.GameServices;
using static Ondravel.Engine.UI.WidgetBuilder;

namespace Ondravel.Services.Screens;

/// <summary>
/// The local game service's leaderboard screen: a panel over every screen listing, board by board, the best score
/// reported to it, with a Close button (the back key closes it too). It shows what this installation reported; there
/// are no other players here.
/// </summary>
public sealed class LocalLeaderboardScreen : Component, IServiceScreen, IBackKeyTarget
{
    /// <summary>Above the game's overlay and its popups, as the service's own screen is.</summary>
    public const int SortOrder = 5000;

    private static readonly Color s_backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_panelColor = Color.FromBytes(246, 246, 250);
    private static readonly Color s_ink = Color.FromBytes(28, 28, 36);
    private static readonly Color s_muted = Color.FromBytes(110, 110, 124);
    private static readonly Color s_rowColor = Color.FromBytes(232, 232, 240);
    private static readonly Color s_closeColor = Color.FromBytes(28, 110, 230);

    /// <summary>The rows shown: board id and best score.</summary>
    public IReadOnlyList<LeaderboardScore> Rows { get; private set; } = [];

    public static LocalLeaderboardScreen Open(LocalGameService service)
    {
        // Checked before the canvas is made, so a null service leaves no empty canvas behind.
        ArgumentNullException.ThrowIfNull(service);
        Canvas canvas = Canvas.Create("LocalLeaderboardScreen", SortOrder);
        SceneManager.KeepAcrossLoads(canvas.Entity);
        LocalLeaderboardScreen screen = canvas.Entity.AddComponent<LocalLeaderboardScreen>();
        // Must come before Build, which reads Rows to choose between the lines and the empty
        // message.
        screen.Rows = service.BestScores();
        screen.Build(canvas.RectTransform, service.PlayerId);
        return screen;
    }

    public bool OnBackKey()
    {
        // Closes directly, unlike the ad video, as the service has no state that depends on this
        // screen being open.
        Close();
        return true;
    }

    public void Close()
    {
        // Lets Close be called twice, for example by the button and then by whoever holds the
        // returned screen.
        if (!Entity.IsDestroyed)
            Entity.Destroy();
    }

    private void Build(RectTransform root, string player)
    {
        // Covers the whole screen and takes the pointer, so presses beside the button don't reach
        // the game; the panel itself lets them through to this backdrop.
        Area(root.CreateChild("Backdrop", stretch: true), s_backdrop, null, raycast: true);
        RectTransform panel = Pinned(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 900f));
        Area(panel, s_panelColor, UISprite.RoundedRectangle(28), raycast: false);

        Label title = Text(Pinned(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 60f)), 40f, TextAnchor.MiddleCenter, s_ink);
        title.Text = "Leaderboards";
        Label who = Text(Pinned(panel, "Player", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(560f, 36f)), 22f, TextAnchor.MiddleCenter, s_muted);
        who.Text = "Local game service · " + player;

        // Offset from the panel's top edge, where negative is down. The empty message takes the
        // place of the first line.
        float y = -180f;
        if (Rows.Count == 0)
        {
            Label none = Text(Pinned(panel, "Empty", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 60f)), 28f, TextAnchor.MiddleCenter, s_muted);
            none.Text = "No scores reported yet.";
        }
        foreach (LeaderboardScore row in Rows)
        {
            // Lines are 84 high and 100 apart, which leaves a gap of 16: they sit at -180, -280,
            // -380 and so on, in the order the service gave them.
            RectTransform line = Pinned(panel, row.LeaderboardId, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 84f));
            Area(line, s_rowColor, UISprite.RoundedRectangle(14), raycast: false);
            Label board = Text(Pinned(line, "Board", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(280f, 60f)), 26f, TextAnchor.MiddleLeft, s_ink);
            board.Text = row.LeaderboardId;
            Label score = Text(Pinned(line, "Score", new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(200f, 60f)), 34f, TextAnchor.MiddleRight, s_ink);
            // Whole number with grouping commas whatever the device's language: 1234567 reads
            // 1,234,567.
            score.Text = row.Score.ToString("N0", CultureInfo.InvariantCulture);
            y -= 100f;
        }

        RectTransform close = Pinned(panel, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(560f, 88f));
        Image image = Area(close, s_closeColor, UISprite.RoundedRectangle(18), raycast: true);
        Button button = close.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(Close);
        Label label = Text(close.CreateChild("Label", stretch: true), 32f, TextAnchor.MiddleCenter, Color.White);
        label.Text = "Close";
    }
}
