/*
 * Builds a graph of which source folders depend on which by reading compiled metadata, debug
 * symbols and IL, without loading the assembly for execution. Read first has PlaceTypes assign the
 * outermost types to folders, then runs a Collector over each type definition and turns the types
 * it gathered into folder edges. The Collector follows metadata handles through Entity and acts as
 * the signature decoder's provider, so that types buried in arrays or generic arguments reach the
 * same Used set. BothWays then picks the pairs with an edge in each direction, reporting a pair
 * once, under its ordinally smaller name.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Velmor.Tests.Tools;

/// <summary>
/// Which top folder of a project's source uses which, read from the compiled assembly: every type is placed in the
/// folder of its source files (from the debug symbols), and every type it names — in its base type, interfaces,
/// fields, signatures, attributes, locals and the instructions of its method bodies — gives an edge from its folder
/// to the folder of the named type. Nested and compiler-made types count as part of the type they sit in. A
/// constant is copied into the code that reads it, so reading one leaves no trace here.
/// </summary>
internal sealed class FolderDependencies
{
    // The debug-symbol record that lists the source files of a type without method bodies of its own.
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>
    /// Operand kinds by opcode byte, needed by Body to know how many bytes to step over. A null
    /// entry is a byte that no field of OpCodes claims.
    /// </summary>
    private static readonly OperandType?[] OneByte = new OperandType?[256];
    private static readonly OperandType?[] TwoByte = new OperandType?[256];

    static FolderDependencies()
    {
        foreach (var field in typeof(OpCodes).GetFields())
        {
            if (field.GetValue(null) is OpCode code)
            {
                // Value is a signed short, and two-byte opcodes carry 0xFE in the high byte, so
                // they come out negative. As an unsigned number ceq is 0xFE01, and masking with
                // 0xFF gives its index 1 in the second table.
                var value = (ushort)code.Value;
                if (code.Size == 1)
                {
                    OneByte[value] = code.OperandType;
                }
                else
                {
                    TwoByte[value & 0xFF] = code.OperandType;
                }
            }
        }
    }

    private FolderDependencies(IReadOnlyDictionary<(string From, string To), IReadOnlyList<string>> edges, IReadOnlyCollection<string> folders)
    {
        Edges = edges;
        Folders = folders;
    }

    /// <summary>Every folder edge, with the "Type -> Type" uses that make it.</summary>
    public IReadOnlyDictionary<(string From, string To), IReadOnlyList<string>> Edges { get; }

    /// <summary>The folders that hold at least one type.</summary>
    public IReadOnlyCollection<string> Folders { get; }

    /// <summary>Reads the assembly at <paramref name="assemblyPath"/> and its portable debug symbols beside it; folders are the first directory under <paramref name="projectFolderName"/>.</summary>
    public static FolderDependencies Read(string assemblyPath, string projectFolderName)
    {
        using var peStream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(peStream);
        // This reader and the one for the symbols work on memory held by the objects opened here.
        // The result therefore keeps only strings, made before the method returns and disposes
        // them.
        var md = pe.GetMetadataReader();
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        var pdb = pdbProvider.GetMetadataReader();

        // Has to be complete before the loop, because an edge needs the folder of the used type as
        // well as that of the user.
        var folderOf = PlaceTypes(md, pdb, projectFolderName);
        var edges = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var type in md.TypeDefinitions)
        {
            // Nested types come up in this loop as definitions of their own; their uses are
            // credited to the outermost type around them.
            var owner = Outermost(md, type);
            if (!folderOf.TryGetValue(owner, out var from))
            {
                // A type without a folder, such as one from a file at the project's top, makes no
                // edges as a user, and the lookup below drops it as a target too.
                continue;
            }

            var collector = new Collector(md);
            collector.CollectType(type, pe);
            foreach (var used in collector.Used)
            {
                var target = Outermost(md, used);
                // Three uses are left out: of the type itself or its nested types, of a type
                // without a folder, and of a type in the same folder. If A in folder X calls a
                // method of a type nested in B in folder Y, the edge is (X, Y) with the use "A ->
                // B".
                if (target != owner && folderOf.TryGetValue(target, out var to) && to != from)
                {
                    if (!edges.TryGetValue((from, to), out var uses))
                    {
                        // The set folds repeated uses into one, and ordinal order keeps the
                        // listing the same from run to run.
                        edges[(from, to)] = uses = new SortedSet<string>(StringComparer.Ordinal);
                    }

                    uses.Add(Name(md, owner) + " -> " + Name(md, target));
                }
            }
        }

        // Folders are taken from the placed types and not from the edges, so a folder without any
        // dependency is listed too.
        return new FolderDependencies(edges.ToDictionary(e => e.Key, e => (IReadOnlyList<string>)[.. e.Value]), folderOf.Values.Distinct().Order(StringComparer.Ordinal).ToList());
    }

    /// <summary>Folder pairs that use each other.</summary>
    public IEnumerable<(string A, string B)> BothWays() =>
        Edges.Keys.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && Edges.ContainsKey((e.To, e.From))).Select(e => (e.From, e.To));

    private static Dictionary<TypeDefinitionHandle, string> PlaceTypes(MetadataReader md, MetadataReader pdb, string projectFolderName)
    {
        // Votes per outermost type and folder, one for each method with a known document and one
        // for each document in a type's own record. With three votes for X and one for Y the type
        // goes to X; at two each the ordinally first name wins.
        var votes = new Dictionary<TypeDefinitionHandle, Dictionary<string, int>>();

        void Vote(TypeDefinitionHandle type, DocumentHandle document)
        {
            // Methods without a source document and files outside a usable folder cast no vote; a
            // type left with none is missing from the result.
            if (document.IsNil || FolderOf(pdb.GetString(pdb.GetDocument(document).Name), projectFolderName) is not { } folder)
            {
                return;
            }

            var owner = Outermost(md, type);
            if (!votes.TryGetValue(owner, out var counts))
            {
                votes[owner] = counts = [];
            }

            counts[folder] = counts.GetValueOrDefault(folder) + 1;
        }

        foreach (var method in md.MethodDefinitions)
        {
            // Debug rows run parallel to method rows, so the method's handle converts straight
            // into that of its debug information.
            var info = pdb.GetMethodDebugInformation(method.ToDebugInformationHandle());
            var document = info.Document;
            // A method whose code spans several files has no single document; its sequence points
            // name them instead, and the first one decides. If there are no points, the default
            // handle is nil and Vote drops it.
            if (document.IsNil && !info.SequencePointsBlob.IsNil)
            {
                document = info.GetSequencePoints().Select(p => p.Document).FirstOrDefault();
            }

            Vote(md.GetMethodDefinition(method).GetDeclaringType(), document);
        }

        // Types without method bodies, such as interfaces and enums, get no usable vote from the
        // loop above and are placed through these records.
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
            {
                continue;
            }

            var blob = pdb.GetBlobReader(info.Value);
            // The record is a run of compressed integers with no count in front, each the row
            // number of a document, so it is read until the blob is used up.
            while (blob.RemainingBytes > 0)
            {
                Vote((TypeDefinitionHandle)info.Parent, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
            }
        }

        // A type placed in more than one folder (a partial class spread out) goes where most of it is.
        return votes.ToDictionary(v => v.Key, v => v.Value.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).First().Key);
    }

    /// <summary>The first directory under the project folder; null for a file at its top or one the build generated.</summary>
    private static string? FolderOf(string path, string projectFolderName)
    {
        // Symbols keep the paths of the machine that built the assembly, so either kind of slash
        // can occur.
        var parts = path.Replace('\\', '/').Split('/');
        // Takes the last match, so a parent directory with the same name as the project does no
        // harm. "P/X/A.cs" has three parts with P at 0, and 0 + 2 < 3 gives X; "P/A.cs" has two
        // parts, so the file lies at the top and gives null.
        var at = Array.LastIndexOf(parts, projectFolderName);
        if (at < 0 || at + 2 >= parts.Length || parts[at + 1] is "obj" or "bin")
        {
            return null;
        }

        return parts[at + 1];
    }

    /// <summary>
    /// Climbs until a type has no declaring type. Closures and state machines are nested in the
    /// type that wrote them, so they end up there as well.
    /// </summary>
    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle type)
    {
        while (true)
        {
            var outer = md.GetTypeDefinition(type).GetDeclaringType();
            if (outer.IsNil)
            {
                return type;
            }

            type = outer;
        }
    }

    /// <summary>
    /// Meant for outermost types, as Read calls it: in metadata a nested type has an empty
    /// namespace, and its name alone would not tell where it belongs.
    /// </summary>
    private static string Name(MetadataReader md, TypeDefinitionHandle type)
    {
        var definition = md.GetTypeDefinition(type);
        var ns = md.GetString(definition.Namespace);
        var name = md.GetString(definition.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Gathers the assembly's own types that one type definition names.</summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// The real result of the decoding. The bool that the provider methods return only
        /// satisfies the interface and is not read by this class.
        /// </summary>
        public HashSet<TypeDefinitionHandle> Used { get; } = [];

        /// <summary>
        /// Covers one definition and does not descend into nested types, which Read passes in
        /// separately.
        /// </summary>
        public void CollectType(TypeDefinitionHandle handle, PEReader pe)
        {
            var type = md.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
            {
                Entity(md.GetInterfaceImplementation(implementation).Interface);
            }

            Attributes(type.GetCustomAttributes());
            GenericParameters(type.GetGenericParameters());
            foreach (var fieldHandle in type.GetFields())
            {
                var field = md.GetFieldDefinition(fieldHandle);
                // Called for its side effect: the decoder reports each type definition in the
                // signature to GetTypeFromDefinition. The generic context can be null because
                // generic parameters are answered without looking them up.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }

            foreach (var propertyHandle in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(propertyHandle);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }

            foreach (var eventHandle in type.GetEvents())
            {
                var definition = md.GetEventDefinition(eventHandle);
                Entity(definition.Type);
                Attributes(definition.GetCustomAttributes());
            }

            foreach (var methodHandle in type.GetMethods())
            {
                var method = md.GetMethodDefinition(methodHandle);
                method.DecodeSignature(this, null);
                Attributes(method.GetCustomAttributes());
                GenericParameters(method.GetGenericParameters());
                foreach (var parameter in method.GetParameters())
                {
                    Attributes(md.GetParameter(parameter).GetCustomAttributes());
                }

                // Abstract and extern methods have address 0 and no IL to read.
                if (method.RelativeVirtualAddress != 0)
                {
                    Body(pe.GetMethodBody(method.RelativeVirtualAddress));
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
            {
                // An attribute is stored as a reference to its constructor, from which Entity gets
                // to the attribute type.
                Entity(md.GetCustomAttribute(attribute).Constructor);
            }
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var parameter in parameters)
            {
                foreach (var constraint in md.GetGenericParameter(parameter).GetConstraints())
                {
                    Entity(md.GetGenericParameterConstraint(constraint).Type);
                }
            }
        }

        private void Body(MethodBodyBlock body)
        {
            // A nil signature means that the method declares no locals.
            if (!body.LocalSignature.IsNil)
            {
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            }

            foreach (var region in body.ExceptionRegions)
            {
                // Only typed catch clauses have a catch type; for finally, fault and filter
                // regions the handle is nil and Entity ignores it.
                Entity(region.CatchType);
            }

            var il = body.GetILReader();
            // IL has no separators, so each step must consume exactly one opcode and its operand;
            // one byte too many or too few and the rest would be read as the wrong instructions. A
            // call, for example, is one opcode byte and a four-byte token.
            while (il.RemainingBytes > 0)
            {
                int code = il.ReadByte();
                OperandType? operand;
                // 0xFE is only the prefix of a two-byte opcode. It is tested before the first
                // table is used, as the byte after it selects the instruction.
                if (code == 0xFE)
                {
                    operand = TwoByte[il.ReadByte()];
                }
                else
                {
                    operand = OneByte[code];
                }

                switch (operand)
                {
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        // The operand is a metadata token for a field, method or type, which is
                        // what makes an instruction a use.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        // A switch holds a count and then that many four-byte targets. With three
                        // targets, 4 bytes are read for the count and 12 are skipped.
                        il.Offset += targets * 4;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        // The short forms, such as br.s, ldc.i4.s and ldloc.s, have a one-byte
                        // operand.
                        il.Offset += 1;
                        break;
                    case OperandType.InlineNone:
                        break;
                    case null:
                        // Without a known operand size the next instruction cannot be found, so
                        // reading stops here instead of producing false edges. The offset given
                        // lies just after the opcode.
                        throw new InvalidDataException($"unknown instruction 0x{code:X2} at {il.Offset}");
                    default:
                        // Branch targets, 32-bit numbers and floats, strings, call-site signatures: four bytes.
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>
        /// Brings each kind of handle down to type definitions of this assembly. Kinds without a
        /// case, such as a reference to a type in another assembly, are passed over, since they
        /// have no folder here.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Used.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as a list of A: the list itself lies outside, but
                    // decoding the signature still finds A.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    // Using a member counts as using the type that declares it.
                    Used.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Used.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    // Refers to a member of another assembly or of a constructed generic type. The
                    // parent leads to the type, and the signature may name further types of this
                    // assembly.
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    // Field and method signatures have different layouts, so the kind must be
                    // known before decoding.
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
                    // A call to a generic method with its type arguments: the method gives the
                    // declaring type, the signature gives the arguments.
                    var specification = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(specification.Method);
                    specification.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The callback through which signatures add to Used. Add returns false for a type already
        /// present, which changes nothing for the decoder.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Used.Add(handle);

        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => false;

        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            // Decodes the nested specification with the same provider, so its types land in the
            // same set.
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return false;
        }

        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;

        /// <summary>
        /// The decoder works from the inside out: for an array of A it has already reported A
        /// before it asks for the array. The same holds for the other wrappers below, so they have
        /// nothing to add.
        /// </summary>
        public bool GetSZArrayType(bool elementType) => false;

        public bool GetArrayType(bool elementType, ArrayShape shape) => false;

        public bool GetByReferenceType(bool elementType) => false;

        public bool GetPointerType(bool elementType) => false;

        public bool GetPinnedType(bool elementType) => false;

        /// <summary>
        /// The generic type and its arguments were each decoded before this call, so a dictionary
        /// from string to A has already recorded A.
        /// </summary>
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;

        /// <summary>
        /// A type parameter names no concrete type; its constraints are gathered from the metadata
        /// by GenericParameters.
        /// </summary>
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;

        public bool GetGenericMethodParameter(object? genericContext, int index) => false;

        /// <summary>
        /// Return and parameter types of the pointed-to signature have already passed through this
        /// provider.
        /// </summary>
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;

        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;

        public bool GetTypeFromSerializedName(string name) => false;
    }
}
