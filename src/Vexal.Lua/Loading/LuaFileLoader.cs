namespace Vexal.Lua;

/// <summary>
/// The one script loader of the process: every script read (DoFile, require) goes through it.
/// It keeps an ordered search list of patterns, each a full path with one "?" where the script name
/// goes ("/game/lua/?.lua"): the patterns of added folders in the order they were added, then the Lua
/// library's own folders, so that a module an application ships wins over a system module of the same
/// name. Constructing a loader makes it the current one; derive from it and
/// override <see cref="ReadFile"/> to read scripts from elsewhere, or <see cref="Decipher"/> to turn
/// the scrambled ".luac" form into source.
/// </summary>
public class LuaFileLoader
{
    private const string Plain = ".lua";
    private const string Scrambled = ".luac";

    private static LuaFileLoader? s_current;

    /// <summary>The added patterns (the first <see cref="_addedCount"/>), then the library's own.</summary>
    private readonly List<string> _searchPaths = [];
    private int _addedCount;

    public LuaFileLoader()
    {
        s_current = this;
    }

    /// <summary>The loader in use; a plain one is made on first use when none was constructed.</summary>
    public static LuaFileLoader Current => s_current ?? new LuaFileLoader { IsPlain = true };

    /// <summary>True for the loader the binding made itself, which also looks in a "lua" folder beside the program.</summary>
    internal bool IsPlain { get; private init; }

    /// <summary>Whether scripts may be read from asset bundles (off unless a derived loader supports it).</summary>
    public bool BeZip { get; set; }

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Appends a pattern after the other added ones, before the library's own, unless it is on the list already (where it keeps its place).</summary>
    public void AddSearchPattern(string pattern)
    {
        pattern = pattern.Replace('\\', '/');
        if (pattern.Length > 0 && !_searchPaths.Contains(pattern))
            _searchPaths.Insert(_addedCount++, pattern);
    }

    /// <summary>Appends a pattern of the Lua library's own folders; these are searched after every added one.</summary>
    internal void AddLibraryPattern(string pattern)
    {
        pattern = pattern.Replace('\\', '/');
        if (pattern.Length > 0 && !_searchPaths.Contains(pattern))
            _searchPaths.Add(pattern);
    }

    public bool RemoveSearchPattern(string pattern)
    {
        int index = _searchPaths.IndexOf(pattern.Replace('\\', '/'));
        if (index < 0)
            return false;
        _searchPaths.RemoveAt(index);
        if (index < _addedCount)
            _addedCount--;
        return true;
    }

    /// <summary>Adds a folder's "?.lua" and then its "?.luac" pattern; the folder must be a full path.</summary>
    public void AddSearchFolder(string folder)
    {
        folder = NormalizeFolder(folder);
        AddSearchPattern(folder + "?.lua");
        AddSearchPattern(folder + "?.luac");
    }

    public void RemoveSearchFolder(string folder)
    {
        folder = NormalizeFolder(folder);
        RemoveSearchPattern(folder + "?.lua");
        RemoveSearchPattern(folder + "?.luac");
    }

    private static string NormalizeFolder(string folder)
    {
        folder = folder.Replace('\\', '/');
        if (!Path.IsPathFullyQualified(folder))
            throw new ArgumentException(folder + " is not a full path", nameof(folder));
        return folder.EndsWith('/') ? folder : folder + "/";
    }

    /// <summary>
    /// The file for script <paramref name="name"/> with <paramref name="extension"/>: "" for an empty name,
    /// the name itself (plus the extension) for an absolute name, else the first pattern that names an
    /// existing file, else null.
    /// </summary>
    public string? FindFile(string name, string extension)
    {
        if (name.Length == 0)
            return "";
        name = name.Replace('\\', '/');
        if (Path.IsPathRooted(name))
            return name.EndsWith(extension, StringComparison.Ordinal) ? name : name + extension;
        if (name.EndsWith(extension, StringComparison.Ordinal))
            name = name[..^extension.Length];
        foreach (var pattern in _searchPaths)
        {
            if (!pattern.EndsWith(extension, StringComparison.Ordinal))
                continue;
            var path = pattern.Replace("?", name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The paths a lookup of <paramref name="name"/> tries, for "not found" messages: only those of the forms the name may take.</summary>
    public IEnumerable<string> TriedPaths(string name)
    {
        var (stem, forms) = ScriptForms(name.Replace('\\', '/'));
        if (Path.IsPathRooted(stem))
            return forms.Select(form => stem + form);
        return _searchPaths.Where(p => forms.Contains(FormOf(p))).Select(p => p.Replace("?", stem));
    }

    /// <summary>The name without a ".lua" or ".luac" ending, and the forms it may take: the one it names, or both (plain first).</summary>
    protected static (string Stem, string[] Forms) ScriptForms(string name)
    {
        if (name.EndsWith(Scrambled, StringComparison.Ordinal))
            return (name[..^Scrambled.Length], [Scrambled]);
        if (name.EndsWith(Plain, StringComparison.Ordinal))
            return (name[..^Plain.Length], [Plain]);
        return (name, [Plain, Scrambled]);
    }

    /// <summary>The form a pattern matches: ".luac", ".lua", or "" for any other ending.</summary>
    protected static string FormOf(string pattern) =>
        pattern.EndsWith(Scrambled, StringComparison.Ordinal) ? Scrambled
        : pattern.EndsWith(Plain, StringComparison.Ordinal) ? Plain
        : "";

    /// <summary>The script's bytes (its plain form first, then its scrambled form), or null when not found.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        var plain = FindFile(fileName, ".lua");
        if (!string.IsNullOrEmpty(plain) && File.Exists(plain))
            return File.ReadAllBytes(plain);
        var scrambled = FindFile(fileName, ".luac");
        if (!string.IsNullOrEmpty(scrambled) && File.Exists(scrambled))
            return File.ReadAllBytes(scrambled);
        return null;
    }

    /// <summary>Whether the content read for <paramref name="name"/> is in the scrambled form.</summary>
    public virtual bool IsScrambled(string name)
    {
        if (name.EndsWith(".luac", StringComparison.Ordinal))
            return true;
        if (name.EndsWith(".lua", StringComparison.Ordinal))
            return false;
        var plain = FindFile(name, ".lua");
        return plain is null || plain.EndsWith(".luac", StringComparison.Ordinal) || (plain.Length > 0 && !File.Exists(plain));
    }

    /// <summary>Turns scrambled script bytes into source. The base loader has no scrambler and refuses.</summary>
    public virtual byte[] Decipher(byte[] content, string name) =>
        throw new InvalidOperationException($"The script {name} is in the scrambled form, and this loader ({GetType().Name}) cannot decipher it.");

    /// <summary>The chunk for script <paramref name="name"/> ready to load (deciphered when scrambled), or null with the tried paths.</summary>
    public byte[]? ReadChunk(string name, out string notFound)
    {
        var content = ReadFile(name);
        if (content is null)
        {
            notFound = string.Concat(TriedPaths(name).Select(p => $"\n\tno file '{p}'"));
            return null;
        }
        notFound = "";
        return IsScrambled(name) ? Decipher(content, name) : content;
    }
}
