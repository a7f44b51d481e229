using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace Vantor.Update.Bench;

/// <summary>
/// A package like the ones the app unpacks: scripts and text that compress well, art that does not.
/// Every fourth entry is incompressible (pictures, sounds); the rest is script-like text. Deterministic.
/// </summary>
internal static class PackageFixture
{
    private static readonly string[] Words =
    [
        "local", "function", "end", "return", "if", "then", "else", "for", "in", "pairs", "self", "nil",
        "true", "false", "UIManager", "GameSelectItem", "OnClick", "SetActive", "transform", "position",
        "require", "table.insert", "string.format", "Network", "HallManager", "LuaStart", "Init", "=", "(", ")",
    ];

    /// <summary>Writes the archive and returns its entry count and the total of its uncompressed bytes.</summary>
    public static (int Entries, long Bytes) Write(string zipPath, int entries, long targetArchiveBytes)
    {
        var random = new Random(20240601);
        long perEntry = targetArchiveBytes / entries;
        long total = 0;
        using var zip = new ZipOutputStream(File.Create(zipPath));
        zip.SetLevel(6);
        for (int i = 0; i < entries; i++)
        {
            bool art = i % 4 == 0;
            // Art is stored about 1:1, text at about 1:4, so both end up near the per-entry share of the archive.
            int size = (int)(art ? perEntry * 2.5 : perEntry * 2.2) + random.Next(-1024, 1024);
            var content = art ? RandomBytes(random, size) : ScriptText(random, size);
            var name = $"{(art ? "Frabels" : "lua/lua64/Logic")}/Module{i / 50:D3}/File{i:D5}{(art ? ".vexal3d" : ".lua")}";
            zip.PutNextEntry(new ZipEntry(name) { DateTime = new DateTime(2024, 6, 1), Size = content.Length });
            zip.Write(content, 0, content.Length);
            zip.CloseEntry();
            total += content.Length;
        }
        return (entries, total);
    }

    private static byte[] RandomBytes(Random random, int size)
    {
        var bytes = new byte[size];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] ScriptText(Random random, int size)
    {
        var text = new StringBuilder(size + 64);
        while (text.Length < size)
        {
            text.Append(Words[random.Next(Words.Length)]).Append(random.Next(8) == 0 ? '\n' : ' ');
            if (random.Next(6) == 0)
                text.Append(random.Next(100000));
        }
        return Encoding.UTF8.GetBytes(text.ToString(0, size));
    }
}
