/*
 * Runs the shared kill-and-restart scenario with a server process on a database schema of its own,
 * then opens the same schema directly as a store for the scenario's checks.
 */
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

/// <summary>The kill test of <see cref="CrashRestartTests"/> with "serve" on PostgreSQL: purchases in flight at the kill.</summary>
public sealed class PostgresCrashRestartTests : INeedsPostgres
{
    [StoreFact]
    public async Task ServeOnPostgresKilledAmidReportsAndPurchasesKeepsEveryAcknowledgedWriteOnceAndNoHalfOne()
    {
        string root = Path.Combine(Path.GetTempPath(), "ondravel-serve-crash-pg-" + Guid.NewGuid().ToString("N"));
        string database = TestDatabase.NewSchema();
        try
        {
            await CrashRestartTests.KillAmidTrafficAndRestart(root, keyFile => ServeProcess.StartAsync(root, keyFile, database),
                () => PostgresGameStore.Open(database));
        }
        finally
        {
            // The schema is dropped before the folder, so a folder that cannot be deleted does not
            // leave the schema behind.
            TestDatabase.DropSchema(database);
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
