using System.Reflection;

namespace Ondravel.Content.Sealing;

/// <summary>What "seal" is told: where the sources are, where the tables go, which data project they are for.</summary>
public sealed record SealOptions(string Output, string Tables, string KeyFile, string Project, string Version, string? Storage)
{
    public const string DefaultProject = "local";
    public const string DefaultVersion = "1.0.0";

    /// <summary>The content project's folder (src/Content), recorded when the tool was built.</summary>
    public static string SourceRoot =>
        typeof(SealOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ContentSourceRoot")?.Value
        ?? AppContext.BaseDirectory;

    /// <summary>Reads "OUT [--storage DIR] [--tables DIR] [--key-file FILE] [--project ID] [--version V]".</summary>
    public static SealOptions Parse(IReadOnlyList<string> args)
    {
        string? output = null;
        string? storage = null;
        string tables = Path.Combine(SourceRoot, "tables");
        string keyFile = Path.Combine(SourceRoot, TableKeySource.KeyFileName);
        string project = DefaultProject;
        string version = DefaultVersion;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException(arg + " needs a value");
                string value = args[++i];
                switch (arg)
                {
                    case "--storage": storage = value; break;
                    case "--tables": tables = value; break;
                    case "--key-file": keyFile = value; break;
                    case "--project": project = value; break;
                    case "--version": version = value; break;
                    default: throw new ArgumentException("unknown option " + arg);
                }
            }
            else if (output is null)
            {
                output = arg;
            }
            else
            {
                throw new ArgumentException("more than one output folder: " + arg);
            }
        }
        if (output is null)
            throw new ArgumentException("seal needs an output folder");
        // The project names a folder on every device: it must stay one plain folder name.
        if (project.Length == 0 || !project.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new ArgumentException("--project must be letters, digits and underscores");
        return new SealOptions(Path.GetFullPath(output), Path.GetFullPath(tables), Path.GetFullPath(keyFile), project, version,
            storage is null ? null : Path.GetFullPath(storage));
    }
}
