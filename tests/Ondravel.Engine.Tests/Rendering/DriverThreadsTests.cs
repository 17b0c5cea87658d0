using Ondravel.Engine.Desktop;

namespace Ondravel.Engine.Tests.Rendering;

/// <summary>
/// The software rasterizer's threads made nicer than the frame loop's: only threads of the given name, never made
/// less nice than they are, the others left as they were. Threads of this process stand in for the driver's.
/// </summary>
public sealed class DriverThreadsTests
{
    private const string Prefix = "rastprobe-";

    [Fact]
    public void OnlyThreadsOfTheNameAreMadeNicerAndNeverLessNice()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var release = new ManualResetEventSlim();
        using var started = new CountdownEvent(3);
        Thread[] threads =
        [
            Waiting(Prefix + "1", started, release),
            Waiting(Prefix + "2", started, release),
            Waiting("otherprobe-1", started, release),
        ];
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the threads never started");
            int otherBefore = NicenessOf("otherprobe-1");

            // niceness asked for; the niceness the named threads have after
            (int Asked, int After)[] steps = [(7, 7), (3, 7), (9, 9), (9, 9)];
            foreach ((int asked, int after) in steps)
            {
                Assert.Equal(2, DriverThreads.Lower(Prefix, asked));
                Assert.Equal(after, NicenessOf(Prefix + "1"));
                Assert.Equal(after, NicenessOf(Prefix + "2"));
            }
            Assert.Equal(otherBefore, NicenessOf("otherprobe-1"));
            Assert.Equal(0, DriverThreads.Lower("nosuchthread-", 5));
        }
        finally
        {
            release.Set();
            foreach (Thread thread in threads)
                thread.Join();
        }
    }

    private static Thread Waiting(string name, CountdownEvent started, ManualResetEventSlim release)
    {
        var thread = new Thread(() =>
        {
            started.Signal();
            release.Wait();
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    private static int NicenessOf(string name)
    {
        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string comm;
            try
            {
                comm = File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
            }
            catch (IOException)
            {
                // Another test's thread ended while the list was read.
                continue;
            }
            if (comm == name)
                return DriverThreads.NicenessOf(task) ?? throw new InvalidOperationException("no niceness in " + task);
        }
        throw new InvalidOperationException("no thread named " + name);
    }
}
