namespace Vexal.Lua.Protobuf.Schema;

/// <summary>A type read from a schema, not yet part of a database.</summary>
internal sealed record TypeDefinition(
    string FullName,
    TypeKind Kind,
    bool IsProto3,
    PbField[] Fields,
    string[] OneofNames,
    PbEnumValue[] EnumValues);

/// <summary>Everything one FileDescriptorSet declares.</summary>
internal sealed record SchemaContent(List<TypeDefinition> Types, List<PbField> Extensions);
