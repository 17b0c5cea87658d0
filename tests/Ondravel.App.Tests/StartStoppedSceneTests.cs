/*
 * Opens the screen shown in place of a scene that cannot start and checks both its text and its
 * log output. The fault passed to StartStoppedScene.Open was logged earlier by the code that met
 * it, so the screen must show it in full while the log gains only a line naming the scene. The log
 * list starts empty for each test, because xUnit creates a new instance each time.
 */
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;

namespace Ondravel.App.Tests;

/// <summary>The screen a scene stopped by a table fault shows, and what it adds to the log.</summary>
public sealed class StartStoppedSceneTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logged = new();
    private readonly HeadlessHost _host;

    public StartStoppedSceneTests()
    {
        EngineState.Reset();
        Assets.Reset();
        Log.Handler = (level, message) => _logged.Add((level, message));
        UIFont.Default = UIFont.FixedPitch();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        Log.Handler = null!;
        EngineState.Reset();
        Assets.Reset();
    }

    [Fact]
    public void TheScreenShowsTheFaultTheReaderLoggedWithoutLoggingItAgain()
    {
        // The table reader has logged this line when it met the fault.
        const string Fault = "incorrect file err0: table Mastery_MasteryGeneral (GameData/local/Mastery_MasteryGeneral): damaged box";

        StartStoppedScene.Open("battle", Fault);
        _host.RunFrames(2);

        var labels = new List<Label>();
        SceneManager.FindAll(labels, includeInactive: true);
        // Searches inside the labels' text, so the screen may put other words around the fault.
        Assert.Contains(labels, l => l.Text.Contains(Fault, StringComparison.Ordinal));
        // Together with the single entry required next, this fixes the whole log: one error that
        // names the scene and leaves out the fault.
        Assert.DoesNotContain(_logged, l => l.Message.Contains(Fault, StringComparison.Ordinal));
        (LogLevel level, string message) = Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("The scene battle cannot start", message, StringComparison.Ordinal);
    }
}
