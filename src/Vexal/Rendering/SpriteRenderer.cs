using System.Numerics;

namespace Vexal;

/// <summary>
/// A flat textured quad in the object's XY plane, <see cref="size"/> world units big around its pivot:
/// a sprite of an atlas when <see cref="atlas"/> and <see cref="spriteName"/> are set, else
/// <see cref="texture"/> (or the material's main texture) with <see cref="uvRect"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture2D? texture;
    public SpriteAtlas? atlas;
    public string spriteName = "";
    public Rect uvRect = new(0, 0, 1, 1);
    public Vector2 size = Vector2.One;
    /// <summary>The point of the quad at the object's position, as fractions of its size from the bottom-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.White;
    public bool flipX, flipY;

    internal override void CollectQuads(Camera camera, List<WorldQuad> quads)
    {
        var material = SharedMaterial;
        Texture2D? drawn = texture;
        var uv = uvRect;
        if (atlas is { IsAlive: true } && atlas.GetSprite(spriteName) is { } sprite)
        {
            drawn = atlas.Texture;
            uv = atlas.GetUvRect(sprite);
        }
        drawn ??= material?.MainTexture;
        if (material is { IsAlive: true })
            uv = material.PlaceMainTexture(uv);
        if (flipX)
            uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (flipY)
            uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        var tint = material is { IsAlive: true } ? color * material.Color : color;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = Transform.LocalToWorldMatrix;
        quads.Add(new WorldQuad(
            Vector3.Transform(new Vector3(x0, y1, 0), m), Vector3.Transform(new Vector3(x1, y1, 0), m),
            Vector3.Transform(new Vector3(x1, y0, 0), m), Vector3.Transform(new Vector3(x0, y0, 0), m),
            uv, tint, drawn));
    }
}
