namespace Vexal;

/// <summary>What an asset in a bundle is; its name is the "type" written in the bundle's index.</summary>
public enum AssetKind
{
    /// <summary>A PNG or JPEG image.</summary>
    Texture2D,

    /// <summary>WAV or Ogg Vorbis sound.</summary>
    AudioClip,

    /// <summary>UTF-8 text or raw bytes.</summary>
    TextAsset,

    /// <summary>An object template (JSON); it loads as an inert <see cref="Scenode"/>.</summary>
    Template,

    /// <summary>A TrueType or OpenType font file.</summary>
    Font,

    /// <summary>A sprite atlas description (JSON) naming a texture asset of the same bundle.</summary>
    SpriteAtlas,

    /// <summary>An animation clip (JSON: curves and events).</summary>
    AnimationClip,

    /// <summary>An animator controller (JSON) naming clip assets of the same bundle.</summary>
    AnimatorController,
}

/// <summary>The engine type each kind loads as, and the file extensions it comes from.</summary>
public static class AssetKinds
{
    public static Type AssetType(AssetKind kind) => kind switch
    {
        AssetKind.Texture2D => typeof(Texture2D),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.TextAsset => typeof(TextAsset),
        AssetKind.Template => typeof(Scenode),
        AssetKind.Font => typeof(Font),
        AssetKind.SpriteAtlas => typeof(SpriteAtlas),
        AssetKind.AnimationClip => typeof(AnimationClip),
        AssetKind.AnimatorController => typeof(AnimatorController),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind."),
    };

    /// <summary>The kind a file extension (with its dot, any case) stands for, or null for an unknown one.</summary>
    public static AssetKind? FromExtension(string extension) => extension.ToLowerInvariant() switch
    {
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture2D,
        ".wav" or ".ogg" => AssetKind.AudioClip,
        ".txt" or ".json" or ".xml" or ".bytes" or ".csv" or ".lua" => AssetKind.TextAsset,
        ".frabel" => AssetKind.Template,
        ".ttf" or ".otf" => AssetKind.Font,
        ".atlas" => AssetKind.SpriteAtlas,
        ".anim" => AssetKind.AnimationClip,
        ".controller" => AssetKind.AnimatorController,
        _ => null,
    };

    /// <summary>Whether an asset of <paramref name="kind"/> can be handed out as <paramref name="requested"/> (component types come from a template's root).</summary>
    public static bool Fits(AssetKind kind, Type requested) =>
        requested.IsAssignableFrom(AssetType(kind)) || (kind == AssetKind.Template && typeof(Component).IsAssignableFrom(requested));
}
