using System.Reflection;
using System.Xml.Linq;

using Ondravel.Testing;

namespace Ondravel.Engine.Tests;

/// <summary>
/// The engine's dependencies point one way. At the bottom is the base (its own assembly, which the game server uses
/// without the rest): the log, the device services and the reset they clear on, naming nothing but the platform.
/// Above it, the core (entities, components, scenes, the loop, time, tasks, input, resources and tweens, standing on
/// the base) uses nothing above it; physics, rendering, audio and the interface use only the core; animation, which
/// moves what rendering draws and lets particles hit colliders, uses the core, rendering and physics; taps on world
/// objects (interaction) use the core, rendering (the camera), physics (what was hit) and the interface (which takes
/// a tap first). Every use counts: base types, signatures, fields, locals and every type, method and field
/// the code calls (read from the compiled code, so a fully qualified name cannot slip past a "using" check).
/// </summary>
public sealed class EngineLayersTests
{
    private const string Root = "Ondravel.Engine";
    private const string BaseName = Root + ".Base";

    /// <summary>The base's areas: the reset (at the root), the log and the device.</summary>
    private static readonly string[] s_base = [Root, Root + ".Logging", Root + ".Device"];

    private static readonly string[] s_core =
    [
        Root, Root + ".Logging", Root + ".Resources", Root + ".Device", Root + ".Tweens",
    ];

    private static readonly Dictionary<string, string[]> s_allowedAbove = new()
    {
        [Root + ".Physics"] = [],
        [Root + ".Rendering"] = [],
        [Root + ".Audio"] = [],
        [Root + ".UI"] = [],
        [Root + ".Animation"] = [Root + ".Rendering", Root + ".Physics"],
        [Root + ".Interaction"] = [Root + ".Rendering", Root + ".Physics", Root + ".UI"],
    };

    private static Assembly Base => typeof(BaseState).Assembly;

    private static Assembly Engine => typeof(Entity).Assembly;

    [Fact]
    public void EachAreaUsesOnlyWhatItStandsOn()
    {
        Assembly[] engine = [Base, Engine];
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in engine.SelectMany(static a => a.GetTypes()))
        {
            string from = AreaOf(type);
            var used = new HashSet<Type>();
            CompiledUses.Collect(type, used);
            foreach (Type target in used)
            {
                // The compiler's own helpers (constant data, collection wrappers) sit outside every namespace.
                if (!engine.Contains(target.Assembly) || string.IsNullOrEmpty(CompiledUses.Outer(target).Namespace))
                    continue;
                string to = AreaOf(target);
                if (!Allowed(from, to))
                    faults.Add(CompiledUses.Outer(type).FullName + " (" + from + ") uses " + CompiledUses.Outer(target).FullName + " (" + to + ")");
            }
        }
        Assert.True(faults.Count == 0, "Engine dependencies point the wrong way:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void TheBaseHoldsOnlyTheLogAndTheDevice()
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in Base.GetTypes())
        {
            // The compiler's own helpers sit outside every namespace.
            if (!string.IsNullOrEmpty(CompiledUses.Outer(type).Namespace) && !s_base.Contains(AreaOf(type)))
                faults.Add(CompiledUses.Outer(type).FullName + " (" + AreaOf(type) + ")");
        }
        Assert.True(faults.Count == 0, BaseName + " holds what belongs in the engine above it:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void TheEngineNamesNoGameType()
    {
        // The base names only the platform; the engine names only the platform and the base.
        foreach ((Assembly assembly, string[] allowed) in new[] { (Base, Array.Empty<string>()), (Engine, new[] { BaseName }) })
        {
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                string name = reference.Name ?? "";
                Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || name == "netstandard" || allowed.Contains(name), assembly.GetName().Name + " references " + name + ", which is not the platform's");
            }
        }
        // The desktop host is not loaded by headless tests: its project file shows what it may name.
        string repository = RepositoryRoot();
        var projects = new (string Project, string[] MayReference)[]
        {
            ("src/Engine.Base/Ondravel.Engine.Base.csproj", []),
            ("src/Engine/Ondravel.Engine.csproj", ["Ondravel.Engine.Base.csproj"]),
            ("src/Engine.Desktop/Ondravel.Engine.Desktop.csproj", ["Ondravel.Engine.csproj"]),
        };
        foreach ((string project, string[] mayReference) in projects)
        {
            XDocument xml = XDocument.Load(Path.Combine(repository, project));
            foreach (XElement reference in xml.Descendants("ProjectReference"))
            {
                string target = Path.GetFileName(reference.Attribute("Include")?.Value ?? "");
                Assert.True(mayReference.Contains(target), project + " references " + target + ": the engine must not name the game's code");
            }
        }
    }

    private static bool Allowed(string from, string to)
    {
        if (from == to || s_core.Contains(to))
            return true;
        if (s_core.Contains(from))
            return false;
        return s_allowedAbove.TryGetValue(from, out string[]? above) && above.Contains(to);
    }

    /// <summary>The area a type is in: its namespace cut to the engine's first level (UI's sub-namespaces are UI).</summary>
    private static string AreaOf(Type type)
    {
        string ns = CompiledUses.Outer(type).Namespace ?? "";
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal))
            return ns;
        int next = ns.IndexOf('.', Root.Length + 1);
        return next < 0 ? ns : ns[..next];
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ondravel.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }
}
