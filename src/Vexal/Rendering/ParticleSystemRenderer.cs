namespace Vexal;

/// <summary>Draws the particles of the object's <see cref="ParticleSystem"/> as quads facing the camera, fading out over their life, in its material's render queue.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    internal override void CollectQuads(Camera camera, List<WorldQuad> quads)
    {
        if (GetComponent<ParticleSystem>() is not { } system)
            return;
        var material = SharedMaterial is { IsAlive: true } m ? m : null;
        var texture = material?.MainTexture;
        var tint = material?.Color ?? Color.White;
        var uv = material?.PlaceMainTexture(new Rect(0, 0, 1, 1)) ?? new Rect(0, 0, 1, 1);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var p in system.Particles)
        {
            var r = right * (p.Size / 2);
            var u = up * (p.Size / 2);
            var color = p.Color * tint;
            color.A *= 1 - p.Age / p.Lifetime;
            quads.Add(new WorldQuad(p.Position - r + u, p.Position + r + u, p.Position + r - u, p.Position - r - u, uv, color, texture));
        }
    }
}
