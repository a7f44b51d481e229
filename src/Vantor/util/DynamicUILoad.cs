using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>The UI fonts, atlases and textures registered by name, shared by the loading screen and the label components.</summary>
public sealed class DynamicUILoad : Singleton<DynamicUILoad>
{
    private readonly Dictionary<string, BitmapFont> mFontDic = [];
    private readonly Dictionary<string, SpriteAtlas> mAtlasDic = [];
    private readonly Dictionary<string, Texture2D> mUITextureDic = [];

    /// <summary>Registers the font under its own name, replacing one of the same name; null does nothing.</summary>
    public void AddFont(BitmapFont? res) => Add(mFontDic, res);

    public void AddAtlas(SpriteAtlas? res) => Add(mAtlasDic, res);

    public void AddTexture(Texture2D? res) => Add(mUITextureDic, res);

    public BitmapFont? GetFont(string fontName) => Get(mFontDic, fontName);

    public SpriteAtlas? GetAtlas(string atlasName) => Get(mAtlasDic, atlasName);

    public Texture2D? GetTexture(string texName) => Get(mUITextureDic, texName);

    public void Clear()
    {
        mFontDic.Clear();
        mAtlasDic.Clear();
        mUITextureDic.Clear();
    }

    private static void Add<T>(Dictionary<string, T> map, T? res) where T : EngineObject
    {
        if (res != null)
            map[res.Name] = res;
    }

    private static T? Get<T>(Dictionary<string, T> map, string name) where T : EngineObject =>
        map.TryGetValue(name, out var res) && res != null ? res : null;
}
