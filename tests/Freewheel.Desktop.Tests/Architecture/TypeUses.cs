/*
 * Finds which types of a compiled assembly use which others by reading its metadata and IL,
 * without loading it for execution. Read opens the file and hands it to a Reader, whose Run visits
 * each type definition in turn. Collect gathers the handles that type names into the shared set
 * _found, through Entity for tokens and SignatureCollector for encoded signatures. Run then folds
 * nested types into their outermost type and keeps the distinct pairs. The set is emptied for each
 * type, and the one collector is pointed at it again before each decode.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Freewheel.Desktop.Tests.Architecture;

/// <summary>One type of an assembly using another type of the same assembly.</summary>
public readonly record struct TypeUse(string FromType, string FromNamespace, string ToType, string ToNamespace)
{
    /// <summary>
    /// Floors.Check puts this text in its problem lines and the architecture tests compare those
    /// lines word for word, so a change of wording here breaks them.
    /// </summary>
    public override string ToString() => $"{FromType} ({FromNamespace}) uses {ToType} ({ToNamespace})";
}

/// <summary>
/// Reads a compiled assembly's metadata: which of its types use which others (base types, interfaces, fields,
/// signatures, locals, attributes and every type, method or field a method body names), and which assemblies and
/// outside types it references. Nested and compiler-made types count as the type they sit in.
/// </summary>
public sealed class TypeUses
{
    /// <summary>
    /// Pairs are distinct and never join a type to itself. They come out of a hash set, so sort
    /// them before relying on an order.
    /// </summary>
    public IReadOnlyList<TypeUse> Uses { get; }
    /// <summary>The names of the assemblies the metadata references.</summary>
    public IReadOnlySet<string> AssemblyReferences { get; }
    /// <summary>Full names of outside types referenced, with the assembly each comes from.</summary>
    public IReadOnlyList<(string Type, string Assembly)> OutsideTypes { get; }

    TypeUses(List<TypeUse> uses, HashSet<string> assemblies, List<(string, string)> outside)
    {
        Uses = uses;
        AssemblyReferences = assemblies;
        OutsideTypes = outside;
    }

    /// <summary>
    /// The result holds only strings, so it outlives the stream and the PEReader closed on return.
    /// A Reader does not: its handles and blobs need both open.
    /// </summary>
    public static TypeUses Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var reader = new Reader(md, pe);
        return reader.Run();
    }

    sealed class Reader(MetadataReader md, PEReader pe)
    {
        /// <summary>
        /// Holds raw handles, nested types included; Run folds them into their outermost types
        /// afterwards.
        /// </summary>
        readonly HashSet<TypeDefinitionHandle> _found = new();
        readonly SignatureCollector _signatures = new();

        public TypeUses Run()
        {
            var uses = new HashSet<TypeUse>();
            foreach (var handle in md.TypeDefinitions)
            {
                // A nested type has an empty namespace in metadata, so the climb to the outermost
                // type must come before the namespace is read. It also charges a lambda's closure
                // class to the type the lambda was written in.
                var from = Outermost(handle);
                var fromNs = Namespace(from);
                if (fromNs.Length == 0) continue; // <Module>, <PrivateImplementationDetails>
                // Without this, the uses of the type before would be charged to this one.
                _found.Clear();
                Collect(handle);
                foreach (var to in _found)
                {
                    var outer = Outermost(to);
                    // Traffic between a type and its nested types, or among those, is not a use.
                    if (outer == from) continue;
                    var toNs = Namespace(outer);
                    if (toNs.Length == 0) continue;
                    uses.Add(new TypeUse(FullName(from), fromNs, FullName(outer), toNs));
                }
            }

            var assemblies = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToHashSet();
            var outside = new List<(string, string)>();
            foreach (var h in md.TypeReferences)
            {
                var tr = md.GetTypeReference(h);
                var scope = tr.ResolutionScope;
                // A nested outside type has its enclosing type as scope and is skipped; the
                // enclosing type has a row of its own that names the assembly.
                if (scope.Kind != HandleKind.AssemblyReference) continue;
                var asm = md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name);
                outside.Add((Join(md.GetString(tr.Namespace), md.GetString(tr.Name)), asm));
            }
            return new TypeUses(uses.ToList(), assemblies, outside);
        }

        void Collect(TypeDefinitionHandle handle)
        {
            var td = md.GetTypeDefinition(handle);
            if (!td.BaseType.IsNil) Entity(td.BaseType);
            foreach (var ih in td.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(ih).Interface);
            Attributes(td.GetCustomAttributes());
            foreach (var gp in td.GetGenericParameters()) GenericParameter(gp);
            foreach (var fh in td.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                f.DecodeSignature(_signatures.Into(_found, md), null);
                Attributes(f.GetCustomAttributes());
            }
            foreach (var ph in td.GetProperties())
            {
                var p = md.GetPropertyDefinition(ph);
                p.DecodeSignature(_signatures.Into(_found, md), null);
                Attributes(p.GetCustomAttributes());
            }
            foreach (var eh in td.GetEvents()) Entity(md.GetEventDefinition(eh).Type);
            // Property and event accessors are methods too, so their bodies are read here.
            foreach (var mh in td.GetMethods()) Method(mh);
        }

        void Method(MethodDefinitionHandle mh)
        {
            var m = md.GetMethodDefinition(mh);
            m.DecodeSignature(_signatures.Into(_found, md), null);
            Attributes(m.GetCustomAttributes());
            foreach (var gp in m.GetGenericParameters()) GenericParameter(gp);
            // Abstract and extern methods have no IL, which shows as address 0; their signatures
            // have been collected by now.
            if (m.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                var sig = md.GetStandaloneSignature(body.LocalSignature);
                sig.DecodeLocalSignature(_signatures.Into(_found, md), null);
            }
            // A body that cannot be decoded stops the whole read and names the method, since
            // skipping it would silently drop its uses. A bad token raises ArgumentException; an
            // unknown opcode or a read past the end raises BadImageFormatException.
            try { Il(body.GetILReader()); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException)
            {
                var type = md.GetTypeDefinition(m.GetDeclaringType());
                throw new InvalidOperationException($"cannot read the body of {md.GetString(type.Namespace)}.{md.GetString(type.Name)}.{md.GetString(m.Name)}", e);
            }
        }

        void GenericParameter(GenericParameterHandle h)
        {
            // A constraint such as `where T : Foo` counts as a use of Foo.
            foreach (var ch in md.GetGenericParameter(h).GetConstraints()) Entity(md.GetGenericParameterConstraint(ch).Type);
        }

        void Attributes(CustomAttributeHandleCollection attributes)
        {
            // The constructor leads to the attribute's type: Entity takes the declaring type of
            // one defined here, or the parent of a member reference.
            foreach (var ah in attributes) Entity(md.GetCustomAttribute(ah).Constructor);
        }

        /// <summary>
        /// Steps through the instructions one by one. Each operand must be skipped by its exact
        /// length, or its bytes would be taken for opcodes and later tokens missed or invented.
        /// </summary>
        void Il(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                int code = il.ReadByte();
                // 0xFE opens a two-byte opcode: the bytes FE 01 become 0xFE01, the form the keys
                // of OperandTypes have.
                if (code == 0xFE) code = 0xFE00 | il.ReadByte();
                if (!OperandTypes.TryGetValue(code, out var operand)) throw new BadImageFormatException($"unknown opcode 0x{code:X}");
                switch (operand)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                    {
                        int targets = il.ReadInt32(); // read before the offset: `Offset += 4 * ReadInt32()` would lose the count's bytes
                        // For a table of four targets the count read above is 4, so 16 more bytes
                        // are passed over and the next opcode follows directly.
                        il.Offset += 4 * targets;
                        break;
                    }
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // The operand is a metadata token, with the table in its high byte and the
                        // row in the rest: 0x02000005 is row 5 of the type definitions.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: il.Offset += 4; break; // branch targets, int32, float32, strings, call-site signatures
                }
            }
        }

        /// <summary>
        /// Resolves a token to type definitions of this assembly, calling itself where one handle
        /// wraps another. A plain TypeReference matches no case and adds nothing, because it points
        /// to another assembly's type.
        /// </summary>
        void Entity(EntityHandle h)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: _found.Add((TypeDefinitionHandle)h); break;
                case HandleKind.TypeSpecification:
                    // Constructed types such as List<Foo> or Foo[] exist only as a signature, so
                    // Foo is found by decoding it.
                    md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(_signatures.Into(_found, md), null);
                    break;
                case HandleKind.MethodDefinition:
                    // Calling Chimney.Height() records Chimney, the type that declares the method.
                    _found.Add(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    _found.Add(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                {
                    var mr = md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent may be a generic instance of a type defined here, or an outside
                    // one. Either way the member's signature can name further types, and methods
                    // and fields need different decoders.
                    Entity(mr.Parent);
                    if (mr.GetKind() == MemberReferenceKind.Method) mr.DecodeMethodSignature(_signatures.Into(_found, md), null);
                    else mr.DecodeFieldSignature(_signatures.Into(_found, md), null);
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // For a call such as Make<Foo>() the method gives the declaring type, and the
                    // specification's signature gives Foo.
                    Entity(ms.Method);
                    ms.DecodeSignature(_signatures.Into(_found, md), null);
                    break;
                }
            }
        }

        TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
        {
            while (true)
            {
                // The declaring type is nil for a top-level type, which ends the climb; a
                // top-level handle is returned unchanged.
                var outer = md.GetTypeDefinition(h).GetDeclaringType();
                if (outer.IsNil) return h;
                h = outer;
            }
        }

        string Namespace(TypeDefinitionHandle h) => md.GetString(md.GetTypeDefinition(h).Namespace);

        string FullName(TypeDefinitionHandle h)
        {
            var td = md.GetTypeDefinition(h);
            return Join(md.GetString(td.Namespace), md.GetString(td.Name));
        }
    }

    static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;

    /// <summary>
    /// Maps each opcode to its operand kind, taken from the runtime's own list. OpCode.Value is a
    /// signed short, so 0xFE01 would widen to -511; the cast through ushort keeps it at 65025, the
    /// key that Il looks up.
    /// </summary>
    static readonly Dictionary<int, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => (int)(ushort)o.Value, o => o.OperandType);

    /// <summary>Records every type definition a signature names; the decoded shape itself is not needed.</summary>
    sealed class SignatureCollector : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// Null until the first Into, which therefore has to come before a decode.
        /// </summary>
        HashSet<TypeDefinitionHandle> _into = null!;
        MetadataReader _md = null!;

        /// <summary>
        /// Returns this same instance, not a copy, so call it right where the decode starts. A
        /// later call redirects the collector for every holder, and concurrent decodes cannot share
        /// it.
        /// </summary>
        public SignatureCollector Into(HashSet<TypeDefinitionHandle> into, MetadataReader md)
        {
            _into = into;
            _md = md;
            return this;
        }

        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // Recording the handle is the real work; the bool returned here and below only
            // satisfies the interface and carries no meaning.
            _into.Add(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            // Decodes the nested signature with this same collector, so its types land in the
            // current set.
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return true;
        }

        /// <summary>
        /// The type lies outside the assembly being read, so there is nothing to record.
        /// </summary>
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => true;
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        /// <summary>
        /// The decoder visits the generic type and its arguments before calling this, so for
        /// List&lt;Foo&gt; the handle of Foo is already recorded. The same goes for the element
        /// types of arrays, pointers and by-reference types.
        /// </summary>
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object? genericContext, int index) => true;
        public bool GetGenericTypeParameter(object? genericContext, int index) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        public bool GetSZArrayType(bool elementType) => true;
    }
}
