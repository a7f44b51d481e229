namespace Vantor.Pack.Tests;

/// <summary>A package source folder and a content root in a temporary folder, removed afterwards.</summary>
public sealed class PackageSource : IDisposable
{
    public const string Key = "Vx!qT#zr.Lm&Wp?Ke%";

    public PackageSource()
    {
        Root = Directory.CreateTempSubdirectory("vantor-pack-test-").FullName;
        Directory.CreateDirectory(Source);
    }

    public string Root { get; }

    public string Source => Path.Combine(Root, "source");

    public string Content => Path.Combine(Root, "content");

    /// <summary>A 2×2 picture.</summary>
    public static byte[] Png() => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8AAQmDqPwgAAEnICfchVbMlAAAAAElFTkSuQmCC");

    /// <summary>Writes a source file (path below the source folder, "/" separators) and returns its full path.</summary>
    public string Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string path, byte[] content)
    {
        var full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        return full;
    }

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
        ScrambleKey = Key,
        PlainScripts = plain,
    };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
