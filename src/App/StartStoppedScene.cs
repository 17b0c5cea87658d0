using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;

namespace Ondravel.App;

/// <summary>
/// What the window shows instead of a scene whose start failed (its game tables cannot be read): the reason, in
/// full, on a plain screen. The table reader has logged each fault already, so the log only adds that the scene did
/// not start. The player can only close the window.
/// </summary>
public static class StartStoppedScene
{
    public const string Name = "StartStopped";

    private static readonly Color s_background = Color.FromBytes(28, 22, 30);
    private static readonly Color s_title = Color.FromBytes(255, 150, 130);
    private static readonly Color s_body = Color.FromBytes(236, 233, 246);

    /// <summary>Logs that the scene did not start and opens the screen that shows the reason (logged where it was met).</summary>
    public static void Open(string sceneName, string reason)
    {
        Log.Error("The scene " + sceneName + " cannot start: a game table cannot be read (the error before this line).");
        SceneManager.Register(Name, _ => Build(sceneName, reason));
        SceneManager.Load(Name);
    }

    private static void Build(string sceneName, string reason)
    {
        Canvas canvas = Canvas.Create("Start stopped");
        RectTransform root = canvas.RectTransform;
        root.Entity.AddComponent<Image>().Color = s_background;

        Label title = MakeLabel(root, "Title", "The " + sceneName + " scene cannot start", 40, s_title);
        title.Bold = true;
        title.RectTransform.Stretch(40, 0, 40, 0);
        title.RectTransform.SetInsetAndSizeFromParentEdge(RectEdge.Top, 60, 110);

        Label body = MakeLabel(root, "Reason", reason + "\n\nThe same text is in the log. Close the window to quit.", 22, s_body);
        body.RectTransform.Stretch(40, 60, 40, 190);
    }

    private static Label MakeLabel(RectTransform parent, string name, string text, float size, Color color)
    {
        RectTransform rect = parent.CreateChild(name);
        var label = rect.Entity.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.UpperLeft;
        label.RaycastTarget = false;
        return label;
    }
}
