/*
 * Feeds setting values to LocalServiceSettings.Apply and reads the outcome back from the four
 * service objects it was given. Apply asks for values through a lookup delegate and returns the
 * refused settings as name=value texts.
 */
using Ondravel.Services;
using Ondravel.Services.Auth;
using Ondravel.Services.Backend;
using Ondravel.Services.GameServices;
using Ondravel.Services.RemoteConfig;

namespace Ondravel.Services.Tests;

/// <summary>The settings that choose how the local services answer.</summary>
public sealed class LocalServiceSettingsTests
{
    [Fact]
    public void EachSettingChoosesItsServicesOutcomeAndUnknownValuesAreNamed()
    {
        // The mixed spellings matter: "unavailablemissing" must still match UnavailableMissing,
        // while "sometimes" matches no outcome.
        var settings = new Dictionary<string, string>
        {
            [LocalServiceSettings.BackendCheck] = "unavailablemissing",
            [LocalServiceSettings.RemoteFetch] = "cancel",
            [LocalServiceSettings.GameService] = "sometimes",
            [LocalServiceSettings.AnonymousSignIn] = "Fail",
        };
        var app = new BackendApp(BackendApp.DefaultAppName, BackendApp.LocalProjectId);
        var config = new RemoteConfiguration(null);
        var auth = new BackendAuth(app.Name);
        var service = new LocalGameService(GameServiceKeys.InMemory().Signer, "player-1");

        // GetValueOrDefault answers null for a name that is not in the dictionary, which is how an
        // unset setting looks to Apply.
        List<string> refused = LocalServiceSettings.Apply(settings.GetValueOrDefault, app, config, auth, service);

        Assert.Equal(DependencyStatus.UnavailableMissing, app.DependencyCheckStatus);
        Assert.Equal(FetchOutcome.Cancel, config.Outcome);
        Assert.Equal(SignInOutcome.Fail, auth.AnonymousOutcome);
        Assert.Equal(GameServiceOutcome.Authenticate, service.Outcome);
        Assert.Equal([LocalServiceSettings.GameService + "=sometimes"], refused);

        // Only the dependency check has a value this time. "faulted" shows up in a flag of its
        // own, not in DependencyCheckStatus.
        LocalServiceSettings.Apply(name => name == LocalServiceSettings.BackendCheck ? "faulted" : null, app, config, auth, service);
        Assert.True(app.FaultDependencyCheck, "\"faulted\" did not make the dependency check fail");
    }
}
