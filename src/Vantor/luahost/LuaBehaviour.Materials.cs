using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor;

public sealed partial class LuaBehaviour
{
    /// <summary>Sets colour property <paramref name="key"/> of material <paramref name="materialIndex"/> of <paramref name="obj"/>'s mesh renderer (its own copy). <paramref name="gameID"/> is not used.</summary>
    /// <exception cref="IndexOutOfRangeException">The renderer has no material of that number.</exception>
    public void SetMaterialColor(int gameID, Scenode obj, int materialIndex, Color color, string key) =>
        OwnMaterial<MeshRenderer>(obj, materialIndex).SetColor(key, color);

    /// <summary>The same as <see cref="SetMaterialColor"/>.</summary>
    public void SetMaterialColorAssetsBundle(int gameID, Scenode obj, int materialIndex, Color color, string key) =>
        SetMaterialColor(gameID, obj, materialIndex, color, key);

    /// <summary>As <see cref="SetMaterialColor"/> on <paramref name="obj"/>'s skinned mesh renderer.</summary>
    public void SetSkinnedMaterialColor(int gameID, Scenode obj, int materialIndex, Color color, string key) =>
        OwnMaterial<SkinnedMeshRenderer>(obj, materialIndex).SetColor(key, color);

    /// <summary>
    /// Loads game <paramref name="gameID"/>'s texture "Textures/" + <paramref name="texturePath"/>, then sets it as
    /// texture property <paramref name="key"/> of material <paramref name="materialIndex"/> of <paramref name="obj"/>'s mesh renderer.
    /// A bad material number fails inside the callback, where the resource manager logs it.
    /// </summary>
    public void SetMaterialTexture(int gameID, Scenode obj, int materialIndex, string texturePath, string key) =>
        WhenGameTextureLoaded(gameID, obj, texturePath, texture => OwnMaterial<MeshRenderer>(obj, materialIndex).SetTexture(key, texture));

    /// <summary>As <see cref="SetMaterialTexture"/> on <paramref name="obj"/>'s skinned mesh renderer.</summary>
    public void SetSkinnedMaterialTexture(int gameID, Scenode obj, int materialIndex, string texturePath, string key) =>
        WhenGameTextureLoaded(gameID, obj, texturePath, texture => OwnMaterial<SkinnedMeshRenderer>(obj, materialIndex).SetTexture(key, texture));

    /// <summary>Loads game <paramref name="gameID"/>'s texture "Textures/" + <paramref name="texturePath"/>, then makes it the main texture of <paramref name="obj"/>'s UI texture widget.</summary>
    public void SetUiTexture(int gameID, Scenode obj, string texturePath) =>
        WhenGameTextureLoaded(gameID, obj, texturePath, texture =>
        {
            var widget = obj.GetComponent<UITexture>()
                ?? throw new InvalidOperationException($"\"{obj.Name}\" has no UITexture to show the texture {texturePath} on.");
            widget.mainTexture = texture;
        });

    /// <summary>Sets the texture offset of property <paramref name="key"/> of that material of the skinned mesh renderer.</summary>
    public void SetSkinnedMaterialOffset(Scenode obj, int materialIndex, string key, Vector2 ve2) =>
        OwnMaterial<SkinnedMeshRenderer>(obj, materialIndex).SetTextureOffset(key, ve2);

    /// <summary>Material number <paramref name="materialIndex"/> of the renderer's own material copies.</summary>
    public Material GetMaterialFromRenderer(Renderer renderer, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.Materials[materialIndex];
    }

    /// <summary>Makes the shader named <paramref name="name"/> the widget's shader (the default one when there is none of that name).</summary>
    public void SetShaderForUITexture(UITexture tex, string name)
    {
        ArgumentNullException.ThrowIfNull(tex);
        tex.Shader = Shader.Find(name);
    }

    /// <summary>Material <paramref name="materialIndex"/> of <paramref name="obj"/>'s renderer of that type, the renderer's own copy.</summary>
    internal static Material OwnMaterial<TRenderer>(Scenode obj, int materialIndex) where TRenderer : Renderer
    {
        ArgumentNullException.ThrowIfNull(obj);
        var renderer = obj.GetComponent<TRenderer>()
            ?? throw new InvalidOperationException($"\"{obj.Name}\" has no {typeof(TRenderer).Name}; add one before setting its materials.");
        return renderer.Materials[materialIndex];
    }

    private static void WhenGameTextureLoaded(int gameID, Scenode obj, string texturePath, Action<Texture2D?> apply)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var games = ZelmorGameResManager.Instance
            ?? throw new InvalidOperationException("Game textures need a ZelmorGameResManager in the scene; the start scene holds one.");
        games.LoadTexture(gameID, texturePath, apply);
    }
}
