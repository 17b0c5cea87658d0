using System.Text.Json;

namespace Ondravel.Game.Core.Tests;

/// <summary>
/// The projects under src/ stand in floors and reference only what they stand on: the table data below the game and
/// the server, the game's core below the battle and the lobby (which know each other only by scene name), and the
/// server and the services apart from the client game and the engine's interface. The compiler holds each floor to its
/// references; this test holds the references to the list below, so a new reference the wrong way fails here, naming
/// it. The references are read from what the build made of each project, wherever they were written (the project
/// file or any props file it imports): the assemblies each built assembly references, and the project references
/// its restore resolved, used or not.
/// </summary>
public sealed class GameLayersTests
{
    // Each project and the projects it may reference directly. A reference not listed here is a fault.
    private static readonly Dictionary<string, string[]> s_allowed = new()
    {
        ["Ondravel.Schema"] = [],
        ["Ondravel.Engine.Base"] = [],
        ["Ondravel.Engine"] = ["Ondravel.Engine.Base"],
        ["Ondravel.Engine.Desktop"] = ["Ondravel.Engine"],
        ["Ondravel.Services"] = ["Ondravel.Engine.Base"],
        ["Ondravel.Services.Screens"] = ["Ondravel.Engine", "Ondravel.Services"],
        ["Ondravel.GameData"] = ["Ondravel.Engine.Base", "Ondravel.Schema"],
        ["Ondravel.Content"] = ["Ondravel.Schema", "Ondravel.GameData"],
        ["Ondravel.Backend"] = ["Ondravel.Schema", "Ondravel.GameData", "Ondravel.Services"],
        ["Ondravel.Game.Core"] =
        [
            "Ondravel.Engine", "Ondravel.Services", "Ondravel.Schema", "Ondravel.GameData",
        ],
        ["Ondravel.Game.Battle"] = ["Ondravel.Game.Core"],
        ["Ondravel.Game.Lobby"] = ["Ondravel.Game.Core"],
        ["Ondravel.Autoplay"] =
        [
            "Ondravel.Game.Core", "Ondravel.Game.Battle", "Ondravel.Game.Lobby", "Ondravel.Backend", "Ondravel.Services.Screens",
        ],
        ["Ondravel.App"] =
        [
            "Ondravel.Engine.Desktop", "Ondravel.Game.Core", "Ondravel.Game.Battle", "Ondravel.Game.Lobby", "Ondravel.Backend",
            "Ondravel.Autoplay",
        ],
    };

    // What a project must not reach through any chain of references.
    private static readonly (string From, string Never, string Why)[] s_neverReached =
    [
        ("Ondravel.Backend", "Ondravel.Game.Core", "the server never builds the client game"),
        ("Ondravel.Backend", "Ondravel.Engine", "the server builds no interface code"),
        ("Ondravel.Services", "Ondravel.Engine", "the services draw nothing; their screens are Services.Screens"),
        ("Ondravel.GameData", "Ondravel.Game.Core", "the table reader is shared by the server and the content tool"),
        ("Ondravel.Services", "Ondravel.Game.Core", "the outside services know nothing of the game"),
        ("Ondravel.Game.Battle", "Ondravel.Game.Lobby", "the run reaches the lobby by its scene name only"),
        ("Ondravel.Game.Lobby", "Ondravel.Game.Battle", "the lobby reaches the run by its scene name only"),
        ("Ondravel.Game.Core", "Ondravel.Services.Screens", "the program gives the local services their screens"),
    ];

    [Fact]
    public void EachProjectReferencesOnlyTheFloorsItStandsOn()
    {
        (Dictionary<string, string[]> references, Dictionary<string, string[]> compiled) = ReadBuiltReferences(CompiledCode.RepositoryRoot());
        Assert.True(references.Count >= s_allowed.Count, "fewer projects under src/ than the list names: " + string.Join(", ", references.Keys));
        IReadOnlyList<string> faults = [.. Faults(references), .. CompiledFaults(compiled)];
        Assert.True(faults.Count == 0, "Project references point the wrong way:\n  " + string.Join("\n  ", faults));
    }

    public static TheoryData<string, string, string> WrongWayReferences => new()
    {
        // from, the reference added, what the fault must say
        { "Ondravel.Game.Core", "Ondravel.Game.Lobby", "Ondravel.Game.Core references Ondravel.Game.Lobby" },
        { "Ondravel.Game.Battle", "Ondravel.Game.Lobby", "scene name only" },
        { "Ondravel.GameData", "Ondravel.Services", "Ondravel.GameData references Ondravel.Services" },
        { "Ondravel.Services", "Ondravel.Services.Screens", "the services draw nothing" },
        { "Ondravel.Backend", "Ondravel.Autoplay", "never builds the client game" },
        { "Ondravel.Game.Core", "Ondravel.Services.Screens", "the program gives the local services their screens" },
    };

    [Theory]
    [MemberData(nameof(WrongWayReferences))]
    public void AReferenceTheWrongWayIsNamed(string from, string added, string expected)
    {
        Dictionary<string, string[]> references = s_allowed.ToDictionary(pair => pair.Key, pair => pair.Value);
        references[from] = [.. references[from], added];
        IReadOnlyList<string> faults = Faults(references);
        Assert.True(faults.Any(fault => fault.Contains(expected, StringComparison.Ordinal)),
            "the reference " + from + " -> " + added + " went unnoticed; faults: " + string.Join("; ", faults));
    }

    public static TheoryData<string, string, bool> CompiledReferences => new()
    {
        // the built assembly, an assembly it is compiled against, whether that is a fault
        { "Ondravel.Game.Lobby", "Ondravel.Game.Battle", true },
        { "Ondravel.Backend", "Ondravel.Engine", true },
        { "Ondravel.Backend", "Ondravel.Engine.Base", false },
        { "Ondravel.Game.Lobby", "Ondravel.Engine.Base", false },
        { "Ondravel.App", "Ondravel.GameData", false },
    };

    [Theory]
    [MemberData(nameof(CompiledReferences))]
    public void CompiledCodeMayNameWhatItReachesAndNothingElse(string built, string named, bool fault)
    {
        IReadOnlyList<string> faults = CompiledFaults(new Dictionary<string, string[]> { [built] = [named] });
        Assert.Equal(fault, faults.Any(f => f.StartsWith(built + " is compiled against " + named, StringComparison.Ordinal)));
    }

    [Fact]
    public void AProjectTheListDoesNotKnowIsAFault()
    {
        Dictionary<string, string[]> references = s_allowed.ToDictionary(pair => pair.Key, pair => pair.Value);
        references["Ondravel.Game.Extras"] = ["Ondravel.Game.Core"];
        Assert.Contains("Ondravel.Game.Extras is not in the list of floors", Faults(references));
    }

    /// <summary>
    /// A built assembly names every assembly whose types its code uses, also those it reaches through the floors it
    /// stands on; it may name nothing beyond them.
    /// </summary>
    private static IReadOnlyList<string> CompiledFaults(Dictionary<string, string[]> compiled)
    {
        var faults = new List<string>();
        foreach ((string project, string[] targets) in compiled.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            if (!s_allowed.ContainsKey(project))
                continue;
            HashSet<string> below = Reached(s_allowed, project);
            foreach (string target in targets.Where(target => !below.Contains(target)))
                faults.Add(project + " is compiled against " + target + ", which is not among what it stands on");
        }
        return faults;
    }

    private static IReadOnlyList<string> Faults(Dictionary<string, string[]> references)
    {
        var faults = new List<string>();
        foreach ((string project, string[] targets) in references.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            if (!s_allowed.TryGetValue(project, out string[]? allowed))
            {
                faults.Add(project + " is not in the list of floors");
                continue;
            }
            foreach (string target in targets.Where(target => !allowed.Contains(target)))
                faults.Add(project + " references " + target + ", which is not among what it stands on");
        }
        foreach ((string from, string never, string why) in s_neverReached)
        {
            if (Reached(references, from).Contains(never))
                faults.Add(from + " reaches " + never + ": " + why);
        }
        return faults;
    }

    private static HashSet<string> Reached(Dictionary<string, string[]> references, string from)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>([from]);
        while (pending.Count > 0)
        {
            if (!references.TryGetValue(pending.Pop(), out string[]? targets))
                continue;
            foreach (string target in targets)
            {
                if (reached.Add(target))
                    pending.Push(target);
            }
        }
        return reached;
    }

    /// <summary>
    /// Every project under src/ by assembly name, with the project references its restore resolved and, apart, the
    /// assemblies of other projects that its built assembly names.
    /// </summary>
    private static (Dictionary<string, string[]> References, Dictionary<string, string[]> Compiled) ReadBuiltReferences(string repository)
    {
        string[] projects = [.. Directory.GetFiles(Path.Combine(repository, "src"), "*.csproj", SearchOption.AllDirectories)
            .Where(project => !project.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))];
        var names = projects.Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        var references = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var compiled = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (string project in projects)
        {
            using CompiledCode built = CompiledCode.OfProject(project);
            Assert.Equal(Path.GetFileNameWithoutExtension(project), built.Name);
            references[built.Name] = [.. RestoredProjectReferences(project)];
            compiled[built.Name] = [.. built.AssemblyReferences().Where(names.Contains)];
        }
        return (references, compiled);
    }

    /// <summary>The project references of a project as its restore resolved them (obj/project.assets.json).</summary>
    private static IEnumerable<string> RestoredProjectReferences(string project)
    {
        string assets = Path.Combine(Path.GetDirectoryName(project)!, "obj", "project.assets.json");
        using JsonDocument json = JsonDocument.Parse(File.ReadAllText(assets));
        var found = new List<string>();
        foreach (JsonProperty framework in json.RootElement.GetProperty("project").GetProperty("restore").GetProperty("frameworks").EnumerateObject())
        {
            if (framework.Value.TryGetProperty("projectReferences", out JsonElement projectReferences))
                found.AddRange(projectReferences.EnumerateObject().Select(reference => Path.GetFileNameWithoutExtension(reference.Name)));
        }
        return found;
    }
}
