/*
 * Opens a .NET assembly as a file and decodes its metadata, its IL and, when one lies beside it,
 * its portable PDB. OfProject or OfFile creates the instance; Instructions then turns a method
 * body into op codes with raw tokens, and Member turns a token's handle into type, name and
 * signature text, using SignatureNames to spell the types. StackEffect and EndsFlow supply what a
 * caller needs to follow the stack and the control flow over those instructions. Operand kinds and
 * stack effects come from two static tables filled once by reflection. The files stay open until
 * Dispose, so finish with Reader and any running enumeration first.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Ondravel.Game.Core.Tests;

/// <summary>
/// The built assemblies of the projects under src/, read as metadata (nothing is loaded or run): their references,
/// and the stores each method makes to named static fields, read from its IL.
/// </summary>
internal sealed class CompiledCode : IDisposable
{
    /// <summary>
    /// Owns the file stream and the memory that Reader points into, so Reader is valid until this
    /// is disposed.
    /// </summary>
    private readonly PEReader _pe;
    private readonly MetadataReaderProvider? _pdb;

    private CompiledCode(string path)
    {
        Path = path;
        _pe = new PEReader(File.OpenRead(path));
        Reader = _pe.GetMetadataReader();
        // Inside this class Path means the property, a string, so the framework's helper needs its
        // full namespace.
        string pdb = System.IO.Path.ChangeExtension(path, ".pdb");
        // A missing PDB is allowed: _pdb stays null and SourceOf then answers null for any method.
        if (File.Exists(pdb))
            _pdb = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
    }

    public string Path { get; }

    public MetadataReader Reader { get; }

    public string Name => Reader.GetString(Reader.GetAssemblyDefinition().Name);

    public void Dispose()
    {
        _pdb?.Dispose();
        _pe.Dispose();
    }

    /// <summary>The built assembly of a project under src/, in the configuration these tests were built in.</summary>
    public static CompiledCode OfProject(string projectFile)
    {
        string folder = System.IO.Path.GetDirectoryName(projectFile)!;
        string name = System.IO.Path.GetFileNameWithoutExtension(projectFile);
        // The assembly must bear the project file's name and sit in the default output folder:
        // src/A/A.csproj built as Debug gives src/A/bin/Debug/net10.0/A.dll. A change of target
        // framework has to be repeated here.
        string path = System.IO.Path.Combine(folder, "bin", Configuration, "net10.0", name + ".dll");
        if (!File.Exists(path))
            throw new InvalidOperationException(path + " is not built: build the solution in " + Configuration + " first");
        return new CompiledCode(path);
    }

    /// <summary>An assembly by its path, as these tests' own.</summary>
    public static CompiledCode OfFile(string path) => new(path);

    /// <summary>The checkout these tests were built in.</summary>
    public static string RepositoryRoot()
    {
        // Climbs from the folder of the running test binaries until a folder holds the solution
        // file. Parent is null at the root of the drive, which ends the loop and leads to the
        // exception.
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Ondravel.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Read from the attribute that the build puts on this test assembly, so Debug tests inspect
    /// Debug output. Without the attribute it falls back to Release.
    /// </summary>
    public static string Configuration =>
        typeof(CompiledCode).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";

    /// <summary>The names of the assemblies this one references, as the compiler wrote them.</summary>
    public IReadOnlyList<string> AssemblyReferences() =>
        [.. Reader.AssemblyReferences.Select(handle => Reader.GetString(Reader.GetAssemblyReference(handle).Name))];

    /// <summary>The source file a method was compiled from (from the PDB), or null when it has none.</summary>
    public string? SourceOf(MethodDefinitionHandle method)
    {
        if (_pdb is null)
            return null;
        MetadataReader pdb = _pdb.GetMetadataReader();
        // Debug rows share the row number of their method, so the handle converts directly without
        // a lookup by name.
        MethodDebugInformation info = pdb.GetMethodDebugInformation(method.ToDebugInformationHandle());
        // The row names a document when the whole method lies in one file. It is nil for a method
        // that spans several files or has no sequence points.
        if (!info.Document.IsNil)
            return pdb.GetString(pdb.GetDocument(info.Document).Name);
        // Returns on the first pass, so the first sequence point decides for a method spread over
        // several files. With no points the loop is skipped and the result is null.
        foreach (SequencePoint point in info.GetSequencePoints())
            return pdb.GetString(pdb.GetDocument(point.Document).Name);
        return null;
    }

    /// <summary>A type's name with its namespace, for a type defined here.</summary>
    public string NameOf(TypeDefinitionHandle handle)
    {
        TypeDefinition type = Reader.GetTypeDefinition(handle);
        string name = Reader.GetString(type.Name);
        TypeDefinitionHandle outer = type.GetDeclaringType();
        // Metadata leaves the namespace of a nested type empty, so the recursion takes it from the
        // outermost type: Inner within Outer in namespace N becomes "N.Outer+Inner".
        if (!outer.IsNil)
            return NameOf(outer) + "+" + name;
        string ns = Reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// The outermost type that is not the compiler's own: a lambda's closure or an iterator's state machine counts
    /// as the type whose code it came from.
    /// </summary>
    public TypeDefinitionHandle WrittenBy(TypeDefinitionHandle handle)
    {
        while (true)
        {
            TypeDefinition type = Reader.GetTypeDefinition(handle);
            TypeDefinitionHandle outer = type.GetDeclaringType();
            // C# identifiers cannot contain an angle bracket, while compiler-made type names do.
            // The climb stops at the first enclosing type without one, so a closure in Outer+Inner
            // yields Outer+Inner. A type with no enclosing type is returned whatever its name.
            if (outer.IsNil || !Reader.GetString(type.Name).Contains('<', StringComparison.Ordinal))
                return handle;
            handle = outer;
        }
    }

    /// <summary>A field, method or property named by a token: its type's name, its own name and its signature.</summary>
    public (string Type, string Name, MethodSignature<string>? Method, string? FieldType) Member(EntityHandle handle)
    {
        // Method is filled for methods and FieldType for fields, which lets a caller tell them
        // apart. Signatures are decoded with a null generic context, so type parameters appear by
        // number.
        switch (handle.Kind)
        {
            case HandleKind.FieldDefinition:
            {
                FieldDefinition field = Reader.GetFieldDefinition((FieldDefinitionHandle)handle);
                return (NameOf(field.GetDeclaringType()), Reader.GetString(field.Name), null, field.DecodeSignature(SignatureNames.Instance, null));
            }
            case HandleKind.MethodDefinition:
            {
                MethodDefinition method = Reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                return (NameOf(method.GetDeclaringType()), Reader.GetString(method.Name), method.DecodeSignature(SignatureNames.Instance, null), null);
            }
            case HandleKind.MemberReference:
            {
                MemberReference member = Reader.GetMemberReference((MemberReferenceHandle)handle);
                string type = TypeName(member.Parent);
                string name = Reader.GetString(member.Name);
                // Fields and methods share the member reference table, and the wrong decoder would
                // fail on the signature, so the kind is asked first.
                return member.GetKind() == MemberReferenceKind.Field
                    ? (type, name, null, member.DecodeFieldSignature(SignatureNames.Instance, null))
                    : (type, name, member.DecodeMethodSignature(SignatureNames.Instance, null), null);
            }
            case HandleKind.MethodSpecification:
                // A generic method call with its type arguments. Following it to the underlying
                // method drops the arguments, so calls with int and with string give the same
                // result, with "!!0" in the signature.
                return Member(Reader.GetMethodSpecification((MethodSpecificationHandle)handle).Method);
            default:
                // Any other kind, such as a type token from ldtoken, gives empty names and two
                // nulls, not an exception.
                return ("", "", null, null);
        }
    }

    /// <summary>
    /// The parent of a member reference decides the spelling. A type specification carries type
    /// arguments, so a field of a generic type Box can appear under "Box`1" through its definition,
    /// but under "Box`1" followed by its arguments through a reference.
    /// </summary>
    private string TypeName(EntityHandle handle) => handle.Kind switch
    {
        HandleKind.TypeDefinition => NameOf((TypeDefinitionHandle)handle),
        HandleKind.TypeReference => new SignatureNames().GetTypeFromReference(Reader, (TypeReferenceHandle)handle, 0),
        HandleKind.TypeSpecification => Reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(SignatureNames.Instance, null),
        _ => "",
    };

    /// <summary>One instruction: where it starts, its op code, its token, its branch targets and its local or argument index.</summary>
    public readonly record struct Instruction(int Offset, ILOpCode Code, int Token, int[] Targets, int Index);

    /// <summary>A method body's instructions in order.</summary>
    public IEnumerable<Instruction> Instructions(MethodDefinition method)
    {
        // Abstract and extern methods have no body at an address, so they yield an empty sequence.
        if (method.RelativeVirtualAddress == 0)
            yield break;
        // The reader spans the IL bytes alone. Exception handlers are stored apart from them and
        // do not show up in the sequence.
        BlobReader il = _pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
        while (il.RemainingBytes > 0)
        {
            int offset = il.Offset;
            int first = il.ReadByte();
            // 0xFE is the prefix of two-byte op codes: the bytes FE 01 become 0xFE01, ceq. Any
            // other first byte is the whole code.
            var code = (ILOpCode)(first == 0xFE ? 0xFE00 | il.ReadByte() : first);
            int token = 0;
            // The short local forms hold their slot in the op code itself. Forms with an operand
            // overwrite this value below, and -1 means no index was read.
            int index = code switch
            {
                ILOpCode.Ldloc_0 or ILOpCode.Stloc_0 => 0,
                ILOpCode.Ldloc_1 or ILOpCode.Stloc_1 => 1,
                ILOpCode.Ldloc_2 or ILOpCode.Stloc_2 => 2,
                ILOpCode.Ldloc_3 or ILOpCode.Stloc_3 => 3,
                _ => -1,
            };
            int[] targets = [];
            // Each operand must be consumed at its exact size, or the next pass would start
            // decoding in the middle of it. Codes without an operand match no case and move
            // nothing.
            switch (OperandOf(code))
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType
                    or OperandType.InlineSig or OperandType.InlineString:
                    token = il.ReadInt32();
                    break;
                case OperandType.ShortInlineBrTarget:
                {
                    int delta = il.ReadSByte();
                    // Branches count from the start of the next instruction, which is il.Offset
                    // once the operand is read, so the delta must be read first. A br.s at offset
                    // 4 with delta 3 ends at 6 and targets 9; a negative delta jumps back.
                    targets = [il.Offset + delta];
                    break;
                }
                case OperandType.InlineBrTarget:
                {
                    int delta = il.ReadInt32();
                    targets = [il.Offset + delta];
                    break;
                }
                case OperandType.InlineSwitch:
                {
                    int count = il.ReadInt32();
                    int[] deltas = new int[count];
                    for (int i = 0; i < count; i++)
                        deltas[i] = il.ReadInt32();
                    // Switch deltas count from the end of the whole table, so the targets can be
                    // computed only after the last one is read. A switch at offset 0 with deltas 0
                    // and 5 takes 1 + 4 + 8 bytes and targets 13 and 18. Falling through when no
                    // case matches is not listed as a target.
                    targets = [.. deltas.Select(delta => il.Offset + delta)];
                    break;
                }
                case OperandType.InlineI8 or OperandType.InlineR:
                    // Numeric constants are skipped, here and in the cases below, so the resulting
                    // Instruction does not carry their value.
                    il.Offset += 8;
                    break;
                case OperandType.InlineVar:
                    // Whether the number is a local or an argument follows from the op code, so
                    // read Index together with Code.
                    index = il.ReadUInt16();
                    break;
                case OperandType.ShortInlineVar:
                    index = il.ReadByte();
                    break;
                case OperandType.ShortInlineI:
                    il.Offset += 1;
                    break;
                case OperandType.InlineI or OperandType.ShortInlineR:
                    il.Offset += 4;
                    break;
            }
            yield return new Instruction(offset, code, token, targets, index);
        }
    }

    public static OperandType OperandOf(ILOpCode code) => OpCodeOf(code).OperandType;

    /// <summary>How many values an instruction other than a call takes from the stack and puts on it.</summary>
    public static (int Pops, int Pushes) StackEffect(ILOpCode code)
    {
        OpCode op = OpCodeOf(code);
        // The behaviour's name lists one part per value taken: stfld is Popref_pop1 and takes 2,
        // stelem.ref is Popref_popi_popref and takes 3. Calls, newobj and ret take a variable
        // number and land on the default 0, so their count has to come from a signature, as Member
        // returns it.
        int pops = op.StackBehaviourPop switch
        {
            StackBehaviour.Pop0 => 0,
            StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref => 1,
            StackBehaviour.Pop1_pop1 or StackBehaviour.Popi_pop1 or StackBehaviour.Popi_popi or StackBehaviour.Popi_popi8
                or StackBehaviour.Popi_popr4 or StackBehaviour.Popi_popr8 or StackBehaviour.Popref_pop1
                or StackBehaviour.Popref_popi => 2,
            StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8
                or StackBehaviour.Popref_popi_popr4 or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref
                or StackBehaviour.Popref_popi_pop1 => 3,
            _ => 0,
        };
        // dup is the case with two pushes, giving (1, 2). The default 1 covers the typed single
        // pushes and also calls, even those that return void.
        int pushes = op.StackBehaviourPush switch
        {
            StackBehaviour.Push0 => 0,
            StackBehaviour.Push1_push1 => 2,
            _ => 1,
        };
        return (pops, pushes);
    }

    /// <summary>Whether control never falls through to the next instruction.</summary>
    public static bool EndsFlow(ILOpCode code) => code is ILOpCode.Br or ILOpCode.Br_s or ILOpCode.Leave or ILOpCode.Leave_s
        or ILOpCode.Ret or ILOpCode.Throw or ILOpCode.Rethrow or ILOpCode.Endfinally or ILOpCode.Endfilter or ILOpCode.Jmp;

    /// <summary>
    /// One-byte codes index the first table directly. Two-byte codes all begin with 0xFE, so the
    /// low byte is enough for the second: 0xFE01 reads slot 1.
    /// </summary>
    private static OpCode OpCodeOf(ILOpCode code) =>
        (int)code < 0x100 ? s_oneByte[(int)code] : s_twoByte[(int)code & 0xFF];

    /// <summary>
    /// Field initializers run before the static constructor's body, so both arrays exist when it
    /// fills them. Slots without an op code keep the default value.
    /// </summary>
    private static readonly OpCode[] s_oneByte = new OpCode[256];
    private static readonly OpCode[] s_twoByte = new OpCode[256];

    static CompiledCode()
    {
        // The public static fields of OpCodes are the op codes themselves, so the cast below holds
        // and no operand sizes need to be kept by hand.
        foreach (FieldInfo field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // Value is a signed short, negative for two-byte codes. The cast restores 0xFE01 and
            // the like before the low byte is taken.
            ushort value = (ushort)op.Value;
            if (op.Size == 1)
                s_oneByte[value] = op;
            else
                s_twoByte[value & 0xFF] = op;
        }
    }

    /// <summary>Types in signatures written as C#-like names: "List`1&lt;int32&gt;", "int32[]".</summary>
    private sealed class SignatureNames : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// Holds no state, so one instance can serve all decoding.
        /// </summary>
        public static readonly SignatureNames Instance = new();

        /// <summary>
        /// Gives the metadata name in lower case, not the C# keyword: Int32 becomes "int32" and
        /// Single becomes "single".
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString().ToLowerInvariant();

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            TypeDefinition type = reader.GetTypeDefinition(handle);
            string name = reader.GetString(type.Name);
            TypeDefinitionHandle outer = type.GetDeclaringType();
            if (!outer.IsNil)
                return GetTypeFromDefinition(reader, outer, rawTypeKind) + "+" + name;
            string ns = reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            TypeReference type = reader.GetTypeReference(handle);
            string name = reader.GetString(type.Name);
            // The scope of a nested type is its enclosing type's reference. Otherwise the scope is
            // left out of the name, so types with equal full names from different assemblies read
            // the same.
            if (type.ResolutionScope.Kind == HandleKind.TypeReference)
                return GetTypeFromReference(reader, (TypeReferenceHandle)type.ResolutionScope, rawTypeKind) + "+" + name;
            string ns = reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string GetSZArrayType(string elementType) => elementType + "[]";

        /// <summary>
        /// Rank 2 gives "int32[,]". Rank 1 has no comma and reads like an ordinary array.
        /// </summary>
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[" + new string(',', shape.Rank - 1) + "]";

        public string GetByReferenceType(string elementType) => elementType + "&";

        public string GetPointerType(string elementType) => elementType + "*";

        public string GetPinnedType(string elementType) => elementType;

        /// <summary>
        /// Custom modifiers are dropped, so a volatile int field reads as plain "int32".
        /// </summary>
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        /// <summary>
        /// Arguments are joined by a comma without a space, which text compared with these names
        /// must match.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
            genericType + "<" + string.Join(",", typeArguments) + ">";

        /// <summary>
        /// Two exclamation marks number a method's own type parameter and one numbers the declaring
        /// type's, as in IL notation, so the two cannot be confused.
        /// </summary>
        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

        /// <summary>
        /// The signature is discarded, so methods that differ only in a function pointer's
        /// parameters get equal text.
        /// </summary>
        public string GetFunctionPointerType(MethodSignature<string> signature) => "method*";
    }
}
