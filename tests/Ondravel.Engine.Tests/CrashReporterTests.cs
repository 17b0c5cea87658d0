/*
 * Checks the path of an exception from a component's Update or a task to the
 * CrashReporter.Reported handlers. The constructor subscribes a list that collects the reports,
 * and Host.Step drives the frame in which the fault occurs. Reported is static, so each test takes
 * its handler off again.
 */
using System.Collections;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

/// <summary>Errors that escape a component or a task reach the crash reporters with the metadata of that moment.</summary>
public sealed class CrashReporterTests : EngineTest
{
    private readonly List<CrashReport> _reports = new();

    public CrashReporterTests()
    {
        // The later "-=" works with a newly written _reports.Add because delegates with the same
        // target and method are equal.
        CrashReporter.Reported += _reports.Add;
        ExpectErrors();
    }

    [Fact]
    public void AComponentsAndATasksErrorCarryTheMetadataSetBeforeIt()
    {
        CrashReporter.SetMetadata("account_id", "u-1");
        var entity = new Entity("Faulty");
        entity.AddComponent<Faulty>();
        Host.Step();
        // Changed between the two faults: the first report must keep "u-1", so a report needs its
        // own snapshot of the metadata.
        CrashReporter.SetMetadata("account_id", "u-2");
        entity.GetComponent<Faulty>()!.StartTask(Throws());
        Host.Step();
        // Removed before the assertions, so a failed one doesn't leave the handler subscribed for
        // later tests.
        CrashReporter.Reported -= _reports.Add;

        Assert.Equal(2, _reports.Count);
        Assert.Equal("u-1", _reports[0].Metadata["account_id"]);
        Assert.Contains("Faulty.Update", _reports[0].Where, StringComparison.Ordinal);
        Assert.Equal("u-2", _reports[1].Metadata["account_id"]);
        Assert.Contains("Task", _reports[1].Where, StringComparison.Ordinal);
        // Both faults must also reach the log, besides the handlers.
        Assert.Equal(2, Errors.Count(e => e.Contains("failed: System.InvalidOperationException", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnEmptyValueRemovesTheKeyAndAResetForgetsThemAll()
    {
        CrashReporter.SetMetadata("account_id", "u-1");
        CrashReporter.SetMetadata("stage", "101");
        CrashReporter.SetMetadata("stage", "");
        Assert.Null(CrashReporter.GetMetadata("stage"));
        EngineState.Reset();
        CrashReporter.Reported -= _reports.Add;
        Assert.Null(CrashReporter.GetMetadata("account_id"));
    }

    [Fact]
    public void AReporterThatThrowsDoesNotStopTheOthers()
    {
        Action<CrashReport> broken = _ => throw new IOException("disk full");
        CrashReporter.Reported += broken;
        // Removing and adding again moves the recording handler behind the broken one. Handlers
        // run in order of subscription, so a plain invoke would end at the exception and never
        // reach it.
        CrashReporter.Reported -= _reports.Add;
        CrashReporter.Reported += _reports.Add;
        CrashReporter.Report(new InvalidOperationException("boom"), "Test");
        CrashReporter.Reported -= broken;
        CrashReporter.Reported -= _reports.Add;
        Assert.Single(_reports);
        Assert.Contains(Errors, e => e.Contains("A crash reporter failed: disk full", StringComparison.Ordinal));
    }

    /// <summary>
    /// Yields first, so the exception comes when the task is resumed and not on its first advance.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("a task's fault");
    }

    private sealed class Faulty : Component
    {
        private bool _thrown;

        protected override void Update()
        {
            // Throws once; otherwise the second Step would add a third report.
            if (_thrown)
                return;
            _thrown = true;
            throw new InvalidOperationException("a component's fault");
        }
    }
}
