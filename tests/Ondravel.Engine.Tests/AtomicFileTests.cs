/*
 * Checks that AtomicFile.WriteAllBytesIfChanged skips needless writes and copes with several
 * writers on one path. xUnit creates an instance per test, so each test gets its own folder with a
 * random name, made in the constructor and deleted in Dispose. One test reads the file's
 * timestamp, the other races threads.
 */
using System.Text;
using Ondravel.Engine.Device;

namespace Ondravel.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-tests", Guid.NewGuid().ToString("N"));

    private string KeyPath => Path.Combine(_folder, "public-key.pem");

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AFileThatHoldsTheBytesAlreadyIsLeftAlone()
    {
        File.WriteAllText(KeyPath, "the same key");
        // A date far in the past makes a rewrite visible, even one that stores identical bytes.
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(KeyPath, old);

        AtomicFile.WriteAllBytesIfChanged(KeyPath, Encoding.ASCII.GetBytes("the same key"));
        Assert.Equal(old, File.GetLastWriteTimeUtc(KeyPath));

        AtomicFile.WriteAllBytesIfChanged(KeyPath, Encoding.ASCII.GetBytes("a new key"));
        Assert.Equal("a new key", File.ReadAllText(KeyPath));
    }

    [Fact]
    public void LaunchesWritingTheSameFileAtOnceAllSucceed()
    {
        // Several game launches at once each write the public key beside the one private key they share.
        byte[] key = Encoding.ASCII.GetBytes(new string('k', 4096));
        for (int round = 0; round < 20; round++)
        {
            // Old content goes back in each round; otherwise the writers after round 0 would find
            // the key in place and skip writing.
            File.WriteAllText(KeyPath, "an older key " + round);
            // The count must match the number of writers: the barrier opens when the eighth thread
            // arrives, so they start together.
            using var start = new Barrier(8);
            var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            var writers = new Thread[8];
            for (int i = 0; i < writers.Length; i++)
            {
                writers[i] = new Thread(() =>
                {
                    start.SignalAndWait();
                    try
                    {
                        AtomicFile.WriteAllBytesIfChanged(KeyPath, key);
                    }
                    catch (IOException e)
                    {
                        // Collected here because the failure happens on a writer's thread, while
                        // the assertion runs on the test's thread after the joins.
                        failures.Add(e);
                    }
                });
                writers[i].Start();
            }
            foreach (Thread writer in writers)
                writer.Join();
            Assert.Empty(failures);
            Assert.Equal(key, File.ReadAllBytes(KeyPath));
        }
    }
}
