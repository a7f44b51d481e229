using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Something the UI draws: a rectangle of <see cref="width"/> × <see cref="height"/> UI units placed
/// at its object by its <see cref="pivot"/>, with a colour and alpha. Widgets draw in the order of
/// their panel's depth, then their own <see cref="depth"/>; equal depths keep the hierarchy order.
/// </summary>
public abstract class UIWidget : Behaviour, IColorTarget
{
    public Color color = Color.White;
    public UIPivot pivot = UIPivot.Center;
    public int depth;
    public int width = 100;
    public int height = 100;

    /// <summary>Where the last layout put the widget: its mapping to the screen, its panel and its place in the drawing order.</summary>
    internal Matrix4x4 ScreenMatrix;
    internal UIPanel? DrawPanel;
    internal int DrawOrder = -1;
    internal long LayoutFrame = -1;
    internal UIRoot? LayoutRoot;

    public float Alpha
    {
        get => color.A;
        set => color.A = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public int Width
    {
        get => width;
        set => width = Math.Max(MinSize, value);
    }

    public int Height
    {
        get => height;
        set => height = Math.Max(MinSize, value);
    }

    public int Depth
    {
        get => depth;
        set => depth = value;
    }

    public UIPivot Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The smallest width or height a widget keeps.</summary>
    protected virtual int MinSize => 2;

    /// <summary>The panel that draws and clips this widget: the nearest one above it.</summary>
    public UIPanel? Panel => DrawPanel is { IsAlive: true } p && LayoutFrame >= 0 ? p : GetComponentInParent<UIPanel>();

    /// <summary>The local rectangle (y up): left, bottom, right, top.</summary>
    public Vector4 LocalRect
    {
        get
        {
            var offset = pivot.Offset();
            float x0 = -offset.X * width, y0 = -offset.Y * height;
            return new Vector4(x0, y0, x0 + width, y0 + height);
        }
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in the object's local space.</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            var r = LocalRect;
            return [new(r.X, r.Y, 0), new(r.X, r.W, 0), new(r.Z, r.W, 0), new(r.Z, r.Y, 0)];
        }
    }

    /// <summary>The same corners in world space.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return LocalCorners.Select(c => Vector3.Transform(c, m)).ToArray();
        }
    }

    /// <summary>The local centre of the widget's rectangle.</summary>
    public Vector3 LocalCenter
    {
        get
        {
            var r = LocalRect;
            return new Vector3((r.X + r.Z) / 2, (r.Y + r.W) / 2, 0);
        }
    }

    /// <summary>True when the last drawn frame showed some of the widget inside its panel's clip.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The widget's rectangle on the screen at the last layout.</summary>
    public Quad ScreenQuad
    {
        get
        {
            var r = LocalRect;
            return UIGeometry.Map(ScreenMatrix, r.X, r.Y, r.Z, r.W);
        }
    }

    /// <summary>Sets width and height to the widget's natural size (a texture's or sprite's pixels, a label's text).</summary>
    public virtual void MakePixelPerfect()
    {
    }

    /// <summary>Draws the widget; <paramref name="context"/> maps its local space to the screen.</summary>
    protected internal abstract void OnDraw(in UIDrawContext context);
}
