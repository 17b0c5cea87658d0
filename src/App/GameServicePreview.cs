using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.App;

/// <summary>"--scene game-service": the game-service dialog showing the result of a cloud save that could not sign in.</summary>
public static class GameServicePreview
{
    public const string SceneName = "game-service";
    public const string PreviewScene = "GameServicePreview";

    /// <summary>The result shown: a save whose sign-in failed (a title and a two-line explanation).</summary>
    public const int ShownResult = 2;

    public static AppScene Scene { get; } = new(SceneName,
        "the game-service dialog with the result panel of a cloud save whose sign-in failed", Open, NeedsGameData: true);

    private static void Open(AppOptions options)
    {
        SceneManager.Register(PreviewScene, static _ =>
        {
            var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(30, 34, 52);
            Canvas canvas = Canvas.Create("GameServiceCanvas", 100);
            Z_GameServiceManager manager = canvas.Entity.AddComponent<Z_GameServiceManager>();
            GameServiceDialog.Build(canvas.RectTransform, manager);
            manager.Show_CloudResult(ShownResult);
        });
        SceneManager.Load(PreviewScene);
    }
}
