using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// What a widget draws with: the surface, the mapping from its local space (UI units, y up) to screen
/// pixels, and its final colour (its own colour with the alpha of its panels and soft clip applied).
/// </summary>
public readonly struct UIDrawContext(IDrawSurface surface, Matrix4x4 toScreen, Color color)
{
    public IDrawSurface Surface { get; } = surface;

    public Matrix4x4 ToScreen { get; } = toScreen;

    public Color Color { get; } = color;

    /// <summary>Screen pixels per local unit along the local y axis.</summary>
    public float PixelScale => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    public Vector2 Map(float x, float y) => Vector2.Transform(new Vector2(x, y), ToScreen);

    /// <summary>The screen quad of the local rectangle from (x0, y0) (bottom-left) to (x1, y1) (top-right).</summary>
    public Quad Map(float x0, float y0, float x1, float y1) => UIGeometry.Map(ToScreen, x0, y0, x1, y1);

    public void Fill(float x0, float y0, float x1, float y1, Color color) => Surface.DrawQuad(Map(x0, y0, x1, y1), color);

    public void Draw(Texture2D texture, float x0, float y0, float x1, float y1, Rect uv, Color color) =>
        Surface.DrawTexture(texture, Map(x0, y0, x1, y1), uv, color);
}
