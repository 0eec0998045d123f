/*
 * Reads a compiled assembly's metadata and IL as data, without loading it for execution, and maps
 * each outermost type to the type names it mentions. Read walks the type definitions, picks the
 * set of the outermost type and lets Scan.Type fill it. From there Method, Generics, Attributes
 * and Code add to that same set, and Names turns any metadata handle into type names. Scan is also
 * the signature provider: the metadata decoder calls back its Get methods, which return flat name
 * arrays, so a decoded signature is simply the list of names in it.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Wriggle.Tests.Engine;

/// <summary>
/// Every type each type of an assembly uses, read from its metadata: base type, interfaces, generic
/// constraints, attributes, the signatures of its fields, methods, properties and events, its methods'
/// locals, and every type, field and method their code names. Nested types (closures, iterators) count
/// for the type they sit in. Names are "Namespace.Type" ("Namespace.Outer/Inner" for nested ones).
/// </summary>
public static class TypeUses
{
    /// <summary>
    /// Nothing is filtered: a set can hold the type's own name, its nested types and types from
    /// referenced assemblies. Callers must pick out what they care about.
    /// </summary>
    public static Dictionary<string, HashSet<string>> Read(string assemblyPath)
    {
        // The reader owns the stream, so disposing it closes the file. The metadata reader works
        // only while it is open, which is why names are copied into strings before returning.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        var scan = new Scan(pe, md);
        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var h in md.TypeDefinitions)
        {
            // Climbs from a type to the one that encloses it until there is none: for A/B/C it
            // goes from C to B to A.
            var outer = h;
            while (md.GetTypeDefinition(outer).GetDeclaringType() is { IsNil: false } d) outer = d;
            // Nested types share the set of their outermost type, created by whichever of them
            // comes first.
            var into = uses.TryGetValue(scan.NameOf(outer), out var set) ? set : uses[scan.NameOf(outer)] = [];
            // Scans the type itself, not the outer one; nested types have rows of their own here,
            // so each is scanned once.
            scan.Type(h, into);
        }
        return uses;
    }

    /// <summary>
    /// A type is represented by the array of names it contributes. The generic context is passed as
    /// null because type parameters contribute no names.
    /// </summary>
    sealed class Scan(PEReader pe, MetadataReader md) : ISignatureTypeProvider<string[], object?>
    {
        /// <summary>
        /// Maps each opcode to the kind of operand after it, which tells Code how many bytes to
        /// skip. The values are signed shorts, so two-byte opcodes have negative keys.
        /// </summary>
        static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// Only the outermost type carries the namespace in metadata, so a nested name is built by
        /// recursion: Inner within N.Outer gives "N.Outer/Inner".
        /// </summary>
        public string NameOf(TypeDefinitionHandle h)
        {
            var t = md.GetTypeDefinition(h);
            var d = t.GetDeclaringType();
            string name = md.GetString(t.Name);
            if (!d.IsNil) return NameOf(d) + "/" + name;
            string ns = md.GetString(t.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        /// <summary>
        /// A nested reference has its enclosing type as resolution scope. Any other scope ends the
        /// recursion and is left out of the name, so the result matches the form used for
        /// definitions.
        /// </summary>
        string NameOf(TypeReferenceHandle h)
        {
            var t = md.GetTypeReference(h);
            string name = md.GetString(t.Name);
            if (t.ResolutionScope.Kind == HandleKind.TypeReference) return NameOf((TypeReferenceHandle)t.ResolutionScope) + "/" + name;
            string ns = md.GetString(t.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        public void Type(TypeDefinitionHandle h, HashSet<string> into)
        {
            var t = md.GetTypeDefinition(h);
            // Interfaces and the module's own pseudo-type have no base type.
            if (!t.BaseType.IsNil) into.UnionWith(Names(t.BaseType));
            foreach (var i in t.GetInterfaceImplementations()) into.UnionWith(Names(md.GetInterfaceImplementation(i).Interface));
            Generics(t.GetGenericParameters(), into);
            Attributes(t.GetCustomAttributes(), into);
            foreach (var f in t.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                into.UnionWith(field.DecodeSignature(this, null));
                Attributes(field.GetCustomAttributes(), into);
            }
            // Property and event accessors are ordinary methods, so their bodies are covered here.
            foreach (var m in t.GetMethods()) Method(m, into);
            foreach (var p in t.GetProperties()) Signature(md.GetPropertyDefinition(p).DecodeSignature(this, null), into);
            foreach (var e in t.GetEvents()) into.UnionWith(Names(md.GetEventDefinition(e).Type));
        }

        void Method(MethodDefinitionHandle h, HashSet<string> into)
        {
            var m = md.GetMethodDefinition(h);
            Signature(m.DecodeSignature(this, null), into);
            Generics(m.GetGenericParameters(), into);
            Attributes(m.GetCustomAttributes(), into);
            foreach (var p in m.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes(), into);
            // Abstract, interface and extern methods have no IL body to read.
            if (m.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null)) into.UnionWith(local);
            Code(body.GetILBytes() ?? [], into);
        }

        /// <summary>The tokens the code names: types, fields, methods (with their declaring types and signatures), call sites.</summary>
        void Code(byte[] il, HashSet<string> into)
        {
            // Each pass must advance by exactly one opcode and its operand; a wrong length would
            // make operand bytes read as opcodes.
            for (int i = 0; i < il.Length;)
            {
                short code = il[i++];
                // 0xFE starts a two-byte opcode. FE 01 becomes 0xFE01, which wraps to -511, the
                // key the table holds.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il[i++]));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                    // A switch holds a 4-byte count and then one 4-byte target per case, so three
                    // cases take 16 bytes.
                    case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                        // The operand is a 4-byte metadata token whose top byte names its table;
                        // that gives the handle kind Names switches on.
                        into.UnionWith(Names(MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i))));
                        i += 4;
                        break;
                    default: i += 4; break; // branch targets, 32-bit numbers, strings
                }
            }
        }

        void Signature(MethodSignature<string[]> s, HashSet<string> into)
        {
            into.UnionWith(s.ReturnType);
            foreach (var p in s.ParameterTypes) into.UnionWith(p);
        }

        void Generics(GenericParameterHandleCollection ps, HashSet<string> into)
        {
            foreach (var p in ps)
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    into.UnionWith(Names(md.GetGenericParameterConstraint(c).Type));
        }

        /// <summary>
        /// An attribute is known by its constructor, so this yields the attribute type and the
        /// constructor's parameter types.
        /// </summary>
        void Attributes(CustomAttributeHandleCollection attrs, HashSet<string> into)
        {
            foreach (var a in attrs) into.UnionWith(Names(md.GetCustomAttribute(a).Constructor));
        }

        /// <summary>
        /// Repeats are fine, since callers add the result to a set. Handle kinds without a case
        /// give no names.
        /// </summary>
        IEnumerable<string> Names(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: return [NameOf((TypeDefinitionHandle)h)];
                case HandleKind.TypeReference: return [NameOf((TypeReferenceHandle)h)];
                // Constructed types such as arrays and generic instantiations: a List of Foo gives
                // both List and Foo.
                case HandleKind.TypeSpecification: return md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                case HandleKind.FieldDefinition:
                {
                    var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    return [NameOf(f.GetDeclaringType()), .. f.DecodeSignature(this, null)];
                }
                case HandleKind.MethodDefinition:
                {
                    var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    var s = m.DecodeSignature(this, null);
                    return [NameOf(m.GetDeclaringType()), .. s.ReturnType, .. s.ParameterTypes.SelectMany(p => p)];
                }
                case HandleKind.MemberReference:
                {
                    var r = md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent is normally the declaring type, possibly a constructed one. A
                    // method definition (a vararg call) or a module as parent adds nothing here.
                    var parent = r.Parent.Kind == HandleKind.MethodDefinition || r.Parent.Kind == HandleKind.ModuleReference ? [] : Names(r.Parent);
                    // Fields and methods share this handle kind but have different signature
                    // formats, so the kind must be checked before decoding.
                    if (r.GetKind() == MemberReferenceKind.Field) return [.. parent, .. r.DecodeFieldSignature(this, null)];
                    var s = r.DecodeMethodSignature(this, null);
                    return [.. parent, .. s.ReturnType, .. s.ParameterTypes.SelectMany(p => p)];
                }
                case HandleKind.MethodSpecification:
                {
                    var m = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A call to a generic method adds its type arguments to the names of the
                    // method itself.
                    return [.. Names(m.Method), .. m.DecodeSignature(this, null).SelectMany(a => a)];
                }
                case HandleKind.StandaloneSignature:
                {
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                    // Holds either a list of locals or the signature of an indirect call, and each
                    // needs its own decoder.
                    if (sig.GetKind() == StandaloneSignatureKind.LocalVariables) return sig.DecodeLocalSignature(this, null).SelectMany(l => l);
                    var s = sig.DecodeMethodSignature(this, null);
                    return [.. s.ReturnType, .. s.ParameterTypes.SelectMany(p => p)];
                }
                default: return [];
            }
        }

        /// <summary>
        /// Built-in types such as int, string and object leave no name when they appear in a
        /// signature.
        /// </summary>
        public string[] GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        public string[] GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [NameOf(handle)];
        public string[] GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [NameOf(handle)];
        public string[] GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        /// <summary>
        /// Arrays, references, pointers and pinned types count as their element type, so a jagged
        /// array of Foo gives just Foo.
        /// </summary>
        public string[] GetSZArrayType(string[] elementType) => elementType;
        public string[] GetArrayType(string[] elementType, ArrayShape shape) => elementType;
        public string[] GetByReferenceType(string[] elementType) => elementType;
        public string[] GetPointerType(string[] elementType) => elementType;
        public string[] GetPinnedType(string[] elementType) => elementType;
        public string[] GetGenericInstantiation(string[] genericType, System.Collections.Immutable.ImmutableArray<string[]> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(a => a)];
        /// <summary>
        /// A type parameter has no name of its own; its constraints are collected by Generics.
        /// </summary>
        public string[] GetGenericMethodParameter(object? genericContext, int index) => [];
        public string[] GetGenericTypeParameter(object? genericContext, int index) => [];
        public string[] GetFunctionPointerType(MethodSignature<string[]> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];
        /// <summary>
        /// The modifier is dropped, so marker types such as the one on init-only setters do not
        /// show up as uses.
        /// </summary>
        public string[] GetModifiedType(string[] modifier, string[] unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
