using GameData;
using Ondravel.Content;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Engine.Device;

namespace Ondravel.Benchmarks.Fixtures;

/// <summary>The game's own table sources sealed into a temporary shipped folder that the game then reads.</summary>
public sealed class SealedContent : IDisposable
{
    /// <summary>Seals the game's sources, or a copy of them that <paramref name="editSources"/> changed first (its folder given).</summary>
    public SealedContent(Action<string>? editSources = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "ondravel-bench-" + Guid.NewGuid().ToString("N"));
        Shipped = Path.Combine(Root, "shipped");
        string sources = Path.Combine(SealOptions.SourceRoot, "tables");
        if (editSources is not null)
        {
            string copy = Path.Combine(Root, "tables");
            Directory.CreateDirectory(copy);
            foreach (string file in Directory.GetFiles(sources))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            editSources(copy);
            sources = copy;
        }
        var options = new SealOptions(Shipped, sources,
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
        if (SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, TextWriter.Null, Console.Error) != 0)
            throw new InvalidOperationException("the game's content does not seal");
        AppPaths.ShippedDataFolder = Shipped;
        AppPaths.PersistentDataFolder = Path.Combine(Root, "persistent");
    }

    public string Root { get; }

    public string Shipped { get; }

    /// <summary>The folder of the sealed table files.</summary>
    public string TableFolder => Path.Combine(Shipped, SealCommand.DataFolder, SealOptions.DefaultProject);

    public void Dispose()
    {
        AppPaths.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
