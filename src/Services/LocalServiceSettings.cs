using Ondravel.Services.Auth;
using Ondravel.Services.Backend;
using Ondravel.Services.GameServices;
using Ondravel.Services.RemoteConfig;

namespace Ondravel.Services;

/// <summary>
/// Chooses how the local services answer, from settings (environment variables in the program), so each outcome the
/// game handles can be seen without a phone or a network:
/// "ONDRAVEL_BACKEND_CHECK" ("faulted" or a <see cref="DependencyStatus"/> name),
/// "ONDRAVEL_REMOTE_FETCH" ("cancel", "fault"), "ONDRAVEL_GAME_SERVICE" ("cancel", "fail"),
/// "ONDRAVEL_ANONYMOUS_SIGNIN" ("cancel", "fail"). Unknown values are reported and ignored.
/// </summary>
public static class LocalServiceSettings
{
    public const string BackendCheck = "ONDRAVEL_BACKEND_CHECK";
    public const string RemoteFetch = "ONDRAVEL_REMOTE_FETCH";
    public const string GameService = "ONDRAVEL_GAME_SERVICE";
    public const string AnonymousSignIn = "ONDRAVEL_ANONYMOUS_SIGNIN";

    /// <summary>Applies the settings that <paramref name="read"/> returns; the texts of the settings it did not understand.</summary>
    public static List<string> Apply(Func<string, string?> read, BackendApp app, RemoteConfiguration config, BackendAuth auth, LocalGameService? gameService)
    {
        ArgumentNullException.ThrowIfNull(read);
        var refused = new List<string>();
        if (read(BackendCheck) is { Length: > 0 } check)
        {
            if (string.Equals(check, "faulted", StringComparison.OrdinalIgnoreCase))
                app.FaultDependencyCheck = true;
            else if (Enum.TryParse(check, ignoreCase: true, out DependencyStatus status))
                app.DependencyCheckStatus = status;
            else
                refused.Add(BackendCheck + "=" + check);
        }
        if (read(RemoteFetch) is { Length: > 0 } fetch)
        {
            if (Enum.TryParse(fetch, ignoreCase: true, out FetchOutcome outcome))
                config.Outcome = outcome;
            else
                refused.Add(RemoteFetch + "=" + fetch);
        }
        if (read(GameService) is { Length: > 0 } signIn && gameService is not null)
        {
            if (Enum.TryParse(signIn, ignoreCase: true, out GameServiceOutcome outcome))
                gameService.Outcome = outcome;
            else
                refused.Add(GameService + "=" + signIn);
        }
        if (read(AnonymousSignIn) is { Length: > 0 } anonymous)
        {
            if (Enum.TryParse(anonymous, ignoreCase: true, out SignInOutcome outcome))
                auth.AnonymousOutcome = outcome;
            else
                refused.Add(AnonymousSignIn + "=" + anonymous);
        }
        return refused;
    }
}
