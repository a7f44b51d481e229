/*
 * Loads assets from scripts, both from files in the resources folder and from a bundle opened
 * asynchronously. C# first writes the source files, then Lua loads them by a path without
 * extension and a class table that selects the asset type. The bundle test runs as a coroutine, so
 * C# must keep the engine running until the script publishes its result in a global.
 */
namespace Vexal.Lua.Tests.Facilities;

/// <summary>Packaged resources and bundles loaded by scripts, with the asset type given as a class table.</summary>
public sealed class AssetTests : ScriptFixture
{
    /// <summary>
    /// The folder is created here because File.WriteAllText and its relatives do not create missing
    /// directories.
    /// </summary>
    private string ResourceFile(string relative)
    {
        var path = Path.Combine(Application.ResourcesPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    [Fact]
    public void Resources_load_each_asset_type_by_class_table()
    {
        // The accented letter takes two bytes in UTF-8, so a wrong decoding would change the text.
        File.WriteAllText(ResourceFile("Text/hello.txt"), "héllo");
        var image = new Texture2D(2, 1);
        image.SetPixel(1, 0, new Color32(10, 20, 30, 255));
        image.Apply();
        File.WriteAllBytes(ResourceFile("Art/dot.png"), image.EncodeToPNG());
        File.WriteAllBytes(ResourceFile("Sound/beep.wav"), WavWriter.Write(new float[441], channels: 1, frequency: 22050, formatTag: 1, bits: 16));
        // File.Copy throws if the source is missing, so this test needs the DejaVu Sans font
        // installed at that path.
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", ResourceFile("Fonts/sans.ttf"));

        // Asking for the wrong type or an unknown path must give nil, not an error. The pixel set
        // at (1, 0) comes back with G = 20 after going through PNG.
        var r = Lua.DoString("""
            local R = Vexal.Resources
            local text = R.Load("Text/hello", Vexal.TextAsset)
            local texture = R.Load("Art/dot", Vexal.Texture2D)
            local clip = R.Load("Sound/beep", Vexal.AudioClip)
            local font = R.Load("Fonts/sans", Vexal.Font)
            local pixel = texture:GetPixel(1, 0)
            return text.Text, texture.Width, pixel.G, clip.Frequency, clip.Samples, font ~= nil,
              R.Load("Text/hello", Vexal.Texture2D) == nil, R.Load("Text/nothing") == nil
            """);
        Assert.Equal(new object?[] { "héllo", 2.0, 20.0, 22050.0, 441.0, true, true, true }, r);
    }

    [Fact]
    public void A_bundle_opens_asynchronously_and_gives_its_assets_by_type()
    {
        var path = Path.Combine(DataDir, "greetings.vexal3d");
        new AssetBundleBuilder("greetings").AddText("hello", "hi there").WriteToFile(path);
        Lua.SetGlobal("path", path);
        // Each Yield waits for its request before the result is read. The results are stored as
        // plain strings and booleans before Unload(true), so they do not depend on assets the
        // bundle releases.
        Lua.DoString("""
            StartCoroutine(function()
              local request = Vexal.AssetBundle.LoadFromFileAsync(path)
              Yield(request)
              local bundle = request.AssetBundle
              local asset = bundle:LoadAssetAsync("hello", Vexal.TextAsset)
              Yield(asset)
              done = {
                text = bundle:LoadAsset("hello", Vexal.TextAsset).Text,
                async = asset.Asset.Text,
                names = bundle:GetAllAssetNames()[0],
                has = bundle:Contains("hello"),
                wrongType = bundle:LoadAsset("hello", Vexal.Texture2D) == nil,
              }
              bundle:Unload(true)
            end)
            """);
        // The name must match the global that the coroutine assigns at its end; until then the
        // table does not exist.
        var done = RunUntilSet("done");
        Assert.Equal("hi there", done["text"]);
        Assert.Equal("hi there", done["async"]);
        Assert.Equal("hello", done["names"]);
        Assert.Equal(true, done["has"]);
        Assert.Equal(true, done["wrongType"]);
    }
}
