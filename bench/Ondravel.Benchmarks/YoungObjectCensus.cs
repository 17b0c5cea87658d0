using Microsoft.Diagnostics.Runtime;

namespace Ondravel.Benchmarks;

/// <summary>
/// The objects of this process's youngest generation, from a snapshot of its own heap: after a full collection they
/// are what was made since, so run right after measured frames they say which objects those frames made. Listed by
/// type, then the texts among them (garbage has no holder, its words say where it was made), then who holds the rest.
/// </summary>
public static class YoungObjectCensus
{
    private const int Shown = 40;

    public static void Print(int collections, TextWriter output)
    {
        if (collections > 0)
            output.WriteLine($"// {collections} collections ran during the frames: the list holds only what came after the last");
        using DataTarget target = DataTarget.CreateSnapshotAndAttach(Environment.ProcessId);
        using ClrRuntime runtime = target.ClrVersions[0].CreateRuntime();
        ClrHeap heap = runtime.Heap;
        var young = new Dictionary<ulong, string>();
        var byType = new Dictionary<string, (int Count, ulong Bytes)>();
        var texts = new Dictionary<string, int>();
        ulong total = 0;
        foreach (ClrObject obj in heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.IsFree || heap.GetSegmentByAddress(obj.Address)?.GetGeneration(obj.Address) != Generation.Generation0)
                continue;
            string name = obj.Type?.Name ?? "?";
            young[obj.Address] = name;
            total += obj.Size;
            byType.TryGetValue(name, out var seen);
            byType[name] = (seen.Count + 1, seen.Bytes + obj.Size);
            if (obj.Type?.IsString == true && obj.AsString(120) is { } text)
                texts[text] = texts.GetValueOrDefault(text) + 1;
        }
        output.WriteLine($"// young objects: {young.Count}, {total} B (the snapshot's own work included)");
        foreach (var (name, (number, bytes)) in byType.OrderByDescending(static t => t.Value.Bytes).Take(Shown))
            output.WriteLine($"{bytes,10} B {number,7} x {name}");
        output.WriteLine("// texts:");
        foreach (var (text, number) in texts.OrderByDescending(static t => t.Value).Take(Shown))
            output.WriteLine($"{number,7} x \"{text}\"");
        // Who holds them, two steps up: the object that refers to a young one, and what refers to that holder (an
        // array of a list says little; the list's owner says where it grew).
        var holders = new Dictionary<ulong, (string Child, string Parent)>();
        foreach (ClrObject obj in heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.IsFree)
                continue;
            foreach (ClrObject child in obj.EnumerateReferences())
            {
                if (young.TryGetValue(child.Address, out string? childName))
                    holders.TryAdd(obj.Address, (childName, obj.Type?.Name ?? "?"));
            }
        }
        var chains = new Dictionary<string, int>();
        var placed = new HashSet<ulong>();
        foreach (ClrObject obj in heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.IsFree)
                continue;
            foreach (ClrObject parent in obj.EnumerateReferences())
            {
                if (holders.TryGetValue(parent.Address, out var held) && placed.Add(parent.Address))
                {
                    string chain = held.Child + " <- " + held.Parent + " <- " + (obj.Type?.Name ?? "?");
                    chains[chain] = chains.GetValueOrDefault(chain) + 1;
                }
            }
        }
        output.WriteLine("// held by (young <- holder <- its holder):");
        foreach (var (chain, number) in chains.OrderByDescending(static h => h.Value).Take(Shown * 2))
            output.WriteLine($"{number,7} x {chain}");
    }
}
