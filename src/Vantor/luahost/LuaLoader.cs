using Mp3Tools;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// The app's script loader. A script N is N.lua (plain) or N.luac (enciphered) in one of the folders of
/// the search list. Patterns are tried in list order, and each folder contributes its ".lua" pattern
/// before its ".luac" one: an earlier folder wins, and within a folder the plain form wins. A name that
/// carries an extension only matches files of that form. Scripts are never read from asset bundles.
/// </summary>
public sealed class LuaLoader : LuaFileLoader
{
    private const string Plain = ".lua";
    private const string Scrambled = ".luac";

    public LuaLoader()
    {
        BeZip = false;
    }

    public override byte[]? ReadFile(string fileName) =>
        Locate(fileName) is { } path ? File.ReadAllBytes(path) : null;

    public override bool IsScrambled(string name) =>
        name.EndsWith(Scrambled, StringComparison.Ordinal)
        || (!name.EndsWith(Plain, StringComparison.Ordinal) && Locate(name)?.EndsWith(Scrambled, StringComparison.Ordinal) != false);

    /// <exception cref="InvalidDataException">The file is empty, or deciphers to a length out of range (wrong key or damaged file).</exception>
    public override byte[] Decipher(byte[] content, string name)
    {
        // An empty scrambled file is a damaged one: run as an empty chunk, it would hide the damage.
        if (content.Length == 0)
            throw new InvalidDataException($"The scrambled script {ScriptForms(name).Stem}{Scrambled} is empty: the package holds a damaged file. Update or reinstall the package.");
        return Mp3.DecodeMp(content);
    }

    /// <summary>The existing file that holds script <paramref name="name"/>, or null.</summary>
    public string? Locate(string name)
    {
        if (name.Length == 0)
            return null;
        name = name.Replace('\\', '/');
        var (stem, forms) = ScriptForms(name);
        if (Path.IsPathRooted(name))
            return forms.Select(form => stem + form).FirstOrDefault(File.Exists);
        foreach (var pattern in SearchPaths)
        {
            if (!forms.Contains(FormOf(pattern)))
                continue;
            var path = pattern.Replace("?", stem);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
