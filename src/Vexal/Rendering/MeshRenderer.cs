namespace Vexal;

/// <summary>
/// Draws the quads of the mesh in the object's <see cref="MeshFilter"/> with its first material's main texture and
/// colour; with a lit shader each quad is lit by the ambient light and the lights at its centre, facing its front
/// (the side from which its corners run clockwise: top-left, top-right, bottom-right, bottom-left).
/// </summary>
public class MeshRenderer : Renderer
{
    internal override void CollectQuads(Camera camera, List<WorldQuad> quads)
    {
        if (MeshToDraw() is not { IsAlive: true } mesh)
            return;
        var material = SharedMaterial is { IsAlive: true } m ? m : null;
        int first = quads.Count;
        mesh.Collect(Transform.LocalToWorldMatrix, material?.MainTexture, material?.Color ?? Color.White, material, quads);
        if (material?.Shader.IsLit == true)
            Lighting.Apply(quads, first, Scenode.Layer);
    }

    private protected virtual Mesh? MeshToDraw() => GetComponent<MeshFilter>()?.mesh;
}

/// <summary>A mesh renderer that holds its own mesh (no bones are applied: the mesh draws as given).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? sharedMesh;

    private protected override Mesh? MeshToDraw() => sharedMesh;
}
