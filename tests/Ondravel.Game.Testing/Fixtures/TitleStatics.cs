/*
 * Clears process-wide statics that would otherwise carry one test's services into the next;
 * GameTest runs it while constructing and again while disposing, both times after the engine
 * reset.
 */
using Ondravel.Engine.Device;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services.Auth;
using Ondravel.Services.Backend;
using Ondravel.Services.CrashReports;
using Ondravel.Services.GameServices;
using Ondravel.Services.RemoteConfig;
using Ondravel.Services.Storage;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>The title's outside services and hand-over, back to their process-start values.</summary>
internal static class TitleStatics
{
    public static void Reset()
    {
        BackendApp.ResetDefault();
        BackendAuth.ResetDefault();
        RemoteConfiguration.ResetDefault();
        // Assigning null drops the instance a test installed here, so later tests do not reach it.
        CrashReportFiles.Default = null;
        LocalGameService.Default = null;
        FileStorage.Default = null;
        TitleHandOver.Reset();
        LoginApple.ResetPlatform();
        WebOpener.Reset();
        Ondravel.Version.BackendProject = "";
    }
}
