/*
 * Holds the compiled types and the source text of the game's floors to one namespace layout, from
 * two sides: reflection over each assembly, and regexes over the files on disk. Both sides loop
 * over s_floors and accept the exceptions in s_keptNamespaces. Each gathers its faults in a sorted
 * set and asserts once at the end, so one run reports them all in a stable order.
 * ForeignGlobalUsings finds the global usings for the file scan, and a theory runs the same method
 * over one-line texts.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Lobby;
using Ondravel.Game.Testing.Support;

namespace Ondravel.Game.Core.Tests;

/// <summary>
/// Each game floor's types sit in the namespace of their floor, one sub-namespace per folder, so a file's using
/// lines show which floor and folder it reaches into. A floor may bring its own folders in with a global using,
/// never another floor's: that would hide a use from every file's using lines. The names the game's design fixes
/// keep their namespaces, and the singleton factories stay in none, where they are looked up by name.
/// </summary>
public sealed partial class FloorNamespaceTests
{
    /// <summary>
    /// Project is the floor's folder under the source root and Namespace the prefix its types must
    /// carry. The assembly is reached through a type compiled into it, so moving that type to
    /// another project would point the reflection test at the wrong assembly. A floor missing here
    /// is checked by neither test.
    /// </summary>
    private static readonly (string Project, string Namespace, Assembly Assembly)[] s_floors =
    [
        ("Game.Core", "Ondravel.Game.Core", typeof(ISingletonComponentFactory).Assembly),
        ("Game.Battle", "Ondravel.Game.Battle", typeof(C_Battle_Manager).Assembly),
        ("Game.Lobby", "Ondravel.Game.Lobby", typeof(LobbyScreens).Assembly),
    ];

    // Names kept where the game's design or an outside service puts them, with the namespace they keep.
    private static readonly Dictionary<string, string> s_keptNamespaces = new(StringComparer.Ordinal)
    {
        ["IAPManager"] = "Ondravel",
        ["BuyContext"] = "Ondravel",
        ["InAppProduct"] = "Ondravel",
        ["BuyShopProductResponseCode"] = "Ondravel",
        ["Patcher"] = "GameData",
        ["PatchResult"] = "GameData",
        ["PatchOutcome"] = "GameData",
        ["PatchTask"] = "GameData",
        ["TWAnalytics"] = "Tarnwick.Analytics",
    };

    [Fact]
    public void EveryTypeSitsInItsFloorsNamespace()
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((_, string floor, Assembly assembly) in s_floors)
        {
            // A nested type reports the namespace of the type around it, so only outermost types
            // are looked at. A name that starts with '<' cannot be written in C#, so no source
            // file could put it right.
            foreach (Type type in assembly.GetTypes().Where(static t => t.DeclaringType is null && !t.Name.StartsWith('<')))
            {
                // Type.Namespace is null for a type in no namespace; the empty string lets the
                // comparisons below run on it.
                string ns = type.Namespace ?? "";
                // && binds tighter than ||, so a type fits in one of four ways: the floor itself,
                // below it, a kept name in exactly its kept namespace, or a singleton factory in
                // none. The added dot matters: without it Ondravel.Game.CoreExtras would pass as
                // part of Ondravel.Game.Core.
                bool fits = ns == floor || ns.StartsWith(floor + ".", StringComparison.Ordinal)
                    || s_keptNamespaces.TryGetValue(type.Name, out string? kept) && kept == ns
                    || ns.Length == 0 && IsSingletonFactory(type);
                if (!fits)
                    faults.Add(type.FullName + " (" + assembly.GetName().Name + ") is not in " + floor + ".*");
            }
        }
        Assert.True(faults.Count == 0, "Types outside their floor's namespace:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void EachFileDeclaresTheNamespaceOfItsFolder()
    {
        // The first call strips the file name and the second the folder that holds it, so
        // src/Game/README.md leads to src.
        string src = Path.GetDirectoryName(Path.GetDirectoryName(FloorFolders.Readme()))!;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((string project, string floor, _) in s_floors)
        {
            string root = Path.Combine(src, project);
            foreach (string file in SourceFiles(root))
            {
                string text = File.ReadAllText(file);
                string relative = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
                // A file in Game.Battle/Run must declare Ondravel.Game.Battle.Run; one directly in
                // the project folder has the relative path "." and must declare the floor itself.
                string expected = relative == "." ? floor : floor + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
                Match declared = NamespaceLine().Match(text);
                string name = Path.GetRelativePath(src, file);
                // The text gives no type name to look up, so a kept namespace is accepted by its
                // value alone; EveryTypeSitsInItsFloorsNamespace checks that it goes with the
                // right type. A file with no match for NamespaceLine gets no fault here.
                if (declared.Success && declared.Groups[1].Value != expected && !s_keptNamespaces.ContainsValue(declared.Groups[1].Value))
                    faults.Add(name + " declares " + declared.Groups[1].Value + ", its folder is " + expected);
                foreach (string used in ForeignGlobalUsings(floor, text))
                    faults.Add(name + " brings in " + used + " for the whole floor");
            }
            // A Using item in a project or props file works like a global using in code, so these
            // files go through the same search.
            foreach (string file in Directory.EnumerateFiles(root, "*.*proj").Concat(Directory.EnumerateFiles(root, "*.props")))
            {
                foreach (string used in ForeignGlobalUsings(floor, File.ReadAllText(file)))
                    faults.Add(Path.GetRelativePath(src, file) + " brings in " + used + " for the whole floor");
            }
        }
        // Props above the floors reach every project: no floor's namespace may be brought in there.
        foreach (string props in new[] { Path.Combine(src, "..", "Directory.Build.props"), Path.Combine(src, "Directory.Build.props") }.Where(File.Exists))
        {
            // With an empty floor neither exemption in ForeignGlobalUsings can apply, so each name
            // under Ondravel.Game. counts as foreign.
            foreach (string used in ForeignGlobalUsings("", File.ReadAllText(props)))
                faults.Add(Path.GetRelativePath(src, props) + " brings in " + used + " for every project");
        }
        Assert.True(faults.Count == 0, "Floor namespaces out of place:\n  " + string.Join("\n  ", faults));
    }

    public static TheoryData<string, string, string?> GlobalUsings => new()
    {
        // floor, text, the foreign namespace found (null: none)
        { "Ondravel.Game.Lobby", "global using Ondravel.Game.Lobby.Hub;", null },
        { "Ondravel.Game.Lobby", "global using Ondravel.Game.Battle.Run;", "Ondravel.Game.Battle.Run" },
        { "Ondravel.Game.Battle", "global using Ondravel.Game.Core.RunState;", "Ondravel.Game.Core.RunState" },
        { "Ondravel.Game.Battle", "global using static Ondravel.Game.Core.RunState.Z_Database;", "Ondravel.Game.Core.RunState.Z_Database" },
        { "Ondravel.Game.Battle", "global using Db = Ondravel.Game.Core.RunState.Z_Database;", "Ondravel.Game.Core.RunState.Z_Database" },
        { "Ondravel.Game.Core", "  <Using Include=\"Ondravel.Game.Lobby\" />", "Ondravel.Game.Lobby" },
        { "Ondravel.Game.Core", "using Ondravel.Game.Lobby;", null },
        { "Ondravel.Game.Core", "global using Ondravel.Game.CoreExtras;", "Ondravel.Game.CoreExtras" },
    };

    [Theory]
    [MemberData(nameof(GlobalUsings))]
    public void AGlobalUsingOfAnotherFloorIsFound(string floor, string text, string? expected)
    {
        // The whole list is compared, so a second find in the same text fails the case as surely
        // as a missing one.
        Assert.Equal(expected is null ? [] : new[] { expected }, ForeignGlobalUsings(floor, text));
    }

    /// <summary>
    /// Both conditions are needed: the name ending alone would let an unrelated factory class go
    /// without a namespace.
    /// </summary>
    private static bool IsSingletonFactory(Type type) =>
        type.Name.EndsWith("Factory", StringComparison.Ordinal) && typeof(ISingletonComponentFactory).IsAssignableFrom(type);

    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Where(file =>
        {
            // The path is taken relative to the root, so only the build folders directly under it
            // are left out, and a bin or obj higher up in the checkout's own path does not hide
            // every file.
            string relative = Path.GetRelativePath(root, file);
            return !relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        });

    /// <summary>The game namespaces outside <paramref name="floor"/> that a global using (or a project's Using item) brings in.</summary>
    private static List<string> ForeignGlobalUsings(string floor, string text)
    {
        var found = new List<string>();
        // Both patterns run over every text, whether C# or project file, and both keep the name in
        // group 1.
        foreach (Match match in GlobalUsing().Matches(text).Concat(UsingItem().Matches(text)))
        {
            string used = match.Groups[1].Value;
            // A static using or an alias yields a type's full name, such as
            // Ondravel.Game.Core.RunState.Z_Database; that works unchanged, since only its
            // beginning is compared.
            if (used.StartsWith("Ondravel.Game.", StringComparison.Ordinal) && used != floor && !used.StartsWith(floor + ".", StringComparison.Ordinal))
                found.Add(used);
        }
        return found;
    }

    /// <summary>
    /// The closing semicolon limits this to the file-scoped form, and Multiline lets it match below
    /// the using lines.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// The optional part swallows "static " or an alias such as "Db = ". It does not capture, so
    /// group 1 stays the name that is brought in.
    /// </summary>
    [GeneratedRegex(@"^\s*global\s+using\s+(?:static\s+|\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex GlobalUsing();

    [GeneratedRegex(@"<Using\s+Include=""([\w.]+)""")]
    private static partial Regex UsingItem();
}
