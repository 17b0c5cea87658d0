using GameData;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Engine.Logging;

namespace Ondravel.Backend.Tests;

/// <summary>
/// The server's own read of its stored tables, as the program inside the game makes it before the game reads its
/// own: a fault names the table and why, and a key that opens none of them is the one key mismatch line.
/// </summary>
[Collection(GameLoopCollection.Name)]
public sealed class ServerTablesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-server-tables-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];

    public ServerTablesTests()
    {
        TableFaults.Reset();
        TableFile.Reset();
        Log.Handler = (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                lock (_errors)
                    _errors.Add(message);
            }
        };
    }

    // Columns: case, how the stored tables are made from the shipped ones, the text the failure and the log must hold.
    public static TheoryData<string, string, string> Faults => new()
    {
        { "every table sealed with another key", "resealed", "key mismatch: the table key from" },
        { "one table damaged", "damaged", "table ConstantValue_ConstantValue (" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AStoredTableThatCannotBeReadStopsTheServerNamingWhyInOneLineAfterTheReadersOwn(string name, string fault, string expected)
    {
        byte[] other = Sodium.SecretBox.GenerateKey();
        Directory.CreateDirectory(_folder);
        foreach (string file in Directory.GetFiles(BackendStorage.DefaultFolder))
        {
            byte[] bytes = File.ReadAllBytes(file);
            string target = Path.Combine(_folder, Path.GetFileName(file));
            bool table = !Path.GetFileName(file).Contains('.', StringComparison.Ordinal);
            if (table && fault == "resealed")
                bytes = TWPB.Seal(TWPB.OpenBox(bytes, TWPB.key)!, other);
            else if (table && fault == "damaged" && Path.GetFileName(file).StartsWith("ConstantValue_ConstantValue_", StringComparison.Ordinal))
                bytes[^2] ^= 0x40;
            File.WriteAllBytes(target, bytes);
        }

        var error = Assert.Throws<InvalidDataException>(() => GameTables.Load(_folder));

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), name + ": the server's failure does not say why: " + error.Message);
        List<string> errors;
        lock (_errors)
            errors = [.. _errors];
        Assert.True(errors.Count == 2 && errors[0] == TWPB.IntegrityError && errors[1] == error.Message,
            name + ": logged [" + string.Join(" | ", errors) + "], not the reader's line and one naming why");
    }

    public void Dispose()
    {
        Log.Handler = null!;
        TableFaults.Reset();
        TableFile.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
