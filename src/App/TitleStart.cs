using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services;
using Ondravel.Services.Auth;
using Ondravel.Services.Backend;
using Ondravel.Services.CrashReports;
using Ondravel.Services.GameServices;
using Ondravel.Services.RemoteConfig;
using Ondravel.Services.Screens;
using Ondravel.Services.Storage;

namespace Ondravel.App;

/// <summary>
/// Sets up the local outside services the title starts (remote configuration from the server's data folder, crash
/// reports, the phone's game service, the backend's file storage) before the title opens; the program has registered the game's scenes (<see cref="Autoplay.GameScenes"/>).
/// </summary>
public static class TitleStart
{
    /// <summary>The local server's data folder, under the persistent data folder; the remote configuration file lives there.</summary>
    public static string ServerDataFolder => Path.Combine(AppPaths.PersistentDataFolder, "Server");

    /// <summary>The local game service's folder: its signing key, the public key the game server checks with, its player.</summary>
    public static string GameServiceFolder => Path.Combine(AppPaths.PersistentDataFolder, "GameService");

    /// <summary>Sets the services up and opens the first scene.</summary>
    public static void Open()
    {
        Register();
        Ondravel.Engine.SceneManager.Load(TitleScene.FirstScene);
    }

    public static void Register()
    {
        RemoteConfiguration.DefaultInstance = new RemoteConfiguration(Path.Combine(ServerDataFolder, RemoteConfiguration.FileName));
        var reports = new CrashReportFiles(Path.Combine(AppPaths.PersistentDataFolder, "CrashReports"));
        reports.Install();
        CrashReportFiles.Default = reports;
        LocalGameService.Default ??= LocalGameService.Open(GameServiceFolder).WithScreens();
        FileStorage.Default ??= Backend.Storage.BackendStorage.Open();
        foreach (string refused in LocalServiceSettings.Apply(Environment.GetEnvironmentVariable, BackendApp.DefaultInstance,
                     RemoteConfiguration.DefaultInstance, BackendAuth.DefaultInstance, LocalGameService.Default))
            Log.Warning("Ignored the setting " + refused);
    }
}
