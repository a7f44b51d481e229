/*
 * Checks Resources.Load against real files. Each test writes bytes under the engine's resources
 * folder through WriteResource, loads them back by a path without extension, and then looks at the
 * object returned, its identity in the cache, or the problems logged. A LogCapture has to be open
 * before the loads whose messages are checked. The last two tests write JSON templates that name
 * ResourceTestHolder, so they cover references between assets as well as single files.
 */
namespace Vexal.Tests.Assets;

/// <summary>
/// Templates find this class by the "type" string and fill its fields by key, so renaming the class
/// or a field means changing the JSON in the tests below too.
/// </summary>
public sealed class ResourceTestHolder : Component
{
    public Texture2D? Picture;
    public string Caption = "";
    /// <summary>
    /// Lets a template refer to another template, or to itself, which is how the loop case is
    /// built.
    /// </summary>
    public Scenode? Inner;
}

public sealed class ResourcesTests : EngineTest
{
    /// <summary>
    /// These bytes are enough for the loader to return a Font, whereas the words "plain text" in a
    /// .ttf file are rejected further down.
    /// </summary>
    private static readonly byte[] s_fontHeader = [0, 1, 0, 0, 0, 9, 0, 0x80];

    private string ResourcesDir => Application.ResourcesPath;

    private void WriteResource(string relative, byte[] content)
    {
        var file = Path.Combine(ResourcesDir, relative);
        // File.WriteAllBytes does not create folders, so a nested path such as
        // "Config/settings.json" needs its parent made first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content);
    }

    private void WriteResource(string relative, string text) => WriteResource(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// All six pixels of the 3×2 picture share one colour, so a test can check any pixel; the
    /// repeat count must stay equal to width times height.
    /// </summary>
    private static byte[] Png(Color32 color)
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixels32(Enumerable.Repeat(color, 6).ToArray());
        return texture.EncodeToPNG();
    }

    [Theory]
    [InlineData("ProjectName.txt", "ProjectName", typeof(TextAsset))]
    [InlineData("Config/settings.json", "Config/settings", typeof(TextAsset))]
    [InlineData("Data/table.csv", "Data/table", typeof(TextAsset))]
    [InlineData("Brand/LoginLogo.png", "Brand/LoginLogo", typeof(Texture2D))]
    [InlineData("Brand/Photo.jpeg", "Brand/Photo", typeof(Texture2D))]
    [InlineData("Sound/click.wav", "Sound/click", typeof(AudioClip))]
    [InlineData("Fonts/Main.otf", "Fonts/Main", typeof(Font))]
    public void Each_kind_loads_from_its_extensions_by_type_and_untyped(string file, string path, Type type)
    {
        // The content follows the expected type, and anything that is not a texture, clip or font
        // falls through to text. A row for a further type therefore needs its own branch here.
        byte[] content = type == typeof(Texture2D) ? (file.EndsWith(".png") ? Png(new Color32(9, 8, 7, 255)) : new Texture2D(4, 4).EncodeToJPG())
            : type == typeof(AudioClip) ? WavWriter.Write([0.5f, -0.5f], 1, 8000, 1, 16)
            : type == typeof(Font) ? s_fontHeader
            : "Ünïcode text 你好"u8.ToArray();
        WriteResource(file, content);

        var typed = Resources.Load(path, type);
        var untyped = Resources.Load(path);

        Assert.IsType(type, typed);
        Assert.Same(typed, untyped);
        // The name is the last path segment without extension: "Config/settings" gives "settings".
        Assert.Equal(Path.GetFileName(path), typed!.Name);
        if (typed is TextAsset text)
            Assert.Equal("Ünïcode text 你好", text.Text);
    }

    [Fact]
    public void The_asked_type_picks_among_files_of_the_same_name()
    {
        WriteResource("Same.txt", "words");
        WriteResource("Same.png", Png(new Color32(1, 2, 3, 255)));

        Assert.Equal("words", Resources.Load<TextAsset>("Same")!.Text);
        Assert.Equal(new Color32(1, 2, 3, 255), Resources.Load<Texture2D>("Same")!.GetPixel(0, 0));
        // With no type asked for, the text file is chosen over the picture.
        Assert.IsType<TextAsset>(Resources.Load("Same"));
        // A type that neither file can supply gives null, not one of the other assets.
        Assert.Null(Resources.Load<AudioClip>("Same"));
    }

    [Fact]
    public void Loads_are_cached_until_unloaded()
    {
        WriteResource("Brand/LoginLogo.png", Png(new Color32(200, 0, 0, 255)));
        var first = Resources.Load<Texture2D>("Brand/LoginLogo");
        Assert.Same(first, Resources.Load<Texture2D>("Brand/LoginLogo"));

        Resources.UnloadAsset(first!);
        var second = Resources.Load<Texture2D>("Brand/LoginLogo");
        Assert.NotSame(first, second);

        // The test still holds a reference to the second texture, yet the next load returns a new
        // object: a C# reference does not count as use here.
        var unloading = Resources.UnloadUnusedAssets();
        // Finished as soon as it returns, with no frame run in between.
        Assert.True(unloading.IsDone);
        var third = Resources.Load<Texture2D>("Brand/LoginLogo");
        Assert.NotSame(second, third);

        // Destroying a cached asset must not leave the dead object in the cache; the next load has
        // to bring back a living one.
        EngineObject.DestroyImmediate(third);
        Assert.True(Resources.Load<Texture2D>("Brand/LoginLogo")!.IsAlive);
    }

    [Fact]
    public void Missing_files_give_null_without_error()
    {
        WriteResource("Present.txt", "here");
        using var log = new LogCapture();

        Assert.Null(Resources.Load("Absent"));
        Assert.Null(Resources.Load<Texture2D>("Present"));
        // Paths are matched without extension, so adding ".txt" finds nothing even though the file
        // exists.
        Assert.Null(Resources.Load("Present.txt"));

        Assert.Empty(log.Problems);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Brand/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void Paths_leaving_the_resources_folder_are_refused(string path)
    {
        File.WriteAllText(Path.Combine(DataDir, "secret.txt"), "outside");
        // No resource is written in this test, so the folder has to be made by hand.
        Directory.CreateDirectory(ResourcesDir);
        using var log = new LogCapture();

        Assert.Null(Resources.Load<TextAsset>(path));

        // Null alone would prove little, since a missing file gives null too, but silently; the
        // logged refusal tells the two apart.
        Assert.Contains(log.Problems, m => m.Contains("refused"));
    }

    [Fact]
    public void Broken_files_give_null_and_say_so()
    {
        WriteResource("Bad/picture.png", "not a png");
        WriteResource("Bad/sound.wav", "RIFF....WAVEfmt ");
        WriteResource("Bad/face.ttf", "plain text");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<Texture2D>("Bad/picture"));
        Assert.Null(Resources.Load<AudioClip>("Bad/sound"));
        Assert.Null(Resources.Load<Font>("Bad/face"));

        // Three bad files, three loads, exactly one problem each.
        Assert.Equal(3, log.Problems.Count);
    }

    [Fact]
    public void Templates_resolve_their_assets_through_resources()
    {
        WriteResource("Brand/LoginLogo.png", Png(new Color32(0, 90, 0, 255)));
        WriteResource("Prefabs/Logo.frabel", """
            {"name": "Logo", "components": [
              {"type": "ResourceTestHolder", "Picture": {"$asset": "Brand/LoginLogo"}, "Caption": "hello"}
            ]}
            """);

        var template = Resources.Load<Scenode>("Prefabs/Logo");
        // Asking for a component type at a template's path returns the component sitting on that
        // same cached template.
        var holder = Resources.Load<ResourceTestHolder>("Prefabs/Logo");

        Assert.NotNull(template);
        Assert.True(template.IsTemplate);
        Assert.Equal("Logo", template.Name);
        Assert.Same(template.GetComponent<ResourceTestHolder>(), holder);
        Assert.Equal("hello", holder!.Caption);
        // The "$asset" reference goes through the same cache as a direct load, so both give one
        // object.
        Assert.Same(Resources.Load<Texture2D>("Brand/LoginLogo"), holder.Picture);
    }

    [Fact]
    public void A_template_that_cannot_be_read_gives_null_and_an_error()
    {
        WriteResource("Prefabs/Broken.frabel", """{"name": "Broken", "components": [{"type": "ResourceTestHolder", "Picture": {"$asset": "Nowhere"}}]}""");
        // Inner names the very template being read, so resolving it would recurse without end
        // unless the loader cuts it.
        WriteResource("Prefabs/Loop.frabel", """{"name": "Loop", "components": [{"type": "ResourceTestHolder", "Inner": {"$asset": "Prefabs/Loop"}}]}""");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<Scenode>("Prefabs/Broken"));
        Assert.Null(Resources.Load("Prefabs/Loop"));

        // The message has to name both the template and the asset it could not find.
        Assert.Contains(log.Problems, m => m.Contains("Broken") && m.Contains("Nowhere"));
        Assert.Contains(log.Problems, m => m.Contains("loop was cut"));
    }
}
