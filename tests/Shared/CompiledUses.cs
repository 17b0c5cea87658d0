/*
 * Builds a map from each outermost type of an assembly to the outermost types it uses. Of walks
 * the types and folds nested ones into their outer type, Collect gathers what one type declares,
 * and CollectCalls decodes the instructions of each method body. Every type found passes through
 * Add, which reduces it to a plain type or generic definition. The decoder depends on two opcode
 * tables that the static constructor fills by reflection.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Ondravel.Testing;

/// <summary>
/// Which types of an assembly use which, read from the compiled code: base types, interfaces, signatures, fields,
/// locals and every type, method and field a method body names. A fully qualified name or a global using cannot slip
/// past it the way it slips past a look at the using lines. One source, compiled into the engine's tests and the
/// game's test support alike.
/// </summary>
internal static class CompiledUses
{
    /// <summary>Each outermost type of <paramref name="assembly"/> with the outermost types it uses.</summary>
    public static Dictionary<Type, HashSet<Type>> Of(Assembly assembly)
    {
        var uses = new Dictionary<Type, HashSet<Type>>();
        foreach (Type type in assembly.GetTypes())
        {
            // Nested types, including the closures and state machines the compiler generates,
            // count towards the type that contains them. A set can therefore contain its own key,
            // as well as types from other assemblies.
            Type outer = Outer(type);
            if (!uses.TryGetValue(outer, out HashSet<Type>? used))
                uses[outer] = used = [];
            var direct = new HashSet<Type>();
            Collect(type, direct);
            foreach (Type target in direct)
                used.Add(Outer(target));
        }
        return uses;
    }

    public static Type Outer(Type type)
    {
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return type;
    }

    /// <summary>Adds to <paramref name="used"/> every type <paramref name="type"/> itself names.</summary>
    public static void Collect(Type type, HashSet<Type> used)
    {
        // DeclaredOnly keeps inherited members out, so that they count for the base type that
        // declares them. GetInterfaces below has no such filter and also returns inherited
        // interfaces.
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Add(type.BaseType, used);
        foreach (Type i in type.GetInterfaces())
            Add(i, used);
        foreach (FieldInfo field in type.GetFields(All))
            Add(field.FieldType, used);
        foreach (PropertyInfo property in type.GetProperties(All))
            Add(property.PropertyType, used);
        foreach (EventInfo e in type.GetEvents(All))
            Add(e.EventHandlerType, used);
        foreach (MethodBase method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method is MethodInfo info)
                Add(info.ReturnType, used);
            foreach (ParameterInfo parameter in method.GetParameters())
                Add(parameter.ParameterType, used);
            MethodBody? body = method.GetMethodBody();
            // Abstract and extern methods have no IL body, so only their signatures count.
            if (body is null)
                continue;
            foreach (LocalVariableInfo local in body.LocalVariables)
                Add(local.LocalType, used);
            CollectCalls(method, body.GetILAsByteArray() ?? [], used);
        }
    }

    /// <summary>Every type, method and field the method's code names.</summary>
    private static void CollectCalls(MethodBase method, byte[] il, HashSet<Type> used)
    {
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs these
        // arguments to resolve them. Null is right where the type or method is not generic.
        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // The byte 0xFE announces a two-byte opcode whose second byte selects it: FE 01 is
            // ceq, found at s_twoByte[1].
            OpCode op = il[at] == 0xFE ? s_twoByte[il[at + 1]] : s_oneByte[il[at]];
            at += op.Size;
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    MemberInfo? member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                    switch (member)
                    {
                        case Type named:
                            Add(named, used);
                            break;
                        case MethodInfo called:
                            // A call adds the declaring type, the return type and any generic
                            // arguments, but not the parameter types.
                            Add(called.DeclaringType, used);
                            Add(called.ReturnType, used);
                            foreach (Type argument in called.IsGenericMethod ? called.GetGenericArguments() : [])
                                Add(argument, used);
                            break;
                        // Fields and constructors land here, since a ConstructorInfo is not a
                        // MethodInfo, and add only their declaring type.
                        case not null:
                            Add(member.DeclaringType, used);
                            break;
                    }
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count followed by that many four-byte targets, so
                    // three targets take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the operand's length in bytes. One wrong size would make the loop read operand bytes
    /// as opcodes from there on. The default of 4 covers long branches, 32-bit numbers, and string
    /// and signature tokens.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static void Add(Type? type, HashSet<Type> used)
    {
        // Null arrives for the base type of an interface, for example. A generic parameter is a
        // placeholder and names no type of its own.
        if (type is null || type.IsGenericParameter)
            return;
        // Arrays, by-ref types and pointers are peeled one layer per call, so Foo[]& becomes Foo[]
        // and then Foo.
        if (type.HasElementType)
        {
            Add(type.GetElementType(), used);
            return;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (Type argument in type.GetGenericArguments())
                Add(argument, used);
            // Constructed generics are stored by definition, after their arguments:
            // Dictionary<string, List<int>> adds string, int, List<> and Dictionary<,>.
            type = type.GetGenericTypeDefinition();
        }
        used.Add(type);
    }

    /// <summary>
    /// Both tables are indexed by a single byte: the opcode itself here, and the byte after 0xFE in
    /// s_twoByte.
    /// </summary>
    private static readonly OpCode[] s_oneByte = new OpCode[256];
    private static readonly OpCode[] s_twoByte = new OpCode[256];

    static CompiledUses()
    {
        foreach (FieldInfo field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // OpCode.Value is a signed short, so ceq (0xFE01) would be negative. The cast restores
            // the bits, and the mask below leaves index 1.
            ushort value = (ushort)op.Value;
            if (op.Size == 1)
                s_oneByte[value] = op;
            else
                s_twoByte[value & 0xFF] = op;
        }
    }
}
