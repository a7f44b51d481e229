using Vantor.Pack;

namespace Vantor.TestSupport;

/// <summary>A package source folder and a content root in a temporary folder, removed afterwards.</summary>
public sealed class PackageSource : IDisposable
{
    /// <summary>The scramble key of the tests' deployment, the one used unless another is given.</summary>
    public const string Key = "Vx!qT#zr.Lm&Wp?Ke%";

    private readonly string _scrambleKey;
    private readonly TempFolder _folder = new("vantor-pack-test-");

    public PackageSource(string scrambleKey = Key)
    {
        _scrambleKey = scrambleKey;
        Directory.CreateDirectory(Source);
    }

    public string Root => _folder.Path;

    public string Source => _folder.Combine("source");

    public string Content => _folder.Combine("content");

    /// <summary>A 2×2 picture.</summary>
    public static byte[] Png() => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8AAQmDqPwgAAEnICfchVbMlAAAAAElFTkSuQmCC");

    /// <summary>Writes a source file (path below the source folder, "/" separators) and returns its full path.</summary>
    public string Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string path, byte[] content) => TestFiles.Write(Source, path, content);

    /// <summary>A small hall: two scripts, a one-file bundle, a bundle folder whose template shows a picture of the bundle, one plain file.</summary>
    public void WriteSampleHall()
    {
        Write("lua/Main.lua", "print('main')\n");
        Write("lua/Logic/LuaStart.lua", "LuaStart = {}\nfunction LuaStart.Init() end\n");
        Write("bundles/Textures/Icon.png", Png());
        Write("bundles/Frabels/Table.bundle/Logo.png", Png());
        Write("bundles/Frabels/Table.bundle/Table.frabel", """
            {
              "name": "Table",
              "children": [
                { "name": "Logo", "components": [ { "type": "UITexture", "mainTexture": { "$asset": "Logo" } } ] }
              ]
            }
            """);
        Write("files/config/a.json", "{\"a\": 1}");
    }

    public PackageOptions Options(PackageKind kind, int version, bool plain = false) => new()
    {
        Kind = kind,
        Version = version,
        SourceFolder = Source,
        ContentRoot = Content,
        ScrambleKey = _scrambleKey,
        PlainScripts = plain,
    };

    public void Dispose() => _folder.Dispose();
}
