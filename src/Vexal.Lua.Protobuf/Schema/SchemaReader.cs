/*
 * Turns serialized descriptors into the flat lists of types and extensions that PbDatabase.Add
 * takes. Parse decodes the bytes, then Read walks each file, with ReadScope and ReadMessage
 * calling each other for nested declarations and passing the enclosing full name down as the
 * scope. Type names inside fields stay as written, because PbDatabase resolves them when it links.
 * The first bad part throws, so a caller of Read never receives partial content.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Vexal.Lua.Protobuf.Schema;

/// <summary>Turns binary FileDescriptorSet data into type definitions, checking what the codec relies on.</summary>
internal static class SchemaReader
{
    /// <summary>Parses the wire data; on malformed data returns null with the 0-based offset where reading stopped.</summary>
    public static FileDescriptorSet? Parse(byte[] data, out long stoppedAt, out string? problem)
    {
        // Declared outside the try so that the catch block can still ask how far reading got.
        var input = new CodedInputStream(data);
        var set = new FileDescriptorSet();
        try
        {
            set.MergeFrom(input);
            stoppedAt = input.Position;
            problem = null;
            return set;
        }
        catch (InvalidProtocolBufferException e)
        {
            stoppedAt = input.Position;
            problem = "malformed descriptor data: " + e.Message;
            return null;
        }
    }

    /// <summary>Reads the types and extensions of a set; throws <see cref="PbException"/> naming the first malformed part.</summary>
    public static SchemaContent Read(FileDescriptorSet set)
    {
        var content = new SchemaContent([], []);
        foreach (var file in set.File)
        {
            // Any other syntax text, including none, counts as not proto3.
            bool proto3 = file.Syntax == "proto3";
            // Package "a.b" gives the scope ".a.b" and its message M becomes ".a.b.M"; without a
            // package the scope stays empty and Qualify still yields ".M".
            string scope = file.Package.Length == 0 ? "" : "." + file.Package;
            CheckQualifiedName(file.Package, $"the package of file '{file.Name}'");
            ReadScope(file.MessageType, file.EnumType, file.Extension, scope, proto3, content);
        }
        return content;
    }

    /// <summary>
    /// Fields get the message's own full name as their scope, so a relative type reference is later
    /// searched from inside the message outwards.
    /// </summary>
    private static void ReadMessage(DescriptorProto message, string scope, bool proto3, SchemaContent content)
    {
        string name = Qualify(scope, message.Name, "message");
        // ToArray runs the checks now and fixes one set of PbField objects; a lazy query would
        // build new ones on each enumeration.
        var fields = message.Field.Select(f => ReadField(f, name, proto3, message.OneofDecl.Count, extension: false)).ToArray();
        var numbers = new HashSet<int>();
        var names = new HashSet<string>();
        foreach (var f in fields)
        {
            if (!numbers.Add(f.Number))
                throw new PbException($"field number {f.Number} is used twice in message '{name}'");
            if (!names.Add(f.Name))
                throw new PbException($"field name '{f.Name}' is used twice in message '{name}'");
        }
        bool isMap = message.Options?.MapEntry == true;
        // Duplicate numbers were refused above, so two fields containing 1 and 2 can be nothing
        // but the key and the value.
        if (isMap && (fields.Length != 2 || !numbers.Contains(1) || !numbers.Contains(2)))
            throw new PbException($"map entry '{name}' must have exactly the fields 1 (key) and 2 (value)");
        var oneofs = message.OneofDecl.Select(o => o.Name).ToArray();
        content.Types.Add(new TypeDefinition(name, isMap ? TypeKind.Map : TypeKind.Message, proto3, fields, oneofs, []));
        // Nested declarations are qualified by this message: Inner inside ".a.Outer" becomes
        // ".a.Outer.Inner".
        ReadScope(message.NestedType, message.EnumType, message.Extension, name, proto3, content);
    }

    /// <summary>Reads what a file or message declares inside it: messages, enums and extensions.</summary>
    private static void ReadScope(IEnumerable<DescriptorProto> messages, IEnumerable<EnumDescriptorProto> enums,
        IEnumerable<FieldDescriptorProto> extensions, string scope, bool proto3, SchemaContent content)
    {
        foreach (var message in messages)
            ReadMessage(message, scope, proto3, content);
        foreach (var e in enums)
            content.Types.Add(ReadEnum(e, scope));
        // With a oneof count of 0, ReadField refuses an extension that carries any oneof index.
        foreach (var ext in extensions)
            content.Extensions.Add(ReadField(ext, scope, proto3, oneofCount: 0, extension: true));
    }

    /// <summary>
    /// Repeated value names or numbers are accepted here; PbType.SetEnumValues lets the first one
    /// win in its lookups.
    /// </summary>
    private static TypeDefinition ReadEnum(EnumDescriptorProto e, string scope)
    {
        string name = Qualify(scope, e.Name, "enum");
        var values = e.Value.Select(v =>
        {
            if (v.Name.Length == 0)
                throw new PbException($"a value of enum '{name}' has no name");
            return new PbEnumValue(v.Name, v.Number);
        }).ToArray();
        return new TypeDefinition(name, TypeKind.Enum, false, [], [], values);
    }

    /// <summary>
    /// Checks one descriptor and copies it. For an extension, the scope is where it is declared,
    /// not the type it extends.
    /// </summary>
    private static PbField ReadField(FieldDescriptorProto f, string scope, bool proto3, int oneofCount, bool extension)
    {
        string where = $"field '{f.Name}' of '{(scope.Length == 0 ? "." : scope)}'";
        if (f.Name.Length == 0)
            throw new PbException($"a field of '{scope}' has no name");
        if (f.Number < 1 || f.Number > Wire.WireFormat.MaxFieldNumber)
            throw new PbException($"{where} has the invalid number {f.Number} (1 to {Wire.WireFormat.MaxFieldNumber} allowed)");
        // A missing label means optional. The checks work on ints because a C# enum variable can
        // hold undeclared numbers.
        int label = f.HasLabel ? (int)f.Label : (int)FieldLabel.Optional;
        if (label is < 1 or > 3)
            throw new PbException($"{where} has the invalid label {label}");
        // A missing type becomes 0 and passes the range check; PbDatabase.LinkField settles on
        // enum or message once the name is resolved.
        int type = f.HasType ? (int)f.Type : 0;
        if (type is < 0 or > 18)
            throw new PbException($"{where} has the invalid type {type}");
        var fieldType = (FieldType)type;
        // These kinds must name a type. For scalars a type name is ignored and TypeReference stays
        // null.
        bool named = fieldType is FieldType.None or FieldType.Message or FieldType.Enum or FieldType.Group;
        if (named && f.TypeName.Length == 0)
            throw new PbException($"{where} needs a type name");
        // With two oneofs declared, indexes 0 and 1 pass and 2 throws, so the index always fits
        // the message's OneofNames.
        if (f.HasOneofIndex && (f.OneofIndex < 0 || f.OneofIndex >= oneofCount))
            throw new PbException($"{where} names the oneof {f.OneofIndex}, which its message does not declare");
        // PbDatabase.AddLocked relies on this when it resolves ExtendeeReference without a null
        // check.
        if (extension && f.Extendee.Length == 0)
            throw new PbException($"extension {where} does not name the type it extends");
        // Null keeps "not given" apart from a written value: an empty default text stays a
        // default, and a null PackedOption lets linking fall back to the file's syntax.
        return new PbField
        {
            Name = f.Name,
            Number = f.Number,
            Label = (FieldLabel)label,
            DeclaredType = fieldType,
            TypeReference = named ? f.TypeName : null,
            Scope = scope,
            Proto3Syntax = proto3,
            DefaultText = f.HasDefaultValue ? f.DefaultValue : null,
            OneofIndex = f.HasOneofIndex ? f.OneofIndex : -1,
            Proto3Optional = f.Proto3Optional,
            PackedOption = f.Options is { HasPacked: true } o ? o.Packed : null,
            ExtendeeReference = extension ? f.Extendee : null,
        };
    }

    /// <summary>
    /// Dots separate scopes, so a message called "B.C" in ".a" would take the same full name as C
    /// nested in B.
    /// </summary>
    private static string Qualify(string scope, string name, string what)
    {
        if (name.Length == 0 || name.Contains('.'))
            throw new PbException($"a {what} in '{(scope.Length == 0 ? "." : scope)}' has the invalid name '{name}'");
        return scope + "." + name;
    }

    private static void CheckQualifiedName(string name, string what)
    {
        // An empty name passes and means no package; "a..b", ".a" and "a." each split into an
        // empty part and throw.
        if (name.Length > 0 && name.Split('.').Any(part => part.Length == 0))
            throw new PbException($"{what} is the invalid name '{name}'");
    }
}
