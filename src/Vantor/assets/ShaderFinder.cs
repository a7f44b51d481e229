using System.Collections;
using Vexal;

namespace Vantor;

/// <summary>
/// Re-binds the materials of its object tree to the app's shaders of the same names: every renderer's
/// materials once when created, then the active mesh renderers' materials every half second. Each
/// material keeps its render queue across the re-binding.
/// </summary>
public sealed class ShaderFinder : Behaviour
{
    private const float RebindInterval = 0.5f;

    protected override void Awake()
    {
        foreach (var renderer in Util.SelfGetComponentsInChildren<Renderer>(Transform))
            Rebind(renderer.Materials);
        StartTask(RebindMeshRenderers());
    }

    private IEnumerator RebindMeshRenderers()
    {
        var renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var wait = new WaitForSeconds(RebindInterval);
        while (true)
        {
            yield return wait;
            foreach (var renderer in renderers)
            {
                if (renderer.IsAlive && renderer.Scenode.ActiveInHierarchy)
                    Rebind(renderer.Materials);
            }
        }
    }

    /// <summary>Sets each material's shader to the one found by its shader's name, writing its render queue back.</summary>
    private static void Rebind(Material[] materials)
    {
        foreach (var material in materials)
        {
            int renderQueue = material.RenderQueue;
            material.Shader = Shader.Find(material.Shader.Name)!;
            material.RenderQueue = renderQueue;
        }
    }
}
