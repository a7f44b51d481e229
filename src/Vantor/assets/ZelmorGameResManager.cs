using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>
/// Creates single game objects (UI pieces and effects) from the current game's bundles, loads its
/// textures and audio clips, and remembers every game bundle loaded so that leaving the game drops
/// them all at once (<see cref="UnLoadAllGameRes"/>). Lives in the start scene.
/// </summary>
public sealed partial class ZelmorGameResManager : Base
{
    private static ZelmorGameResManager? s_instance;

    /// <summary>Where UI pieces of the current game are created.</summary>
    public Transform? GameUiParent;

    /// <summary>Where effects of the current game are created.</summary>
    public Transform? GameEffectParent;

    /// <summary>The relative bundle paths loaded for the current game, each once, in loading order.</summary>
    [NonSerializedState]
    public List<string> loadedResList = [];

    /// <summary>The first live game-resource manager of the loaded scenes, cached; null when the scene has none.</summary>
    public static ZelmorGameResManager? Instance
    {
        get
        {
            if (s_instance == null)
                s_instance = Engine.Current?.Scenes.FindComponent<ZelmorGameResManager>();
            return s_instance == null ? null : s_instance;
        }
    }

    public void SetGameParents(Transform? gameui, Transform? effect)
    {
        Debug.Log("SetGameParents=>" + gameui?.Name + " / ==>" + effect?.Name);
        GameUiParent = gameui;
        GameEffectParent = effect;
    }

    /// <summary>Records a relative bundle path unless it is recorded already.</summary>
    public void AddGameResURL(string url)
    {
        if (!loadedResList.Contains(url))
            loadedResList.Add(url);
    }

    /// <summary>
    /// Drops every recorded bundle with its assets and forgets them, and releases the assets nothing uses
    /// any more. The next load reads the files again at once; the assets themselves are destroyed at the
    /// end of the frame, after the panels closed in this frame are gone, so no frame draws a panel whose
    /// pictures were freed.
    /// </summary>
    public void UnLoadAllGameRes()
    {
        var resources = RequireResources();
        var bundles = loadedResList.Select(path => resources.DetachABFullPath(resources.BuildPath(path))).OfType<AssetBundle>().ToArray();
        loadedResList = [];
        if (Engine.Current is not { } engine)
        {
            Release(bundles);
            return;
        }
        void AtFrameEnd()
        {
            engine.FrameEnded -= AtFrameEnd;
            engine.Disposing -= AtFrameEnd;
            Release(bundles);
        }
        engine.FrameEnded += AtFrameEnd;
        engine.Disposing += AtFrameEnd;
    }

    private static void Release(AssetBundle[] bundles)
    {
        foreach (var bundle in bundles.Where(b => b.IsAlive))
            bundle.Unload(true);
        GC.Collect();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Sets the texture offset of property <paramref name="key"/> of material <paramref name="materialIndex"/> of <paramref name="obj"/>'s mesh renderer (its own copy).</summary>
    /// <exception cref="IndexOutOfRangeException">The renderer has no material of that number.</exception>
    public void SetMaterialOffset(Scenode obj, int materialIndex, string key, Vector2 ve2) =>
        LuaBehaviour.OwnMaterial<MeshRenderer>(obj, materialIndex).SetTextureOffset(key, ve2);

    private ZelmorResourceManager RequireResources() =>
        ZelmorResManager ?? throw new InvalidOperationException("The game resources need the resource manager; register \"ZelmorResourceManager\" with the facade first.");
}
