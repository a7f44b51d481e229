namespace Vexal.Tests.Bundles;

/// <summary>A component for bundle templates: it holds one asset of each kind a template can name.</summary>
public sealed class BundleHolder : Component
{
    public Texture2D? Picture;
    public SpriteAtlas? Atlas;
    public AudioClip? Sound;
    public TextAsset? Notes;
    public Transform? Badge;
    public Scenode? Inner;
    public string Caption = "";
}

/// <summary>Builds bundles holding one asset of every kind, with known content to check after loading.</summary>
internal static class BundleFixture
{
    public static readonly Color32 LogoColor = new(200, 40, 10, 255);
    public static readonly byte[] FontBytes = [0, 1, 0, 0, 0, 9, 0, 0x80, 1, 2, 3];
    public const string NotesText = "Ünïcode notes 你好 سلام";

    public static readonly AtlasSprite Button = new("button", new Rect(0, 0, 8, 6), new SpriteBorder(2, 1, 2, 1));
    public static readonly AtlasSprite Dot = new("dot", new Rect(8, 4, 4, 4));

    public const string HallTemplate = """
        {"name": "Hall", "components": [
          {"type": "BundleHolder", "Picture": {"$asset": "Logo"}, "Atlas": {"$asset": "UI"},
           "Sound": {"$asset": "Click"}, "Notes": {"$asset": "Notes"}, "Badge": {"$ref": "Badge"}, "Caption": "welcome"}
        ],
         "children": [{"name": "Badge", "transform": {"position": [1, 2, 3]}}]}
        """;

    public static byte[] Png(Color32 color, int width = 3, int height = 2)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(color, width * height).ToArray());
        return texture.EncodeToPNG();
    }

    public static byte[] Jpeg() => new Texture2D(16, 8).EncodeToJPG(90);

    public static byte[] Wav() => WavWriter.Write([0.5f, -0.5f, 0.25f, 0f], 2, 8000, 1, 16);

    public static byte[] Ogg() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-440hz-stereo.ogg"));

    /// <summary>Every kind: PNG and JPEG textures, WAV and OGG audio, text, a font, an atlas and a template using them.</summary>
    public static AssetBundleBuilder Everything(string bundleName = "everything") =>
        new AssetBundleBuilder(bundleName)
            .Add("Logo", AssetKind.Texture2D, Png(LogoColor))
            .Add("Photo", AssetKind.Texture2D, Jpeg())
            .Add("Click", AssetKind.AudioClip, Wav())
            .Add("Tone", AssetKind.AudioClip, Ogg())
            .AddText("Notes", NotesText)
            .Add("Face", AssetKind.Font, FontBytes)
            .Add("AtlasTexture", AssetKind.Texture2D, Png(new Color32(0, 0, 255, 255), 12, 8))
            .AddSpriteAtlas("UI", "AtlasTexture", [Button, Dot])
            .AddTemplate("Hall", HallTemplate);
}
