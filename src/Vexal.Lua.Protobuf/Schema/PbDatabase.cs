namespace Vexal.Lua.Protobuf.Schema;

/// <summary>
/// The loaded types of one state, linked by name so that files may be loaded in any order. Changes and
/// lookups by name are locked, so several Lua states (on several threads) may share one database.
/// </summary>
internal sealed class PbDatabase
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, PbType> _types = [];
    /// <summary>Stand-ins for message types that fields name but no loaded file defines yet: empty messages until then.</summary>
    private readonly Dictionary<string, PbType> _missing = [];
    private readonly Dictionary<(string Extendee, int Number), PbField> _extensions = [];
    private readonly Dictionary<string, int> _nameIds = [];
    private readonly List<string> _names = [""];
    private int _nextTypeId = 1;

    /// <summary>Changes whenever types are added, replaced or removed.</summary>
    public int Generation { get; private set; }

    /// <summary>How many field and enum value names there are (ids 1 to NameCount - 1).</summary>
    public int NameCount => Volatile.Read(ref _nameCount);
    private int _nameCount = 1;

    /// <summary>Field, oneof and enum value names by id from <paramref name="first"/> on: the strings the Lua side caches.</summary>
    public string[] NamesFrom(int first)
    {
        lock (_lock)
            return [.. _names.Skip(first)];
    }

    public PbType[] Types
    {
        get
        {
            lock (_lock)
                return [.. _types.Values];
        }
    }

    public PbType? Find(string fullName)
    {
        lock (_lock)
            return _types.GetValueOrDefault(fullName);
    }

    /// <summary>Adds or replaces the given types and extensions, then relinks every type.</summary>
    public void Add(SchemaContent content)
    {
        lock (_lock)
            AddLocked(content);
    }

    private void AddLocked(SchemaContent content)
    {
        foreach (var definition in content.Types)
        {
            if (!_types.TryGetValue(definition.FullName, out var type))
            {
                // A stand-in becomes the type itself, so fields that already point at it keep working.
                if (!_missing.Remove(definition.FullName, out type))
                    type = new PbType(definition.FullName, _nextTypeId++);
                _types[definition.FullName] = type;
            }
            type.Kind = definition.Kind;
            type.IsProto3 = definition.IsProto3;
            type.OneofNames = definition.OneofNames;
            type.DeclaredFields = definition.Fields;
            type.SetEnumValues(definition.EnumValues);
        }
        foreach (var extension in content.Extensions)
        {
            string extendee = Resolve(extension.ExtendeeReference!, extension.Scope) ?? Absolute(extension.ExtendeeReference!);
            _extensions[(extendee, extension.Number)] = extension;
        }
        Link();
    }

    public void Clear()
    {
        lock (_lock)
        {
            _types.Clear();
            _missing.Clear();
            _extensions.Clear();
            Link();
        }
    }

    public bool Remove(string fullName)
    {
        lock (_lock)
        {
            if (!_types.Remove(fullName))
                return false;
            Link();
            return true;
        }
    }

    private int NameId(string name)
    {
        if (_nameIds.TryGetValue(name, out int id))
            return id;
        id = _names.Count;
        _names.Add(name);
        _nameIds[name] = id;
        Volatile.Write(ref _nameCount, _names.Count);
        return id;
    }

    private void Link()
    {
        Generation++;
        var extensionsByType = new Dictionary<string, List<PbField>>();
        foreach (var ((extendee, _), field) in _extensions)
        {
            if (!extensionsByType.TryGetValue(extendee, out var list))
                extensionsByType[extendee] = list = [];
            list.Add(field);
        }
        foreach (var type in _types.Values)
        {
            foreach (var v in type.EnumValues)
                v.KeyId = NameId(v.Name);
            if (type.Kind == TypeKind.Enum)
            {
                type.SetFields([]);
                continue;
            }
            type.OneofKeyIds = [.. type.OneofNames.Select(NameId)];
            var fields = new List<PbField>(type.DeclaredFields);
            if (extensionsByType.TryGetValue(type.FullName, out var extensions))
            {
                var taken = type.DeclaredFields.Select(f => f.Number).ToHashSet();
                fields.AddRange(extensions.Where(e => taken.Add(e.Number)));
            }
            foreach (var field in fields)
                LinkField(field);
            type.SetFields([.. fields]);
        }
    }

    private void LinkField(PbField field)
    {
        field.KeyId = NameId(field.Name);
        var type = field.DeclaredType;
        PbType? reference = null;
        if (field.TypeReference is { } written)
        {
            string? name = Resolve(written, field.Scope);
            field.TypeName = name ?? Absolute(written);
            reference = name is not null ? _types[name]
                : type is FieldType.None or FieldType.Message or FieldType.Group ? Missing(field.TypeName) : null;
            if (type == FieldType.None)
                type = reference is { Kind: TypeKind.Enum } ? FieldType.Enum : FieldType.Message;
        }
        bool packed = field.IsRepeated && FieldTypes.IsPackable(type) && (field.PackedOption ?? field.Proto3Syntax);
        field.Link(type, reference, packed);
    }

    private PbType Missing(string fullName)
    {
        if (!_missing.TryGetValue(fullName, out var type))
            _missing[fullName] = type = new PbType(fullName, _nextTypeId++);
        return type;
    }

    /// <summary>Finds a type named as in a schema: fully qualified (".a.B") or relative to a scope, searched from the innermost scope outwards.</summary>
    private string? Resolve(string reference, string scope)
    {
        if (reference.StartsWith('.'))
            return _types.ContainsKey(reference) ? reference : null;
        for (string s = scope; ; s = s[..s.LastIndexOf('.')])
        {
            string candidate = s + "." + reference;
            if (_types.ContainsKey(candidate))
                return candidate;
            if (s.Length == 0)
                return null;
        }
    }

    private static string Absolute(string reference) => reference.StartsWith('.') ? reference : "." + reference;
}
