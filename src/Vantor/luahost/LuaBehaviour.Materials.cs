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

    private static Material OwnMaterial<TRenderer>(Scenode obj, int materialIndex) where TRenderer : Renderer
    {
        ArgumentNullException.ThrowIfNull(obj);
        var renderer = obj.GetComponent<TRenderer>()
            ?? throw new InvalidOperationException($"\"{obj.Name}\" has no {typeof(TRenderer).Name}; add one before setting its materials.");
        return renderer.Materials[materialIndex];
    }
}
