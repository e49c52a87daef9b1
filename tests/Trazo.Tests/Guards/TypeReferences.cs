/*
 * Builds a map from each outermost type of an assembly to the other outermost types it uses, so a
 * test can check dependencies between namespaces. Read opens the file and the constructor does all
 * the work at once: UsedBy collects handles for one type definition, Body walks the IL of its
 * methods, and Add turns each metadata handle into types of the same assembly. Signatures go
 * through Provider, which drops types from other assemblies. Outermost then folds nested types
 * into the type that holds them.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Trazo.Tests.Guards;

/// <summary>
/// Which types of an assembly each of its own types uses, read from the compiled metadata: base
/// types, interfaces, fields, method signatures and locals, attributes, and every type, method and
/// field that a method body names. Compiler-made types (lambdas, iterators) count as the type
/// they were written in, so an arrow cannot hide in a closure.
/// </summary>
public sealed class TypeReferences
{
    /// <summary>
    /// Maps each opcode's numeric value to the kind of operand that follows it, which tells Body
    /// how many bytes to step over. Two-byte opcodes have negative keys, because their value is a
    /// short starting with 0xFE.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Both readers work only until Read disposes the PEReader, so nothing may use them after
    /// construction. Uses holds plain strings and stays valid.
    /// </summary>
    private readonly MetadataReader _md;
    private readonly PEReader _pe;

    /// <summary>Each outermost type's full name, with the full names of the outermost types it uses.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> Uses { get; }

    private TypeReferences(PEReader pe)
    {
        _pe = pe;
        _md = pe.GetMetadataReader();
        var uses = new Dictionary<string, HashSet<string>>();
        // TypeDefinitions lists nested types too, so several handles can share one outermost name
        // and add to the same set.
        foreach (var handle in _md.TypeDefinitions)
        {
            var from = Outermost(handle);
            // The entry is made before any use is known, so a type that uses nothing still
            // appears, with an empty set.
            if (!uses.TryGetValue(from, out var set)) uses[from] = set = [];
            // Uses inside the same outermost type are dropped, such as a class using its own
            // closure.
            foreach (var used in UsedBy(handle).Select(Outermost)) if (used != from) set.Add(used);
        }
        Uses = uses.ToDictionary(p => p.Key, p => (IReadOnlySet<string>)p.Value);
    }

    public static TypeReferences Read(string assemblyPath)
    {
        // The PEReader owns the file stream and closes it when disposed, which happens after the
        // constructor has filled Uses.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        return new TypeReferences(pe);
    }

    /// <summary>The namespace of a full name made by <see cref="Uses"/>.</summary>
    public static string NamespaceOf(string fullName)
    {
        // "Trazo.Tests.Guards.TypeReferences" gives "Trazo.Tests.Guards"; a name without a dot is
        // in the global namespace and gives "".
        var dot = fullName.LastIndexOf('.');
        return dot < 0 ? "" : fullName[..dot];
    }

    private string Outermost(TypeDefinitionHandle handle)
    {
        // Metadata leaves the namespace of a nested type empty, so the climb to the outermost type
        // must come before the namespace is read.
        var type = _md.GetTypeDefinition(handle);
        while (type.IsNested) type = _md.GetTypeDefinition(type.GetDeclaringType());
        var ns = _md.GetString(type.Namespace);
        var name = _md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Gathers handles with repeats and with nested types as they are; the constructor maps them to
    /// outermost names and the set removes duplicates.
    /// </summary>
    private IEnumerable<TypeDefinitionHandle> UsedBy(TypeDefinitionHandle handle)
    {
        var found = new List<TypeDefinitionHandle>();
        var type = _md.GetTypeDefinition(handle);
        // The base type is nil for an interface, which Add ignores.
        Add(type.BaseType, found);
        foreach (var i in type.GetInterfaceImplementations()) Add(_md.GetInterfaceImplementation(i).Interface, found);
        // An attribute is stored by its constructor, and Add finds the attribute's type from that.
        foreach (var a in type.GetCustomAttributes()) Add(_md.GetCustomAttribute(a).Constructor, found);
        foreach (var f in type.GetFields())
        {
            var field = _md.GetFieldDefinition(f);
            // The null is the generic context. Provider needs none, as it gives nothing for type
            // parameters.
            found.AddRange(field.DecodeSignature(Provider.Instance, null));
            foreach (var a in field.GetCustomAttributes()) Add(_md.GetCustomAttribute(a).Constructor, found);
        }
        // Only the attributes are read here, because a property's type already appears in the
        // signatures of its accessors, which are among the methods below.
        foreach (var p in type.GetProperties())
            foreach (var a in _md.GetPropertyDefinition(p).GetCustomAttributes()) Add(_md.GetCustomAttribute(a).Constructor, found);
        foreach (var m in type.GetMethods())
        {
            var method = _md.GetMethodDefinition(m);
            var signature = method.DecodeSignature(Provider.Instance, null);
            found.AddRange(signature.ReturnType);
            foreach (var p in signature.ParameterTypes) found.AddRange(p);
            foreach (var a in method.GetCustomAttributes()) Add(_md.GetCustomAttribute(a).Constructor, found);
            // An address of zero means the method has no body, as with abstract methods.
            if (method.RelativeVirtualAddress != 0) Body(_pe.GetMethodBody(method.RelativeVirtualAddress), found);
        }
        return found;
    }

    /// <summary>
    /// Adds the types of the locals, then steps through the IL one instruction at a time. Each case
    /// must consume exactly its operand, or the next operand byte would be read as an opcode.
    /// </summary>
    private void Body(MethodBodyBlock body, List<TypeDefinitionHandle> found)
    {
        if (!body.LocalSignature.IsNil)
            foreach (var local in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Provider.Instance, null))
                found.AddRange(local);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. For example, FE 01 (ceq) becomes 0xFE01, which is
            // -511 as a short and matches the key in Operands.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // These operands are four-byte metadata tokens, the only ones that are
                    // followed to a type.
                    Add(MetadataTokens.EntityHandle(il.ReadInt32()), found);
                    break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    // A switch stores a count and then that many four-byte targets: with 3
                    // targets, ReadInt32 takes 4 bytes and this skips 12 more.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                // The kinds left over take four bytes: long branch targets, int and float
                // constants, and string and signature tokens.
                default: il.Offset += 4; break;
            }
        }
    }

    /// <summary>
    /// Resolves a handle to types of this assembly, calling itself for handles that wrap others. A
    /// kind without a case adds nothing, which is how a plain reference to a type in another
    /// assembly drops out.
    /// </summary>
    private void Add(EntityHandle handle, List<TypeDefinitionHandle> found)
    {
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                found.Add((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                // A specification is a constructed type such as List<Foo>: the list comes from
                // another assembly and gives nothing, while Foo is added.
                found.AddRange(_md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(Provider.Instance, null));
                break;
            case HandleKind.MethodDefinition:
                // Only the declaring type is added for a method of this assembly; the types in its
                // signature are counted where that type itself is scanned.
                found.Add(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                found.Add(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                // The parent may be a constructed generic type, so it goes through Add again to
                // reach its type arguments.
                Add(member.Parent, found);
                // Fields and methods share this handle kind but have different signature formats,
                // so the kind must be checked before decoding.
                if (member.GetKind() == MemberReferenceKind.Field) found.AddRange(member.DecodeFieldSignature(Provider.Instance, null));
                else
                {
                    var signature = member.DecodeMethodSignature(Provider.Instance, null);
                    found.AddRange(signature.ReturnType);
                    foreach (var p in signature.ParameterTypes) found.AddRange(p);
                }
                break;
            case HandleKind.MethodSpecification:
                var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A call such as Make<Foo>() names both the generic method and its arguments, so
                // both are collected.
                Add(spec.Method, found);
                foreach (var arg in spec.DecodeSignature(Provider.Instance, null)) found.AddRange(arg);
                break;
        }
    }

    /// <summary>Decodes a signature into the assembly's own types that it names.</summary>
    private sealed class Provider : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        public static readonly Provider Instance = new();
        /// <summary>
        /// An empty array rather than a default one, since a default ImmutableArray throws when
        /// enumerated or extended.
        /// </summary>
        private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        /// <summary>
        /// Decodes the nested signature with this same provider, so its own types come out as they
        /// would at the top level.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned types add no type of their own, so Foo[] gives
        /// the same result as Foo.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// Joins the generic type with its arguments: Dictionary&lt;Foo, List&lt;Bar&gt;&gt; gives
        /// Foo and Bar when only those two belong to the assembly.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        /// <summary>
        /// A type parameter names no concrete type; the real argument is found where the generic is
        /// instantiated.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));
        /// <summary>
        /// Only the type underneath is kept; the modifier is left out.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
