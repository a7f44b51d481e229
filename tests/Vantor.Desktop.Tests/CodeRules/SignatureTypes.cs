/*
 * Supplies the callbacks with which the metadata reader decodes a signature, each returning a flat
 * list of type handles instead of a type tree. The reader works from the inside out: it decodes
 * element types and generic arguments first, then passes their lists to the callback for the
 * enclosing shape. TypeUses passes Instance for every signature it decodes and uses Flatten for
 * those of methods.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace Vantor.Desktop.Tests.CodeRules;

/// <summary>Decodes a signature into the type definitions and references it names (generic arguments, array elements and pointers included).</summary>
internal sealed class SignatureTypes : ISignatureTypeProvider<ImmutableArray<EntityHandle>, object?>
{
    /// <summary>
    /// One instance serves all callers because it holds no state; the generic context is only
    /// handed on, so null will do.
    /// </summary>
    public static readonly SignatureTypes Instance = new();

    /// <summary>
    /// Built-in types such as int, string and object are encoded as codes without a handle, so they
    /// add nothing.
    /// </summary>
    public ImmutableArray<EntityHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];

    public ImmutableArray<EntityHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

    public ImmutableArray<EntityHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [handle];

    /// <summary>
    /// A type specification is itself a signature, so it is decoded with this same provider.
    /// </summary>
    public ImmutableArray<EntityHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    public ImmutableArray<EntityHandle> GetSZArrayType(ImmutableArray<EntityHandle> elementType) => elementType;

    public ImmutableArray<EntityHandle> GetArrayType(ImmutableArray<EntityHandle> elementType, ArrayShape shape) => elementType;

    public ImmutableArray<EntityHandle> GetByReferenceType(ImmutableArray<EntityHandle> elementType) => elementType;

    public ImmutableArray<EntityHandle> GetPointerType(ImmutableArray<EntityHandle> elementType) => elementType;

    public ImmutableArray<EntityHandle> GetPinnedType(ImmutableArray<EntityHandle> elementType) => elementType;

    public ImmutableArray<EntityHandle> GetModifiedType(ImmutableArray<EntityHandle> modifier, ImmutableArray<EntityHandle> unmodifiedType, bool isRequired) => unmodifiedType;

    /// <summary>
    /// Dictionary&lt;string, Foo[]&gt; gives Dictionary and Foo: string adds nothing and the array
    /// passes on its element.
    /// </summary>
    public ImmutableArray<EntityHandle> GetGenericInstantiation(ImmutableArray<EntityHandle> genericType, ImmutableArray<ImmutableArray<EntityHandle>> typeArguments) =>
        genericType.AddRange(typeArguments.SelectMany(argument => argument));

    /// <summary>
    /// A type parameter names no concrete type; the arguments are collected where the generic type
    /// or method is instantiated.
    /// </summary>
    public ImmutableArray<EntityHandle> GetGenericMethodParameter(object? genericContext, int index) => [];

    public ImmutableArray<EntityHandle> GetGenericTypeParameter(object? genericContext, int index) => [];

    public ImmutableArray<EntityHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<EntityHandle>> signature) => Flatten(signature);

    /// <summary>The types of a method signature's return value and parameters.</summary>
    public static ImmutableArray<EntityHandle> Flatten(MethodSignature<ImmutableArray<EntityHandle>> signature) =>
        signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(parameter => parameter));
}
