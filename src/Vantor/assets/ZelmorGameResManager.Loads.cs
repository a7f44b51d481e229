using System.Numerics;
using Vexal;
using Vexal.Lua;

namespace Vantor;

public sealed partial class ZelmorGameResManager
{
    private const string StartLine = "++++++++++++++++++ StartCreateGameRes ++++++++++++++++";
    private const string GameLayerName = "Game";

    /// <summary>Loads game <paramref name="gameID"/>'s texture "Textures/" + <paramref name="texturePath"/>.</summary>
    public void LoadTexture(int gameID, string texturePath, Action<Texture2D?>? onComplete) =>
        LoadGameTexture(gameID, "Textures/" + texturePath, onComplete);

    /// <summary>Delivers a new instance of the template at <paramref name="path"/> in the game's folder; a template that fails to load is logged and not delivered.</summary>
    public void LoadGameScenode(int gameID, string path, Action<Scenode?>? onLoadComplete) =>
        Load(gameID, path, (resources, resPath, deliver) => resources.LoadScenodeRes(resPath, deliver, isUnload: false), onLoadComplete);

    /// <summary>Delivers the texture at <paramref name="path"/> in the game's folder, null when it cannot be loaded.</summary>
    public void LoadGameTexture(int gameID, string path, Action<Texture2D?>? onLoadComplete) =>
        Load(gameID, path, (resources, resPath, deliver) => resources.LoadTextureRes(resPath, deliver, isUnload: false), onLoadComplete);

    /// <summary>Delivers the audio clip at <paramref name="path"/> in the game's folder, null when it cannot be loaded.</summary>
    public void LoadGameAudioClip(int gameID, string path, Action<AudioClip?>? onLoadComplete) =>
        Load(gameID, path, (resources, resPath, deliver) => resources.LoadAudioClipRes(resPath, deliver, isUnload: false), onLoadComplete);

    /// <summary>
    /// Creates the game's template "Frabels/" + <paramref name="name"/> on the "Game" layer under the UI
    /// parent, bound to <paramref name="lt"/> (<paramref name="isUI"/> true), or under the effect parent,
    /// told to "PlayEffectAnimation"; then calls <paramref name="func"/>(lt, object).
    /// </summary>
    public void CreateGameRes(int gameID, string name, bool isUI, LuaFunction? func, LuaTable? lt)
    {
        Debug.Log(StartLine);
        LoadGameScenode(gameID, "Frabels/" + name, go =>
        {
            using (func)
            {
                if (go is null)
                    return;
                Place(go, name, isUI ? GameUiParent : GameEffectParent);
                if (isUI)
                {
                    go.AddComponent<LuaBehaviour>().OnInit(lt);
                    Debug.Log("StartCreateGameRes------>>>>" + name);
                }
                else
                {
                    go.SendMessage("PlayEffectAnimation");
                }
                func?.Call(lt, go);
            }
        });
    }

    /// <summary>Creates the game's template "Frabels/" + <paramref name="name"/> under <paramref name="parent"/>, named <paramref name="newName"/> and bound to <paramref name="lt"/>; then calls <paramref name="func"/>(lt, object).</summary>
    public void CreateGameResToParent(int gameID, string name, string newName, Scenode parent, LuaFunction? func, LuaTable? lt)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Debug.Log(StartLine);
        LoadGameScenode(gameID, "Frabels/" + name, go =>
        {
            using (func)
            {
                if (go is null)
                    return;
                Place(go, newName, parent.Transform);
                go.AddComponent<LuaBehaviour>().OnInit(lt);
                Debug.Log("StartCreateGameRes------>>>>" + newName);
                func?.Call(lt, go);
            }
        });
    }

    /// <summary>Asks the resource manager for "Game_" + id + "/" + path; on arrival records the path and passes the result on.</summary>
    private void Load<T>(int gameID, string path, Action<ZelmorResourceManager, string, Action<T?>> start, Action<T?>? onLoadComplete) where T : EngineObject
    {
        string resPath = "Game_" + gameID + "/" + path;
        start(RequireResources(), resPath, result =>
        {
            AddGameResURL(resPath);
            onLoadComplete?.Invoke(result);
        });
    }

    private static void Place(Scenode go, string name, Transform? parent)
    {
        go.Name = name;
        go.Layer = Layers.NameToLayer(GameLayerName);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
    }
}
