using System.Numerics;

namespace Vexal.UI;

public enum UIClipping
{
    /// <summary>Draws its widgets wherever they are (within the clip of any panel above it).</summary>
    None,

    /// <summary>Cuts its widgets to the clip region; with softness, widgets fade out as they near its edges.</summary>
    SoftClip,
}

/// <summary>
/// Draws the widgets below it (down to the next panel) in depth order, with its alpha, and clips them
/// to its clip region: <see cref="baseClipRegion"/> (centre x, centre y, width, height in the panel's
/// local units) moved by <see cref="clipOffset"/>. Panels draw in the order of their depth; a panel
/// inside another is also clipped by the outer one.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public int depth;
    public float alpha = 1f;
    public UIClipping clipping;
    public Vector4 baseClipRegion = new(0, 0, 300, 200);
    public Vector2 clipSoftness;
    [SerializeField] private Vector2 clipOffset;

    /// <summary>Called with the panel when its clip offset changes.</summary>
    public Action<UIPanel>? onClipMove;

    internal Matrix4x4 ScreenMatrix;
    /// <summary>The clip rectangle on the screen at the last layout, cut by the outer panels' clips.</summary>
    internal Rect ScreenClip;
    internal Vector2 ScreenSoftness;
    internal float FinalAlpha = 1f;
    internal UIPanel? ParentPanel;
    internal int WalkOrder;
    internal readonly List<UIWidget> Widgets = [];

    /// <summary>The widgets this panel drew at the last layout, in drawing order.</summary>
    public IReadOnlyList<UIWidget> DrawnWidgets => Widgets;

    public int Depth
    {
        get => depth;
        set => depth = value;
    }

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public Vector2 ClipOffset
    {
        get => clipOffset;
        set
        {
            if (clipOffset == value)
                return;
            clipOffset = value;
            onClipMove?.Invoke(this);
        }
    }

    public bool Clips => clipping != UIClipping.None;

    /// <summary>The clip region in the panel's local space: centre x, centre y, width, height.</summary>
    public Vector4 FinalClipRegion => new(baseClipRegion.X + clipOffset.X, baseClipRegion.Y + clipOffset.Y, baseClipRegion.Z, baseClipRegion.W);

    /// <summary>The visible size: the clip region's when clipping, else the screen's in UI units.</summary>
    public Vector2 ViewSize => Clips ? new Vector2(baseClipRegion.Z, baseClipRegion.W) : ScreenSizeInUnits();

    /// <summary>True when the screen point lies inside this panel's clip and every outer panel's.</summary>
    public bool ContainsScreenPoint(Vector2 point) => ScreenClip.Contains(point);

    /// <summary>How much of a widget centred at a screen point shows through the soft edges (1 inside, 0 at the edge).</summary>
    internal float SoftFade(Vector2 screenPoint)
    {
        float fade = 1f;
        if (ScreenSoftness.X > 0)
            fade = MathF.Min(fade, MathF.Min(screenPoint.X - ScreenClip.XMin, ScreenClip.XMax - screenPoint.X) / ScreenSoftness.X);
        if (ScreenSoftness.Y > 0)
            fade = MathF.Min(fade, MathF.Min(screenPoint.Y - ScreenClip.YMin, ScreenClip.YMax - screenPoint.Y) / ScreenSoftness.Y);
        return Math.Clamp(fade, 0f, 1f);
    }

    /// <summary>
    /// How far the content bounds (panel space) must move to lie within the clip region, or to start at
    /// its top-left when larger.
    /// </summary>
    public Vector2 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var clip = FinalClipRegion;
        float cx0 = clip.X - clip.Z / 2, cx1 = clip.X + clip.Z / 2, cy0 = clip.Y - clip.W / 2, cy1 = clip.Y + clip.W / 2;
        return new Vector2(Constrain(min.X, max.X, cx0, cx1, alignHigh: false), Constrain(min.Y, max.Y, cy0, cy1, alignHigh: true));
    }

    private static float Constrain(float min, float max, float viewMin, float viewMax, bool alignHigh)
    {
        float content = max - min, view = viewMax - viewMin;
        if (content > view)
        {
            // Larger than the view: no gap may show at either edge.
            if (min > viewMin)
                return viewMin - min;
            if (max < viewMax)
                return viewMax - max;
            return 0;
        }
        // Smaller: stay inside, pushed to the start (left, or top).
        if (alignHigh)
            return viewMax - max;
        return viewMin - min;
    }

    private Vector2 ScreenSizeInUnits()
    {
        var root = GetComponentInParent<UIRoot>();
        var (w, h) = Engine.Require().Backend.ScreenSize;
        float k = root is null ? 1f : root.PixelScale(h);
        return new Vector2(w / k, h / k);
    }
}
