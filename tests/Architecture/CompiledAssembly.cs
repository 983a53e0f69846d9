/*
 * Lists, for a compiled assembly, its top-level types with their source files and the types their
 * code refers to. Read opens the file and its PDB and hands both to the nested Reader, which walks
 * each type definition and sends every handle it meets to Visit. Visit follows a handle to the
 * types behind it and adds them to _uses, which ReadTypes points at the current top-level type's
 * set beforehand. Signatures take a detour: the metadata decoder calls the Reader back for the
 * types it finds, and those callbacks call Visit again. Nested types are folded into their
 * outermost type, and paths are shortened once all files are known.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Relay.Tests.Architecture;

/// <summary>A type named by its assembly and full name (nested types as Outer/Inner).</summary>
internal readonly record struct TypeName(string Assembly, string FullName)
{
    public override string ToString() => FullName + " [" + Assembly + "]";
}

/// <summary>A top-level type of a compiled assembly, its source files and every type its code names.</summary>
internal sealed class CompiledType(TypeName name)
{
    public TypeName Name { get; } = name;

    /// <summary>Source files relative to the project folder, with '/' separators; empty when the PDB has none.</summary>
    public List<string> Files { get; } = new();

    /// <summary>Types named in signatures, bases, attributes, locals and IL, nested and closure types folded in.</summary>
    public HashSet<TypeName> Uses { get; } = new();

    public override string ToString() => Files.Count == 0 ? Name.ToString() : Name + " (" + string.Join(", ", Files) + ")";
}

/// <summary>
/// Reads what an assembly's code refers to straight from its metadata and portable PDB, without loading it,
/// so a reference the compiler kept is seen even when no test runs the code behind it.
/// </summary>
internal sealed class CompiledAssembly
{
    /// <summary>
    /// Operation codes by their single byte, and below by the second byte of those that start with
    /// 0xFE. Instructions needs them to know how long each operand is.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];
    /// <summary>
    /// Marks the debug records that list a type's documents; TypeDocuments skips records of other
    /// kinds.
    /// </summary>
    private static readonly Guid TypeDocumentsKind = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    static CompiledAssembly()
    {
        // Reflection's own list of operation codes fills both tables, so no operand sizes are kept
        // by hand.
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            var value = (ushort)op.Value;
            if (op.Size == 1)
            {
                OneByte[value] = op;
            }
            else
            {
                // The low byte is the index: ceq has the value 0xFE01 and goes to entry 1.
                TwoByte[value & 0xFF] = op;
            }
        }
    }

    private CompiledAssembly(string name, IReadOnlyList<string> references, IReadOnlyList<CompiledType> types)
    {
        Name = name;
        References = references;
        Types = types;
    }

    public string Name { get; }

    public IReadOnlyList<string> References { get; }

    public IReadOnlyList<CompiledType> Types { get; }

    public static CompiledAssembly Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var name = md.GetString(md.GetAssemblyDefinition().Name);
        // ToList copies the names out now, while the file is still open.
        var references = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();

        // Declared outside the try so that the finally block can release it when reading fails.
        MetadataReaderProvider? pdbProvider = null;
        try
        {
            // The callback returns null for a path with no file, which counts as not found instead
            // of throwing. With no PDB the provider stays null, and the types come back without
            // source files.
            pe.TryOpenAssociatedPortablePdb(path, p => File.Exists(p) ? File.OpenRead(p) : null, out pdbProvider, out _);
            var pdb = pdbProvider?.GetMetadataReader();
            // The types are read in full here, into plain strings and sets, because the metadata
            // readers cannot be used once the PDB provider and the PE reader are disposed.
            var types = new Reader(pe, md, name, pdb).ReadTypes();
            return new CompiledAssembly(name, references, types);
        }
        finally
        {
            pdbProvider?.Dispose();
        }
    }

    /// <summary>Reads the assembly that holds <paramref name="sample"/>, from where it was loaded.</summary>
    public static CompiledAssembly Of(Type sample) => Read(sample.Assembly.Location);

    /// <summary>
    /// As a signature provider it returns a bool that carries no meaning: what counts is that the
    /// decoder calls it for each type in a signature. No generic context is needed, so null is
    /// passed throughout.
    /// </summary>
    private sealed class Reader(PEReader pe, MetadataReader md, string assembly, MetadataReader? pdb) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// The set Visit adds to at the moment. ReadTypes replaces it before each type, so Visit
        /// must not run for a type before that switch.
        /// </summary>
        private HashSet<TypeName> _uses = new();

        public List<CompiledType> ReadTypes()
        {
            var byOuter = new Dictionary<TypeDefinitionHandle, CompiledType>();
            // This table holds nested types as well, closures among them, so several handles can
            // lead to the same outer type.
            foreach (var handle in md.TypeDefinitions)
            {
                var outer = Outermost(handle);
                var typeName = NameOf(outer);
                // The metadata's holder for global members is not a type of the source.
                if (typeName.FullName == "<Module>")
                {
                    continue;
                }

                if (!byOuter.TryGetValue(outer, out var type))
                {
                    type = new CompiledType(typeName);
                    byOuter.Add(outer, type);
                }

                // Must come before ReadType, or the uses would land in the set of the type read
                // before.
                _uses = type.Uses;
                ReadType(handle, type.Files);
            }

            // The common folder depends on all the files, so shortening waits until every type has
            // been read.
            var root = ProjectFolder(byOuter.Values.SelectMany(t => t.Files));
            foreach (var type in byOuter.Values)
            {
                // Each method adds its file, so repeats are common and are removed here. ToList
                // finishes the query before Files is cleared; a lazy query would find the list
                // empty.
                var relative = type.Files.Select(f => f.StartsWith(root, StringComparison.Ordinal) ? f[root.Length..] : f).Distinct().Order(StringComparer.Ordinal).ToList();
                type.Files.Clear();
                type.Files.AddRange(relative);
                // Members of a type, and the types nested in it, refer to it all the time; that is
                // not a dependency.
                type.Uses.Remove(type.Name);
            }

            // Ordinal order makes the result the same on every machine.
            return byOuter.Values.OrderBy(t => t.Name.FullName, StringComparer.Ordinal).ToList();
        }

        /// <summary>
        /// Sends everything the definition names to Visit: base, interfaces, constraints,
        /// attributes and member types. Source files are gathered from the method bodies and then
        /// from the type's own debug record.
        /// </summary>
        private void ReadType(TypeDefinitionHandle handle, List<string> files)
        {
            var def = md.GetTypeDefinition(handle);
            // An interface has no base type; Visit ignores the nil handle.
            Visit(def.BaseType);
            foreach (var i in def.GetInterfaceImplementations())
            {
                Visit(md.GetInterfaceImplementation(i).Interface);
            }

            Generics(def.GetGenericParameters());
            Attributes(def.GetCustomAttributes());
            foreach (var f in def.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The returned bool is dropped, since the decoder's callbacks have already
                // recorded the types.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }

            foreach (var p in def.GetProperties())
            {
                md.GetPropertyDefinition(p).DecodeSignature(this, null);
            }

            foreach (var e in def.GetEvents())
            {
                Visit(md.GetEventDefinition(e).Type);
            }

            foreach (var m in def.GetMethods())
            {
                ReadMethod(m, files);
            }

            if (pdb != null)
            {
                TypeDocuments(handle, files);
            }
        }

        private void ReadMethod(MethodDefinitionHandle handle, List<string> files)
        {
            var method = md.GetMethodDefinition(handle);
            method.DecodeSignature(this, null);
            Generics(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            // A zero address means there is no IL, as for abstract and interface methods. The
            // signature and attributes above have been recorded by then.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // A method without locals has no such signature, and decoding a nil handle would fail.
            if (!body.LocalSignature.IsNil)
            {
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            }

            foreach (var region in body.ExceptionRegions)
            {
                // A finally block has no catch type, so the handle can be nil here too.
                Visit(region.CatchType);
            }

            Instructions(body.GetILReader());
            if (pdb != null)
            {
                var info = pdb.GetMethodDebugInformation(handle.ToDebugInformationHandle());
                // A method whose code lies in one document names it here. One that spans several,
                // or has no sequence points, leaves it nil, and the points are then asked one by
                // one.
                if (!info.Document.IsNil)
                {
                    files.Add(DocumentName(info.Document));
                }
                else
                {
                    foreach (var point in info.GetSequencePoints())
                    {
                        files.Add(DocumentName(point.Document));
                    }
                }
            }
        }

        /// <summary>Types without method bodies (enums, interfaces) name their files in a record of their own.</summary>
        private void TypeDocuments(TypeDefinitionHandle handle, List<string> files)
        {
            foreach (var c in pdb!.GetCustomDebugInformation(handle))
            {
                var info = pdb.GetCustomDebugInformation(c);
                if (pdb.GetGuid(info.Kind) != TypeDocumentsKind)
                {
                    continue;
                }

                // The value is a run of compressed integers, each the row number of a document, so
                // it is read until no bytes remain.
                var blob = pdb.GetBlobReader(info.Value);
                while (blob.RemainingBytes > 0)
                {
                    files.Add(DocumentName(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())));
                }
            }
        }

        /// <summary>
        /// Backslashes become slashes, so that paths from a Windows build can be split and compared
        /// like the others.
        /// </summary>
        private string DocumentName(DocumentHandle handle) => pdb!.GetString(pdb.GetDocument(handle).Name).Replace('\\', '/');

        /// <summary>
        /// Walks the IL one instruction at a time and visits the operands that hold a metadata
        /// token. Each case must move past exactly its operand: one byte too few or too many, and
        /// the rest of the method would be read as the wrong instructions.
        /// </summary>
        private void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                var first = il.ReadByte();
                // 0xFE announces a two-byte code, so the next byte is consumed as well and picks
                // the entry.
                var op = first == 0xFE ? TwoByte[il.ReadByte()] : OneByte[first];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        // Reading the count has already moved past its four bytes; the targets
                        // follow at four bytes each. With 3 targets this skips 12 more.
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // The token holds the table in its top byte and the row in the other
                        // three, which is enough for Visit to tell a type from a field or a
                        // method.
                        Visit(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        // Branch targets, 32-bit numbers, strings and call-site signatures name no type.
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>
        /// The parameters themselves name no type, but a constraint such as "where T : IThing"
        /// does.
        /// </summary>
        private void Generics(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
            {
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                {
                    Visit(md.GetGenericParameterConstraint(c).Type);
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                // The constructor leads Visit to the attribute's type, whether it is defined here
                // or in another assembly.
                Visit(md.GetCustomAttribute(a).Constructor);
            }
        }

        /// <summary>
        /// Follows a handle until it reaches types and adds their names to the current set. Members
        /// lead to the type that declares them, and specifications are decoded so that their parts
        /// come back through the callbacks. Kinds without a case add nothing.
        /// </summary>
        private void Visit(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    // Types of this assembly are recorded by their outermost type, matching the
                    // keys in ReadTypes.
                    _uses.Add(NameOf(Outermost((TypeDefinitionHandle)handle)));
                    break;
                case HandleKind.TypeReference:
                    // A nested type of another assembly keeps its own name, as Outer/Inner.
                    _uses.Add(NameOf((TypeReferenceHandle)handle));
                    break;
                case HandleKind.TypeSpecification:
                    // Constructed types such as List<Foo> arrive here; decoding visits List and
                    // Foo separately.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    Visit(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Visit(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent is the type the member belongs to. The signature below adds the
                    // parameter and return types, which the calling code may name nowhere else.
                    Visit(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        member.DecodeMethodSignature(this, null);
                    }
                    else
                    {
                        member.DecodeFieldSignature(this, null);
                    }

                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // The generic method brings in its declaring type, and the decoding after it
                    // adds the type arguments of this call.
                    Visit(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// Climbs the declaring types: for C inside B inside A it returns A, and a top-level type
        /// returns itself.
        /// </summary>
        private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
        {
            var declaring = md.GetTypeDefinition(handle).GetDeclaringType();
            return declaring.IsNil ? handle : Outermost(declaring);
        }

        /// <summary>
        /// Meant for top-level types, since a nested definition would give its bare name; both
        /// callers pass an outermost handle.
        /// </summary>
        private TypeName NameOf(TypeDefinitionHandle handle)
        {
            var def = md.GetTypeDefinition(handle);
            var ns = md.GetString(def.Namespace);
            var name = md.GetString(def.Name);
            return new TypeName(assembly, ns.Length == 0 ? name : ns + "." + name);
        }

        private TypeName NameOf(TypeReferenceHandle handle)
        {
            var reference = md.GetTypeReference(handle);
            var name = md.GetString(reference.Name);
            var scope = reference.ResolutionScope;
            // For a nested type the scope is the reference to its enclosing type. Recursion builds
            // the name from outside in, so Inner in N.Outer becomes N.Outer/Inner with the
            // assembly of N.Outer.
            if (scope.Kind == HandleKind.TypeReference)
            {
                var outer = NameOf((TypeReferenceHandle)scope);
                return outer with { FullName = outer.FullName + "/" + name };
            }

            var ns = md.GetString(reference.Namespace);
            var full = ns.Length == 0 ? name : ns + "." + name;
            // A scope other than an assembly reference is taken to mean a type of this assembly.
            var owner = scope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name)
                : assembly;
            return new TypeName(owner, full);
        }

        /// <summary>The folder every source file of the project shares (files the build generates included).</summary>
        private static string ProjectFolder(IEnumerable<string> files)
        {
            string? common = null;
            foreach (var file in files)
            {
                // Takes absolute paths alone, starting with a slash or a drive letter such as C:.
                // A relative path would cut the common folder down to nothing.
                if (!file.StartsWith('/') && !(file.Length > 2 && file[1] == ':'))
                {
                    continue;
                }

                // The folder keeps its last slash, so stripping it later leaves no leading one.
                var folder = file[..(file.LastIndexOf('/') + 1)];
                if (common == null)
                {
                    common = folder;
                    continue;
                }

                var n = 0;
                while (n < common.Length && n < folder.Length && common[n] == folder[n])
                {
                    n++;
                }

                // Cuts back to a whole folder name. For /a/src/ and /a/srcgen/ the first 6
                // characters agree, the last slash among them is at index 2, and /a/ remains.
                // Math.Max keeps the start index valid when nothing agrees.
                common = common[..(common.LastIndexOf('/', Math.Max(0, n - 1)) + 1)];
            }

            // Without an absolute path the root is empty, and removing it changes no file name.
            return common ?? "";
        }

        /// <summary>
        /// The decoder calls this for a type of this assembly found in a signature. This is where a
        /// signature feeds the current set.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Visit(handle);
            return true;
        }

        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            Visit(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Visit(handle);
            return true;
        }

        /// <summary>
        /// For arrays, and for the other composed types below, the decoder has already reported the
        /// parts through their own callbacks, so there is nothing left to record.
        /// </summary>
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;

        public bool GetByReferenceType(bool elementType) => true;

        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;

        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;

        /// <summary>
        /// A type parameter stands for no particular type; its constraints are picked up by
        /// Generics.
        /// </summary>
        public bool GetGenericMethodParameter(object? genericContext, int index) => true;

        public bool GetGenericTypeParameter(object? genericContext, int index) => true;

        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;

        public bool GetPinnedType(bool elementType) => true;

        public bool GetPointerType(bool elementType) => true;

        /// <summary>
        /// Primitives such as int are type codes in a signature, without a handle, so they do not
        /// appear among the uses.
        /// </summary>
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;

        public bool GetSZArrayType(bool elementType) => true;
    }
}
