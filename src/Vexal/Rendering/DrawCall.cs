using System.Numerics;

namespace Vexal;

public enum DrawCallKind
{
    Quad,
    Texture,
    Text,
}

/// <summary>One recorded drawing operation with the clip in force when it was made.</summary>
public readonly record struct DrawCall(DrawCallKind Kind, Quad Quad, Color Color, Rect Clip, Texture2D? Texture = null, Rect Uv = default, string? Text = null, float TextSize = 0, Font? Font = null)
{
    public Vector2 TopLeft => Quad.TopLeft;

    /// <summary>True when some of the call lies inside its clip (what a display would show).</summary>
    public bool IsVisible
    {
        get
        {
            var bounds = Quad.Bounds;
            return Clip.Width > 0 && Clip.Height > 0 && bounds.Overlaps(Clip);
        }
    }
}
