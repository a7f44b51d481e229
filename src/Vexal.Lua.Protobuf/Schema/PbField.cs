namespace Vexal.Lua.Protobuf.Schema;

internal enum FieldLabel { Optional = 1, Required = 2, Repeated = 3 }

/// <summary>One field of a message type (an extension field lives in its extendee like any other).</summary>
internal sealed class PbField
{
    public required string Name { get; init; }
    public required int Number { get; init; }
    public required FieldLabel Label { get; init; }
    /// <summary>The declared type; None when only a type name was given (resolved at link time).</summary>
    public required FieldType DeclaredType { get; init; }
    /// <summary>The message or enum type as the schema names it (fully qualified with a leading dot, or relative to <see cref="Scope"/>); null for scalars.</summary>
    public string? TypeReference { get; init; }
    /// <summary>The full name of the type that declares the field (for an extension, the scope it is declared in).</summary>
    public required string Scope { get; init; }
    /// <summary>Declared in a proto3 file (repeated scalars are then packed unless the schema says otherwise).</summary>
    public bool Proto3Syntax { get; init; }
    /// <summary>The default value as written in the schema, or null.</summary>
    public string? DefaultText { get; init; }
    /// <summary>Index of the oneof in the owning type, or -1.</summary>
    public int OneofIndex { get; init; } = -1;
    /// <summary>A proto3 "optional" field: explicit presence, reported as a member of its synthetic oneof.</summary>
    public bool Proto3Optional { get; init; }
    public bool? PackedOption { get; init; }
    /// <summary>For an extension, the type it extends, named as <see cref="TypeReference"/> is.</summary>
    public string? ExtendeeReference { get; init; }

    /// <summary>The fully qualified type name after linking (the reference as written while it is not loaded).</summary>
    public string? TypeName { get; set; }
    /// <summary>The type after linking (DeclaredType, or Message/Enum when only a name was given).</summary>
    public FieldType Type { get; private set; }
    /// <summary>The message or enum type after linking (an empty stand-in for a message type not loaded yet); null for scalars and enums not loaded.</summary>
    public PbType? Ref { get; private set; }
    public bool Packed { get; private set; }
    /// <summary>Sets what linking decided: the type, the referenced type and the packing.</summary>
    public void Link(FieldType type, PbType? reference, bool packed)
    {
        Type = type;
        Ref = reference;
        Packed = packed;
        WireType = FieldTypes.WireTypeOf(type);
        IsMap = IsRepeated && reference is { Kind: TypeKind.Map };
        IsMessage = type is FieldType.Message or FieldType.Group;
    }

    /// <summary>Position of the field in its type's <see cref="PbType.Fields"/>.</summary>
    public int Index { get; set; }
    /// <summary>Index of the field name in the state's table of Lua name strings.</summary>
    public int KeyId { get; set; }

    /// <summary>The wire type of one value of the field (after linking).</summary>
    public Wire.WireType WireType { get; private set; }
    /// <summary>A map field (after linking): repeated entries of a map-entry type.</summary>
    public bool IsMap { get; private set; }
    /// <summary>A message or group field, whose values are tables.</summary>
    public bool IsMessage { get; private set; }

    public bool IsRepeated => Label == FieldLabel.Repeated;
    /// <summary>Written even when equal to its zero value (oneof members, proto3 optional).</summary>
    public bool HasPresence => OneofIndex >= 0;

    /// <summary>The message type of a message or group field; throws when its type is an enum.</summary>
    public PbType MessageType => Ref is { Kind: not TypeKind.Enum } type ? type
        : throw new PbException($"type '{TypeName}' of field '{Name}' is an enum, not a message");

    /// <summary>The name scripts see for the field's type: the full type name for messages and enums.</summary>
    public string TypeDisplayName => TypeName ?? FieldTypes.Name(Type);
}
