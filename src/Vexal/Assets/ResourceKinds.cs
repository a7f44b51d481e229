namespace Vexal;

/// <summary>The kinds of packaged file: which extensions each has, the asset type it becomes, and how it is read.</summary>
internal static class ResourceKinds
{
    public sealed record Kind(Type AssetType, string[] Extensions, Func<string, string, EngineObject?> Read);

    /// <summary>In lookup order: when a path without a type fits several files, the first kind wins.</summary>
    public static readonly Kind[] All =
    [
        new(typeof(TextAsset), [".txt", ".json", ".xml", ".bytes", ".csv"], ReadText),
        new(typeof(Texture2D), [".png", ".jpg", ".jpeg"], ReadTexture),
        new(typeof(AudioClip), [".wav", ".ogg"], ReadAudio),
        new(typeof(Font), [".ttf", ".otf"], ReadFont),
        new(typeof(Scenode), [".frabel"], ReadTemplate),
        new(typeof(SpriteAtlas), [".atlas"], ReadAtlas),
        new(typeof(UI.BitmapFont), [".bitmapfont"], ReadBitmapFont),
        new(typeof(AnimationClip), [".anim"], ReadClip),
        new(typeof(AnimatorController), [".controller"], ReadController),
    ];

    /// <summary>The kinds whose assets can be handed out as <paramref name="requested"/>; component types are taken from a template's root.</summary>
    public static IEnumerable<Kind> Fitting(Type requested) =>
        typeof(Component).IsAssignableFrom(requested)
            ? All.Where(k => k.AssetType == typeof(Scenode))
            : All.Where(k => requested.IsAssignableFrom(k.AssetType));

    private static EngineObject ReadText(string file, string name) => new TextAsset(File.ReadAllBytes(file)) { Name = name };

    private static EngineObject? ReadTexture(string file, string name)
    {
        var texture = new Texture2D(1, 1) { Name = name };
        return texture.LoadImage(File.ReadAllBytes(file)) ? texture : null;
    }

    private static EngineObject? ReadAudio(string file, string name) => AudioClip.Decode(File.ReadAllBytes(file), name);

    private static EngineObject? ReadFont(string file, string name) => Font.FromBytes(name, File.ReadAllBytes(file), file);

    /// <summary>An atlas's "texture" is a packaged texture path, like every packaged asset name.</summary>
    private static EngineObject? ReadAtlas(string file, string name) =>
        SpriteAtlas.FromJson(File.ReadAllText(file), name, texture => Resources.Load<Texture2D>(texture));

    /// <summary>A bitmap font's "atlas" is a packaged atlas path.</summary>
    private static EngineObject? ReadBitmapFont(string file, string name) =>
        UI.BitmapFont.FromJson(File.ReadAllText(file), name, atlas => Resources.Load<SpriteAtlas>(atlas));

    private static EngineObject? ReadClip(string file, string name) =>
        ReadAnimated(name, () => AnimationClip.FromJson(File.ReadAllText(file), name));

    /// <summary>A controller's clips are packaged clip paths.</summary>
    private static EngineObject? ReadController(string file, string name) =>
        ReadAnimated(name, () => AnimatorController.FromJson(File.ReadAllText(file), name, clip => Resources.Load<AnimationClip>(clip)));

    private static EngineObject? ReadAnimated(string name, Func<EngineObject> read)
    {
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            Debug.LogError($"Resources: \"{name}\" could not be read: {e.Message}");
            return null;
        }
    }

    private static EngineObject? ReadTemplate(string file, string name)
    {
        try
        {
            // Assets named inside packaged templates are packaged resources too.
            return TemplateReader.Read(File.ReadAllText(file), file, (assetName, type) => Resources.Load(assetName, type));
        }
        catch (TemplateException e)
        {
            Debug.LogError($"Resources: the template \"{name}\" could not be read: {e.Message}");
            return null;
        }
    }
}
