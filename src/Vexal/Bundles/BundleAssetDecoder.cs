namespace Vexal;

/// <summary>Turns an asset's file bytes into its engine object, by kind. Decoders that fail log why and give null.</summary>
internal static class BundleAssetDecoder
{
    /// <param name="source">Names the asset in messages ("bundle:asset").</param>
    /// <param name="resolve">Loads another asset of the same bundle by name and type (for templates and atlases).</param>
    /// <exception cref="TemplateException">A template cannot be read.</exception>
    public static EngineObject? Decode(AssetKind kind, string name, string source, byte[] bytes, Func<string, Type, EngineObject?> resolve)
    {
        switch (kind)
        {
            case AssetKind.Texture2D:
                var texture = new Texture2D(1, 1) { Name = name };
                return texture.LoadImage(bytes) ? texture : null;
            case AssetKind.AudioClip:
                return AudioClip.Decode(bytes, name);
            case AssetKind.TextAsset:
                return new TextAsset(bytes) { Name = name };
            case AssetKind.Font:
                return Font.FromBytes(name, bytes);
            case AssetKind.Template:
                return TemplateReader.Read(Text(bytes), source, resolve);
            case AssetKind.SpriteAtlas:
                return SpriteAtlas.FromJson(Text(bytes), name, textureName => resolve(textureName, typeof(Texture2D)) as Texture2D);
            case AssetKind.AnimationClip:
                return Animated(source, () => AnimationClip.FromJson(Text(bytes), name));
            case AssetKind.AnimatorController:
                return Animated(source, () => AnimatorController.FromJson(Text(bytes), name, clip => resolve(clip, typeof(AnimationClip)) as AnimationClip));
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind.");
        }
    }

    private static string Text(byte[] bytes) => new TextAsset(bytes).Text;

    private static EngineObject? Animated(string source, Func<EngineObject> read)
    {
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            Debug.LogError($"Bundle asset \"{source}\": {e.Message}");
            return null;
        }
    }
}
