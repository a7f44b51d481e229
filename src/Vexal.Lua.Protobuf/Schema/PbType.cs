namespace Vexal.Lua.Protobuf.Schema;

internal enum TypeKind { Message, Enum, Map }

/// <summary>
/// A message or enum type. Reloading a type of the same name updates this object in place, so hooks
/// and default tables that belong to it survive; the arrays it publishes are replaced, never mutated.
/// </summary>
internal sealed class PbType(string fullName, int id)
{
    private static readonly PbField?[] s_noFieldsByNumber = [];

    /// <summary>Fully qualified name with the leading dot, e.g. ".pkg.Msg".</summary>
    public string FullName { get; } = fullName;
    public string BaseName { get; } = fullName[(fullName.LastIndexOf('.') + 1)..];
    /// <summary>Unique per state, never reused: the index of the type's hooks and defaults in Lua tables.</summary>
    public int Id { get; } = id;

    public TypeKind Kind { get; set; }
    public bool IsProto3 { get; set; }

    /// <summary>The fields declared in the type itself (without extensions).</summary>
    public PbField[] DeclaredFields { get; set; } = [];
    public string[] OneofNames { get; set; } = [];
    /// <summary>The ids of the oneof names in the state's table of Lua name strings.</summary>
    public int[] OneofKeyIds { get; set; } = [];

    /// <summary>All fields after linking, sorted by number.</summary>
    public PbField[] Fields { get; private set; } = [];
    public Dictionary<string, PbField> FieldsByName { get; private set; } = [];
    /// <summary>The members of each oneof, by oneof index.</summary>
    public PbField[][] OneofMembers { get; private set; } = [];
    private PbField?[] _fieldsByNumber = s_noFieldsByNumber;
    private Dictionary<int, PbField>? _sparseFields;

    public PbEnumValue[] EnumValues { get; set; } = [];
    private Dictionary<int, PbEnumValue> _enumByNumber = [];
    private Dictionary<string, PbEnumValue> _enumByName = [];

    /// <summary>Publishes the linked fields; on a name clash the earlier field in <paramref name="fields"/> wins.</summary>
    public void SetFields(PbField[] fields)
    {
        var byName = new Dictionary<string, PbField>();
        foreach (var f in fields)
            byName.TryAdd(f.Name, f);
        var sorted = fields.OrderBy(f => f.Number).ToArray();
        for (int i = 0; i < sorted.Length; i++)
            sorted[i].Index = i;
        int max = sorted.Length == 0 ? 0 : sorted[^1].Number;
        if (max <= 4096)
        {
            var byNumber = new PbField?[max + 1];
            foreach (var f in sorted)
                byNumber[f.Number] ??= f;
            _fieldsByNumber = byNumber;
            _sparseFields = null;
        }
        else
        {
            _fieldsByNumber = s_noFieldsByNumber;
            _sparseFields = [];
            foreach (var f in sorted)
                _sparseFields.TryAdd(f.Number, f);
        }
        FieldsByName = byName;
        var members = new PbField[OneofNames.Length][];
        for (int i = 0; i < members.Length; i++)
            members[i] = sorted.Where(f => f.OneofIndex == i && f.ExtendeeReference is null).ToArray();
        OneofMembers = members;
        Fields = sorted;
    }

    public PbField? FieldByNumber(int number)
    {
        var dense = _fieldsByNumber;
        if ((uint)number < (uint)dense.Length)
            return dense[number];
        return _sparseFields is { } sparse && sparse.TryGetValue(number, out var f) ? f : null;
    }

    public void SetEnumValues(PbEnumValue[] values)
    {
        EnumValues = values;
        var byNumber = new Dictionary<int, PbEnumValue>();
        foreach (var v in values)
            byNumber.TryAdd(v.Number, v);
        _enumByNumber = byNumber;
        _enumByName = values.GroupBy(v => v.Name).ToDictionary(g => g.Key, g => g.First());
    }

    public PbEnumValue? EnumByNumber(int number) => _enumByNumber.GetValueOrDefault(number);
    public PbEnumValue? EnumByName(string name) => _enumByName.GetValueOrDefault(name);

    /// <summary>Looks a value up by the UTF-8 bytes of its name without making a string for small enums.</summary>
    public PbEnumValue? EnumByName(ReadOnlySpan<byte> name)
    {
        var values = EnumValues;
        if (values.Length > 16)
            return EnumByName(System.Text.Encoding.UTF8.GetString(name));
        foreach (var v in values)
            if (name.SequenceEqual(v.NameBytes))
                return v;
        return null;
    }

    public string KindName => Kind switch { TypeKind.Enum => "enum", TypeKind.Map => "map", _ => "message" };
}

internal sealed class PbEnumValue(string name, int number)
{
    public string Name { get; } = name;
    public byte[] NameBytes { get; } = System.Text.Encoding.UTF8.GetBytes(name);
    public int Number { get; } = number;
    public int KeyId { get; set; }
}
