using System.Reflection;
using System.Text.RegularExpressions;
using Ondravel.Testing;

namespace Ondravel.Game.Testing.Support;

/// <summary>The folders a floor's folders may use, and the pairs that use each other for a named reason.</summary>
public sealed record FolderRules(Dictionary<string, HashSet<string>> Uses, HashSet<(string, string)> BothWays);

/// <summary>
/// The walls between the top folders of a game floor. A type's folder is the first part of its namespace below the
/// floor's ("(root)" for the floor's own namespace); a factory in no namespace stands in the folder of what it makes,
/// and the few names kept in another namespace are placed by the caller. The edges allowed are the ones
/// src/Game/README.md lists for the floor, so the list and the code cannot drift apart.
/// </summary>
public static partial class FloorFolders
{
    public const string Root = "(root)";

    /// <summary>Each folder pair the floor's compiled code uses, with one use as the example.</summary>
    public static SortedDictionary<(string From, string To), string> Uses(Assembly floor, string floorNamespace,
        IReadOnlyDictionary<string, string> outsideNamespaces)
    {
        Dictionary<Type, HashSet<Type>> uses = CompiledUses.Of(floor);
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type type in uses.Keys)
            byName.TryAdd(type.Name, type);
        var pairs = new SortedDictionary<(string, string), string>();
        foreach ((Type from, HashSet<Type> targets) in uses.OrderBy(static pair => pair.Key.FullName, StringComparer.Ordinal))
        {
            if (FolderOf(from, floorNamespace, outsideNamespaces, byName) is not { } a)
                continue;
            foreach (Type to in targets.Where(t => t.Assembly == floor).OrderBy(static t => t.FullName, StringComparer.Ordinal))
            {
                if (FolderOf(to, floorNamespace, outsideNamespaces, byName) is not { } b || a == b)
                    continue;
                // A few uses name the types to move or to give an interface; all of them would bury the fault.
                string use = from.FullName + " uses " + to.FullName;
                if (!pairs.TryGetValue((a, b), out string? examples))
                    pairs[(a, b)] = use;
                else if (examples.Count(static c => c == ';') < 3)
                    pairs[(a, b)] = examples + "; " + use;
            }
        }
        return pairs;
    }

    /// <summary>What is wrong between the uses and the rules: a use not allowed, an edge both ways with no reason,
    /// an allowed edge nothing uses, a reason for a pair that no longer uses each other.</summary>
    public static List<string> Faults(IReadOnlyDictionary<(string From, string To), string> used, FolderRules rules)
    {
        var faults = new List<string>();
        foreach (((string from, string to), string example) in used)
        {
            if (!rules.Uses.TryGetValue(from, out HashSet<string>? allowed) || !allowed.Contains(to))
                faults.Add(from + " uses " + to + ", which the list does not allow (" + example + ")");
        }
        foreach ((string from, HashSet<string> targets) in rules.Uses.OrderBy(static pair => pair.Key, StringComparer.Ordinal))
        {
            foreach (string to in targets.Order(StringComparer.Ordinal))
            {
                if (!used.ContainsKey((from, to)))
                    faults.Add("the list lets " + from + " use " + to + ", but nothing does: take the edge out");
                if (string.CompareOrdinal(from, to) < 0 && rules.Uses.TryGetValue(to, out HashSet<string>? back) && back.Contains(from)
                    && !rules.BothWays.Contains(Pair(from, to)))
                    faults.Add(from + " and " + to + " use each other, and no reason is named for it");
            }
        }
        foreach ((string a, string b) in rules.BothWays.Order())
        {
            if (!(used.ContainsKey((a, b)) && used.ContainsKey((b, a))))
                faults.Add(a + " and " + b + " are named as using each other, but they do not any more: take the reason out");
        }
        return faults;
    }

    /// <summary>
    /// The rules of one floor from the README: under the heading that names the floor's namespace, rows
    /// "| `Folder` | `Used`, `Used` |" and lines "- `A` and `B` use each other: why".
    /// </summary>
    public static FolderRules ReadRules(string readme, string floorNamespace)
    {
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var bothWays = new HashSet<(string, string)>();
        bool inFloor = false;
        foreach (string line in readme.Split('\n'))
        {
            if (line.StartsWith('#'))
            {
                inFloor = line.StartsWith("### ", StringComparison.Ordinal) && line.Contains("`" + floorNamespace + "`", StringComparison.Ordinal);
                continue;
            }
            if (!inFloor)
                continue;
            if (TableRow().Match(line) is { Success: true } row)
            {
                HashSet<string> targets = [.. Names().Matches(row.Groups[2].Value).Select(static m => m.Groups[1].Value)];
                uses[row.Groups[1].Value] = targets;
            }
            else if (BothWaysLine().Match(line) is { Success: true } both)
            {
                bothWays.Add(Pair(both.Groups[1].Value, both.Groups[2].Value));
            }
        }
        return new FolderRules(uses, bothWays);
    }

    /// <summary>The faults of one floor's compiled code against the README's list for it.</summary>
    public static List<string> FaultsOf(Assembly floor, string floorNamespace, IReadOnlyDictionary<string, string>? outsideNamespaces = null) =>
        Faults(Uses(floor, floorNamespace, outsideNamespaces ?? new Dictionary<string, string>()), ReadRules(File.ReadAllText(Readme()), floorNamespace));

    /// <summary>src/Game/README.md of the repository the tests were built from.</summary>
    public static string Readme()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ondravel.slnx")))
                return Path.Combine(folder.FullName, "src", "Game", "README.md");
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    private static (string, string) Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);

    private static string? FolderOf(Type type, string floorNamespace, IReadOnlyDictionary<string, string> outside, Dictionary<string, Type> byName)
    {
        string ns = type.Namespace ?? "";
        if (ns == floorNamespace)
            return Root;
        if (ns.StartsWith(floorNamespace + ".", StringComparison.Ordinal))
        {
            string below = ns[(floorNamespace.Length + 1)..];
            int dot = below.IndexOf('.', StringComparison.Ordinal);
            return dot < 0 ? below : below[..dot];
        }
        if (outside.TryGetValue(ns, out string? folder))
            return folder;
        // A singleton's factory sits in no namespace, found by name; it belongs with what it makes.
        if (ns.Length == 0 && type.Name.EndsWith("Factory", StringComparison.Ordinal)
            && byName.TryGetValue(type.Name[..^"Factory".Length], out Type? made) && made.Namespace is { Length: > 0 })
            return FolderOf(made, floorNamespace, outside, byName);
        // The compiler's own helpers (constant data, collection wrappers) sit outside every namespace.
        return null;
    }

    [GeneratedRegex(@"^\|\s*`([^`]+)`\s*\|(.*)\|\s*$")]
    private static partial Regex TableRow();

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex Names();

    [GeneratedRegex(@"^- `([^`]+)` and `([^`]+)` use each other")]
    private static partial Regex BothWaysLine();
}
