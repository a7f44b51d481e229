/*
 * Walks an assembly's metadata and IL and yields one TypeUse for each naming of a type, duplicates
 * included. Of goes through the types: first what the declaration names, then what MethodUses
 * finds in each method. MethodUses decodes the signature and locals and steps through the IL,
 * handing each metadata token to TokenUses. TokenUses and TypesOf turn tokens into type handles,
 * using SignatureTypes for signatures.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Vantor.Desktop.Tests.CodeRules;

/// <summary>A type named by a method or type of an assembly, with the source file of the one naming it.</summary>
internal readonly record struct TypeUse(string User, string UserSource, EntityHandle Used);

/// <summary>
/// Every type an assembly's code names: each type's base, interfaces and field types, and each method's
/// signature, locals and the types, fields and methods its IL refers to (with their signatures).
/// </summary>
internal static class TypeUses
{
    /// <summary>
    /// Maps each opcode to the kind of operand after it, which tells MethodUses how many bytes to
    /// pass. Keys are the signed 16-bit values, so two-byte opcodes are negative: ceq, 0xFE01, is
    /// -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value, code => code.OperandType);

    /// <summary>
    /// Runs lazily, so the assembly must stay open until the caller has finished enumerating.
    /// </summary>
    public static IEnumerable<TypeUse> Of(CompiledAssembly assembly)
    {
        var md = assembly.Metadata;
        foreach (var typeHandle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(typeHandle);
            var typeName = assembly.NameOf(typeHandle);
            var typeSources = assembly.SourcesOf(typeHandle);
            var declared = new List<EntityHandle>();
            // Interfaces and the module's own pseudo-type have no base type.
            if (!type.BaseType.IsNil)
                declared.AddRange(TypesOf(md, type.BaseType));
            foreach (var implementation in type.GetInterfaceImplementations())
                declared.AddRange(TypesOf(md, md.GetInterfaceImplementation(implementation).Interface));
            foreach (var field in type.GetFields())
                declared.AddRange(md.GetFieldDefinition(field).DecodeSignature(SignatureTypes.Instance, null));
            // A type spread over several source files yields its declared uses once per file,
            // since metadata does not tell which file named them. A type with no known source
            // yields none.
            foreach (var source in typeSources)
            {
                foreach (var used in declared)
                    yield return new TypeUse(typeName, source, used);
            }
            foreach (var methodHandle in type.GetMethods())
            {
                var user = typeName + "." + md.GetString(md.GetMethodDefinition(methodHandle).Name);
                // A method without a body has no source of its own, so it is attributed to the
                // files of its type.
                IReadOnlyList<string> sources = assembly.SourceOf(methodHandle) is { } source ? [source] : typeSources;
                // Collected once, so that the IL is not decoded again for each file.
                var used = MethodUses(assembly, methodHandle).ToList();
                foreach (var file in sources)
                {
                    foreach (var handle in used)
                        yield return new TypeUse(user, file, handle);
                }
            }
        }
    }

    private static IEnumerable<EntityHandle> MethodUses(CompiledAssembly assembly, MethodDefinitionHandle handle)
    {
        var md = assembly.Metadata;
        var method = md.GetMethodDefinition(handle);
        foreach (var type in SignatureTypes.Flatten(method.DecodeSignature(SignatureTypes.Instance, null)))
            yield return type;
        // Address 0 means there is no IL, as for abstract and extern methods; their signature has
        // been reported by now.
        if (method.RelativeVirtualAddress == 0)
            yield break;
        var body = assembly.Image.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(SignatureTypes.Instance, null))
            {
                foreach (var type in local)
                    yield return type;
            }
        }
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            // The byte 0xFE announces a two-byte opcode: 0xFE then 0x01 becomes 0xFE01. A single
            // byte such as 0x2A (ret) is the key as it stands. The cast is unchecked because
            // 0xFE01 exceeds the largest short.
            int first = il.ReadByte();
            var code = first == 0xFE ? unchecked((short)(0xFE00 | il.ReadByte())) : (short)first;
            // Each case must move past exactly its operand; one byte too many or too few and
            // operand bytes would be read as opcodes from there on.
            switch (Operands[code])
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                // A switch holds a 32-bit count and then that many 32-bit targets: with 3 targets,
                // 4 bytes are read and 12 skipped.
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    foreach (var type in TokenUses(md, MetadataTokens.EntityHandle(il.ReadInt32())))
                        yield return type;
                    break;
                default: // a branch target, a 32-bit constant or a string token
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the types behind one IL token: for a field or method, the type that declares it and
    /// the types in its signature. This catches types that the source reaches only through a
    /// member.
    /// </summary>
    private static IEnumerable<EntityHandle> TokenUses(MetadataReader md, EntityHandle token)
    {
        switch (token.Kind)
        {
            case HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification:
                return TypesOf(md, token);
            case HandleKind.FieldDefinition:
                var field = md.GetFieldDefinition((FieldDefinitionHandle)token);
                return [field.GetDeclaringType(), .. field.DecodeSignature(SignatureTypes.Instance, null)];
            case HandleKind.MethodDefinition:
                var method = md.GetMethodDefinition((MethodDefinitionHandle)token);
                return [method.GetDeclaringType(), .. SignatureTypes.Flatten(method.DecodeSignature(SignatureTypes.Instance, null))];
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)token);
                // Fields and methods share this kind of token but encode their signatures
                // differently, so the kind decides which decoder may be used.
                var signature = member.GetKind() == MemberReferenceKind.Method
                    ? SignatureTypes.Flatten(member.DecodeMethodSignature(SignatureTypes.Instance, null))
                    : member.DecodeFieldSignature(SignatureTypes.Instance, null);
                // The parent goes through this method again because it may be a constructed type:
                // for List<Foo>.Add it gives List and Foo.
                return TokenUses(md, member.Parent).Concat(signature);
            case HandleKind.MethodSpecification:
                var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)token);
                // A generic method call counts the uses of the method itself plus its type
                // arguments, so Bar in Make<Bar>() is found.
                return TokenUses(md, instantiation.Method).Concat(instantiation.DecodeSignature(SignatureTypes.Instance, null).SelectMany(argument => argument));
            case HandleKind.StandaloneSignature:
                // This token belongs to calli, a call through a function pointer, which has a
                // signature but no declaring type.
                return SignatureTypes.Flatten(md.GetStandaloneSignature((StandaloneSignatureHandle)token).DecodeMethodSignature(SignatureTypes.Instance, null));
            default:
                return [];
        }
    }

    /// <summary>
    /// A constructed type such as List&lt;Foo&gt; or Foo[] is broken up into the types it names; a
    /// plain definition or reference is returned as it is.
    /// </summary>
    private static ImmutableArray<EntityHandle> TypesOf(MetadataReader md, EntityHandle type) =>
        type.Kind == HandleKind.TypeSpecification
            ? md.GetTypeSpecification((TypeSpecificationHandle)type).DecodeSignature(SignatureTypes.Instance, null)
            : [type];
}
