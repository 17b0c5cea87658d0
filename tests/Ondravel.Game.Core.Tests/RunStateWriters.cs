using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Ondravel.Game.Core.Tests;

/// <summary>One change to a static of the run: who made it (the type, a closure counted as its declaring type), in
/// which method and source file, and to which static ("Z_Database.Game_Point").</summary>
internal readonly record struct RunStateWrite(string Writer, string Method, string? Source, string Static)
{
    public override string ToString() => Writer + "." + Method + " changes " + Static + " (" + (Source ?? "no source") + ")";
}

/// <summary>
/// Reads from compiled code every change to the statics of the classes that own the run's state: stores to their
/// static fields, calls to their static property setters, and calls that change a collection or array held in one
/// of them (Add, Remove, Clear, an indexer or element store, ...), the collection followed through a simple stack
/// walk of each method on its own. Passing a collection to a method that changes it is not seen.
/// </summary>
internal static class RunStateWriters
{
    private static readonly HashSet<string> s_changesCollection = new(StringComparer.Ordinal)
    {
        "Add", "AddRange", "Insert", "InsertRange", "Remove", "RemoveAt", "RemoveAll", "RemoveRange", "RemoveWhere",
        "Clear", "set_Item", "Enqueue", "Dequeue", "TryDequeue", "Push", "Pop", "TryPop", "TryAdd", "Sort", "Reverse",
        "UnionWith", "ExceptWith", "IntersectWith", "SymmetricExceptWith", "TrimExcess", "EnsureCapacity",
    };

    private static readonly HashSet<string> s_changesArray = new(StringComparer.Ordinal)
    {
        "Clear", "Fill", "Copy", "Reverse", "Sort", "Resize", "ConstrainedCopy",
    };

    /// <summary>The statics of the owners, by "Owner.Name", with whether each holds a collection.</summary>
    public static Dictionary<string, bool> StaticsOf(IEnumerable<CompiledCode> assemblies, IReadOnlyCollection<string> owners)
    {
        var statics = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (CompiledCode code in assemblies)
        {
            MetadataReader reader = code.Reader;
            foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
            {
                string owner = code.NameOf(handle);
                if (!owners.Contains(owner))
                    continue;
                TypeDefinition type = reader.GetTypeDefinition(handle);
                foreach (FieldDefinitionHandle fieldHandle in type.GetFields())
                {
                    FieldDefinition field = reader.GetFieldDefinition(fieldHandle);
                    if ((field.Attributes & FieldAttributes.Static) == 0 || (field.Attributes & FieldAttributes.Literal) != 0)
                        continue;
                    (_, string name, _, string? fieldType) = code.Member(fieldHandle);
                    statics[owner + "." + name] = IsCollection(fieldType);
                }
                foreach (MethodDefinitionHandle methodHandle in type.GetMethods())
                {
                    MethodDefinition method = reader.GetMethodDefinition(methodHandle);
                    string name = reader.GetString(method.Name);
                    if ((method.Attributes & MethodAttributes.Static) == 0 || (method.Attributes & MethodAttributes.SpecialName) == 0)
                        continue;
                    if (name.StartsWith("set_", StringComparison.Ordinal))
                        statics[owner + "." + name] = false;
                    else if (name.StartsWith("get_", StringComparison.Ordinal) && IsCollection(code.Member(methodHandle).Method?.ReturnType))
                        statics[owner + "." + name] = true;
                }
            }
        }
        return statics;
    }

    /// <summary>Every change to one of the statics made outside the class that holds it.</summary>
    public static List<RunStateWrite> Find(CompiledCode code, Dictionary<string, bool> statics)
    {
        var writes = new List<RunStateWrite>();
        MetadataReader reader = code.Reader;
        foreach (TypeDefinitionHandle typeHandle in reader.TypeDefinitions)
        {
            string writer = code.NameOf(code.WrittenBy(typeHandle));
            foreach (MethodDefinitionHandle methodHandle in reader.GetTypeDefinition(typeHandle).GetMethods())
            {
                MethodDefinition method = reader.GetMethodDefinition(methodHandle);
                foreach (string changed in Changes(code, method, statics))
                {
                    // A class keeps its own statics; the property names its setter, the field its backing store.
                    string owner = changed[..changed.LastIndexOf('.')];
                    if (owner == writer)
                        continue;
                    writes.Add(new RunStateWrite(writer, reader.GetString(method.Name), code.SourceOf(methodHandle), Readable(changed)));
                }
            }
        }
        return writes;
    }

    private static string Readable(string name) => name
        .Replace(".set_", ".", StringComparison.Ordinal)
        .Replace(".get_", ".", StringComparison.Ordinal);

    private static bool IsCollection(string? type) => type is not null
        && (type.EndsWith(']') || type.StartsWith("System.Collections.Generic.", StringComparison.Ordinal));

    /// <summary>
    /// Walks one method's instructions keeping, for each stack slot, which static (if any) it was loaded from:
    /// "X.F" for a collection held in a static, "&amp;X.F" for the address of a static or of an element of one; a
    /// local keeps what was stored in it last.
    /// </summary>
    private static IEnumerable<string> Changes(CompiledCode code, MethodDefinition method, Dictionary<string, bool> statics)
    {
        var stack = new List<string?>();
        var atTarget = new Dictionary<int, List<string?>>();
        var locals = new Dictionary<int, string?>();
        bool flowEnded = false;
        foreach (CompiledCode.Instruction instruction in code.Instructions(method))
        {
            if (atTarget.TryGetValue(instruction.Offset, out List<string?>? saved) && (flowEnded || stack.Count == 0))
                stack = [.. saved];
            else if (flowEnded)
                stack.Clear();

            switch (instruction.Code)
            {
                case ILOpCode.Stsfld:
                {
                    string name = StaticName(code, instruction.Token);
                    Pop(stack, 1);
                    if (statics.ContainsKey(name))
                        yield return name;
                    break;
                }
                case ILOpCode.Ldsfld:
                {
                    string name = StaticName(code, instruction.Token);
                    stack.Add(statics.TryGetValue(name, out bool collection) && collection ? name : null);
                    break;
                }
                case ILOpCode.Ldsflda:
                {
                    string name = StaticName(code, instruction.Token);
                    stack.Add(statics.ContainsKey(name) ? "&" + name : null);
                    break;
                }
                case ILOpCode.Ldelema:
                {
                    string? array = Peek(stack, 2);
                    Pop(stack, 2);
                    stack.Add(array is null ? null : "&" + array.TrimStart('&'));
                    break;
                }
                case ILOpCode.Stelem or ILOpCode.Stelem_i or ILOpCode.Stelem_i1 or ILOpCode.Stelem_i2 or ILOpCode.Stelem_i4
                    or ILOpCode.Stelem_i8 or ILOpCode.Stelem_r4 or ILOpCode.Stelem_r8 or ILOpCode.Stelem_ref:
                {
                    string? array = Peek(stack, 3);
                    Pop(stack, 3);
                    if (array is not null)
                        yield return array;
                    break;
                }
                case ILOpCode.Stfld or ILOpCode.Stobj or ILOpCode.Stind_ref or ILOpCode.Stind_i or ILOpCode.Stind_i1
                    or ILOpCode.Stind_i2 or ILOpCode.Stind_i4 or ILOpCode.Stind_i8 or ILOpCode.Stind_r4 or ILOpCode.Stind_r8:
                {
                    string? target = Peek(stack, 2);
                    Pop(stack, 2);
                    if (target is not null && target.StartsWith('&'))
                        yield return target[1..];
                    break;
                }
                case ILOpCode.Initobj:
                {
                    string? target = Peek(stack, 1);
                    Pop(stack, 1);
                    if (target is not null && target.StartsWith('&'))
                        yield return target[1..];
                    break;
                }
                case ILOpCode.Stloc or ILOpCode.Stloc_s or ILOpCode.Stloc_0 or ILOpCode.Stloc_1 or ILOpCode.Stloc_2 or ILOpCode.Stloc_3:
                    locals[instruction.Index] = Peek(stack, 1);
                    Pop(stack, 1);
                    break;
                case ILOpCode.Ldloc or ILOpCode.Ldloc_s or ILOpCode.Ldloc_0 or ILOpCode.Ldloc_1 or ILOpCode.Ldloc_2 or ILOpCode.Ldloc_3:
                    stack.Add(locals.GetValueOrDefault(instruction.Index));
                    break;
                case ILOpCode.Dup:
                    stack.Add(Peek(stack, 1));
                    break;
                case ILOpCode.Call or ILOpCode.Callvirt or ILOpCode.Newobj:
                    foreach (string changed in Call(code, instruction, stack, statics))
                        yield return changed;
                    break;
                default:
                {
                    (int pops, int pushes) = CompiledCode.StackEffect(instruction.Code);
                    if (instruction.Code == ILOpCode.Ret)
                        pops = stack.Count;
                    Pop(stack, pops);
                    for (int i = 0; i < pushes; i++)
                        stack.Add(null);
                    break;
                }
            }
            foreach (int target in instruction.Targets)
                atTarget.TryAdd(target, [.. stack]);
            flowEnded = CompiledCode.EndsFlow(instruction.Code);
        }
    }

    private static IEnumerable<string> Call(CompiledCode code, CompiledCode.Instruction instruction, List<string?> stack, Dictionary<string, bool> statics)
    {
        (string type, string name, MethodSignature<string>? signature, _) = code.Member(MetadataTokens.EntityHandle(instruction.Token));
        int parameters = signature?.ParameterTypes.Length ?? 0;
        bool instance = signature?.Header.IsInstance ?? false;
        bool newObject = instruction.Code == ILOpCode.Newobj;
        var changed = new List<string>();
        string full = type + "." + name;

        if (!newObject && instance && Peek(stack, parameters + 1) is { } receiver)
        {
            // A collection's own change, or a change through the address of a static (a struct's setter).
            if (receiver.StartsWith('&') ? name.StartsWith("set_", StringComparison.Ordinal) : s_changesCollection.Contains(name))
                changed.Add(receiver.TrimStart('&'));
        }
        if (!instance && type == "System.Array" && s_changesArray.Contains(name))
        {
            for (int i = 0; i < parameters; i++)
            {
                // Copy's first array is its source: only the second one changes.
                bool source = name is "Copy" or "ConstrainedCopy" && i == 0;
                if (!source && Peek(stack, parameters - i) is { } array)
                    changed.Add(array.TrimStart('&'));
            }
        }
        if (!instance && name.StartsWith("set_", StringComparison.Ordinal) && statics.ContainsKey(full))
            changed.Add(full);

        Pop(stack, parameters + (instance && !newObject ? 1 : 0));
        if (newObject || signature is { ReturnType: not "void" })
            stack.Add(!instance && statics.TryGetValue(full, out bool collection) && collection ? full : null);
        return changed;
    }

    private static string StaticName(CompiledCode code, int token)
    {
        (string type, string name, _, _) = code.Member(MetadataTokens.EntityHandle(token));
        return type + "." + name;
    }

    private static string? Peek(List<string?> stack, int depth) => stack.Count >= depth ? stack[^depth] : null;

    private static void Pop(List<string?> stack, int count) => stack.RemoveRange(Math.Max(0, stack.Count - count), Math.Min(count, stack.Count));
}
