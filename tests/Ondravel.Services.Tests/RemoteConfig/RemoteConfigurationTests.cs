/*
 * Runs RemoteConfiguration against a temporary folder and checks which values hold after a fetch.
 * The constructor sets two defaults but writes no file, so each test decides what the fetch will
 * find. Error messages reach _errors through the process-wide Log.Handler, which Dispose gives up
 * again.
 */
using Ondravel.Engine.Logging;
using Ondravel.Services.RemoteConfig;

namespace Ondravel.Services.Tests.RemoteConfig;

/// <summary>The local remote configuration: defaults, the file in the server's data folder, and fetches that fail.</summary>
public sealed class RemoteConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and starts
    /// with an empty error list.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-remote-config-" + Guid.NewGuid().ToString("N"));
    private readonly RemoteConfiguration _config;
    private readonly List<string> _errors = new();

    public RemoteConfigurationTests()
    {
        Directory.CreateDirectory(_folder);
        _config = new RemoteConfiguration(Path.Combine(_folder, RemoteConfiguration.FileName));
        _config.SetDefaultsAsync([new("isMaintenance", "{}"), new("maintenanceWhitelist", "[]")]);
        Log.Handler = (level, message) =>
        {
            if (level == LogLevel.Error)
                _errors.Add(message);
        };
    }

    public void Dispose()
    {
        // The handler is static and captures this instance, so left in place it would go on
        // collecting errors from later tests.
        Log.Handler = null!;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task WithoutAFileTheDefaultsHold()
    {
        Assert.False(await _config.FetchAndActivateAsync(), "a fetch without a file activated something");
        Assert.Equal("{}", _config.AllValues["isMaintenance"]);
    }

    [Fact]
    public async Task AFilesValuesAreTextOrJsonAndOverlayTheDefaults()
    {
        File.WriteAllText(Path.Combine(_folder, RemoteConfiguration.FileName),
            "{\"isMaintenance\": {\"Android\": true}, \"minimumVersion\": \"{\\\"Android\\\":\\\"1.2.0\\\"}\"}");
        Assert.True(await _config.FetchAndActivateAsync());
        // An object value is kept as the text in the file, including the space after the colon. A
        // string value, checked next, loses its quotes and escapes.
        Assert.Equal("{\"Android\": true}", _config.AllValues["isMaintenance"]);
        Assert.Equal("{\"Android\":\"1.2.0\"}", _config.AllValues["minimumVersion"]);
        Assert.Equal("[]", _config.AllValues["maintenanceWhitelist"]);

        // With the file gone, the next fetch must fall back to "{}", which shows that values from
        // an earlier file do not linger.
        File.Delete(Path.Combine(_folder, RemoteConfiguration.FileName));
        await _config.FetchAndActivateAsync();
        Assert.Equal("{}", _config.AllValues["isMaintenance"]);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"isMaintenance\": ")]
    public void AFileThatIsNotAnObjectOfKeysFaultsTheFetchAndKeepsTheValuesBefore(string text)
    {
        File.WriteAllText(Path.Combine(_folder, RemoteConfiguration.FileName), text);
        // The task is inspected without awaiting it, because awaiting would throw. The fetch must
        // therefore have finished by the time the call returns.
        Assert.True(_config.FetchAndActivateAsync().IsFaulted, "a broken configuration file was activated");
        Assert.Equal("{}", _config.AllValues["isMaintenance"]);
        Assert.Single(_errors);
    }

    [Theory]
    [InlineData(FetchOutcome.Cancel)]
    [InlineData(FetchOutcome.Fault)]
    public void AFetchCanBeMadeToCancelOrFault(FetchOutcome outcome)
    {
        _config.Outcome = outcome;
        Task<bool> fetch = _config.FetchAndActivateAsync();
        // A task is never both cancelled and faulted, so each outcome must set its own flag and
        // leave the other false.
        Assert.Equal(outcome == FetchOutcome.Cancel, fetch.IsCanceled);
        Assert.Equal(outcome == FetchOutcome.Fault, fetch.IsFaulted);
    }
}
