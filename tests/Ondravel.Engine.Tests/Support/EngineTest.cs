using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Tests.Support;

/// <summary>
/// Base of engine tests: a fresh engine and a headless host at 60 frames per second, with the log captured.
/// Errors that a test does not expect fail it at the end.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    private bool _errorsExpected;

    protected EngineTest()
    {
        EngineState.Reset();
        Probe.Events.Clear();
        Log.Handler = (level, message) =>
        {
            if (level == LogLevel.Error)
                Errors.Add(message);
        };
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected List<string> Errors { get; } = new();

    /// <summary>Marks the errors of this test as part of what it checks.</summary>
    protected void ExpectErrors() => _errorsExpected = true;

    public void Dispose()
    {
        Log.Handler = Log.ConsoleHandler;
        EngineState.Reset();
        if (!_errorsExpected)
            Assert.True(Errors.Count == 0, "the engine logged errors the test did not expect:\n" + string.Join("\n", Errors));
        GC.SuppressFinalize(this);
    }
}
