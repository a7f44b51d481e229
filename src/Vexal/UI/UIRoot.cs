using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// The top of a UI: it scales the interface to the screen and draws its panels and widgets after the
/// cameras. UI space has its origin at the screen's centre and y up; the screen is
/// <see cref="ActiveHeight"/> units high. Roots draw in the order of their <see cref="depth"/>.
/// The root's own transform is not applied: its local space is the UI space.
/// </summary>
public sealed class UIRoot : Behaviour, IScreenLayer
{
    public UIScaling scalingStyle = UIScaling.Flexible;
    public int manualHeight = 720;

    /// <summary>
    /// With <see cref="UIScaling.Constrained"/>: the width the design needs as well. A screen narrower
    /// than manualWidth : manualHeight gets more UI units of height, so that the whole width fits;
    /// 0 fits the height only.
    /// </summary>
    public int manualWidth;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public int depth;

    private static readonly List<UIRoot> s_roots = [];
    private readonly List<UIPanel> _panels = [];
    private readonly List<UICollider> _colliders = [];
    private int _walkCounter;
    private int _screenWidth, _screenHeight;

    /// <summary>The enabled roots, in the order they were enabled.</summary>
    public static IReadOnlyList<UIRoot> All => s_roots;

    public int LayerDepth => depth;

    /// <summary>The frame of the last layout, -1 before the first.</summary>
    public long LayoutFrame { get; private set; } = -1;

    /// <summary>Panels of the last layout in drawing order.</summary>
    public IReadOnlyList<UIPanel> Panels => _panels;

    internal IReadOnlyList<UICollider> Colliders => _colliders;

    /// <summary>How many UI units tall the screen is.</summary>
    public int ActiveHeight => ActiveHeightFor(Screen.Height);

    /// <summary>UI units per screen pixel: 1 when flexible within the limits.</summary>
    public float PixelSizeAdjustment => GetPixelSizeAdjustment(Screen.Height);

    public int ActiveHeightFor(int screenHeight) => ActiveHeightFor(Engine.Current?.Backend.ScreenSize.Width ?? 0, screenHeight);

    /// <summary>How many UI units tall a screen of this size is.</summary>
    public int ActiveHeightFor(int screenWidth, int screenHeight)
    {
        if (scalingStyle == UIScaling.Constrained)
        {
            int height = Math.Max(1, manualHeight);
            if (manualWidth > 0 && screenWidth > 0 && screenHeight > 0 && (long)screenWidth * height < (long)manualWidth * screenHeight)
                height = (int)Math.Ceiling((double)manualWidth * screenHeight / screenWidth);
            return height;
        }
        int min = Math.Max(1, minimumHeight), max = Math.Max(min, maximumHeight);
        return Math.Clamp(Math.Max(1, screenHeight), min, max);
    }

    public float GetPixelSizeAdjustment(int screenHeight) => (float)ActiveHeightFor(screenHeight) / Math.Max(1, screenHeight);

    /// <summary>Screen pixels per UI unit.</summary>
    public float PixelScale(int screenHeight) => 1f / GetPixelSizeAdjustment(screenHeight);

    /// <summary>The mapping from UI space to screen pixels (top-left origin, y down).</summary>
    public Matrix4x4 UIToScreen(int screenWidth, int screenHeight)
    {
        float k = (float)Math.Max(1, screenHeight) / ActiveHeightFor(screenWidth, screenHeight);
        return Matrix4x4.CreateScale(k, -k, 1) * Matrix4x4.CreateTranslation(screenWidth / 2f, screenHeight / 2f, 0);
    }

    /// <summary>A screen point (pixels, top-left origin) in UI space.</summary>
    public Vector2 ScreenToUI(Vector2 screen)
    {
        var (w, h) = Engine.Require().Backend.ScreenSize;
        float k = (float)Math.Max(1, h) / ActiveHeightFor(w, h);
        return new Vector2((screen.X - w / 2f) / k, (h / 2f - screen.Y) / k);
    }

    protected override void Awake()
    {
        if (GetComponent<UIPanel>() is null)
            Scenode.AddComponent<UIPanel>();
    }

    protected override void OnEnable()
    {
        if (!s_roots.Contains(this))
            s_roots.Add(this);
        Engine.Require().Rendering.AddLayer(this);
    }

    protected override void OnDisable()
    {
        s_roots.Remove(this);
        Engine.Current?.Rendering.RemoveLayer(this);
    }

    /// <summary>Lays the UI out for the current screen unless it was already laid out this frame.</summary>
    public void LayoutIfStale()
    {
        var (w, h) = Engine.Require().Backend.ScreenSize;
        if (LayoutFrame != Time.FrameCount || w != _screenWidth || h != _screenHeight)
            Layout(w, h);
    }

    /// <summary>
    /// Finds every active panel, widget and collider below the root, where each sits on the screen,
    /// which panel draws it, each panel's clip and alpha, and the drawing order.
    /// </summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        LayoutFrame = Time.FrameCount;
        foreach (var panel in _panels)
            panel.Widgets.Clear();
        _panels.Clear();
        _colliders.Clear();
        _walkCounter = 0;
        Walk(Transform, UIToScreen(screenWidth, screenHeight), null, new Rect(0, 0, screenWidth, screenHeight), isRoot: true);
        _panels.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.WalkOrder.CompareTo(b.WalkOrder));
        int order = 0;
        foreach (var panel in _panels)
        {
            panel.Widgets.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.DrawOrder.CompareTo(b.DrawOrder));
            foreach (var widget in panel.Widgets)
                widget.DrawOrder = order++;
        }
    }

    private void Walk(Transform node, Matrix4x4 toScreen, UIPanel? panel, Rect screen, bool isRoot)
    {
        var scenode = node.Scenode;
        if (!scenode.ActiveInHierarchy)
            return;
        var matrix = isRoot ? toScreen : node.LocalMatrix * toScreen;
        var components = scenode.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIPanel { IsActiveAndEnabled: true } p)
            {
                PlacePanel(p, matrix, panel, screen);
                panel = p;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIWidget { IsActiveAndEnabled: true } widget when panel is not null:
                    widget.ScreenMatrix = matrix;
                    widget.DrawPanel = panel;
                    widget.DrawOrder = _walkCounter++;
                    widget.LayoutFrame = LayoutFrame;
                    widget.LayoutRoot = this;
                    panel.Widgets.Add(widget);
                    break;
                case UICollider { IsActiveAndEnabled: true } collider when panel is not null:
                    collider.ScreenMatrix = matrix;
                    collider.Panel = panel;
                    collider.Root = this;
                    collider.WalkOrder = _walkCounter++;
                    _colliders.Add(collider);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], matrix, panel, screen, isRoot: false);
    }

    private void PlacePanel(UIPanel p, Matrix4x4 matrix, UIPanel? parent, Rect screen)
    {
        p.ScreenMatrix = matrix;
        p.ParentPanel = parent;
        p.WalkOrder = _walkCounter++;
        p.FinalAlpha = p.alpha * (parent?.FinalAlpha ?? 1f);
        var outer = parent?.ScreenClip ?? screen;
        if (p.Clips)
        {
            var region = p.FinalClipRegion;
            var quad = UIGeometry.Map(matrix, region.X - region.Z / 2, region.Y - region.W / 2, region.X + region.Z / 2, region.Y + region.W / 2);
            p.ScreenClip = ClipStack.Intersect(quad.Bounds, outer);
            float k = new Vector2(matrix.M21, matrix.M22).Length();
            p.ScreenSoftness = p.clipSoftness * k;
        }
        else
        {
            p.ScreenClip = outer;
            p.ScreenSoftness = Vector2.Zero;
        }
        _panels.Add(p);
    }

    public void DrawLayer(IDrawSurface surface)
    {
        var (w, h) = surface.Size;
        UILabel.UseMeasurer(surface);
        Layout(w, h);
        foreach (var panel in _panels)
        {
            if (panel.FinalAlpha <= 0.001f || panel.Widgets.Count == 0)
                continue;
            surface.PushClip(panel.ScreenClip);
            try
            {
                foreach (var widget in panel.Widgets)
                    DrawWidget(surface, panel, widget);
            }
            finally
            {
                surface.PopClip();
            }
        }
    }

    private static void DrawWidget(IDrawSurface surface, UIPanel panel, UIWidget widget)
    {
        widget.IsVisible = false;
        var quad = widget.ScreenQuad;
        var bounds = quad.Bounds;
        if (!bounds.Overlaps(panel.ScreenClip) && !(bounds.Width == 0 && bounds.Height == 0))
            return;
        float alpha = widget.color.A * panel.FinalAlpha;
        if (panel.ScreenSoftness != Vector2.Zero)
            alpha *= panel.SoftFade(bounds.Center);
        if (alpha <= 0.001f)
            return;
        widget.IsVisible = true;
        var color = widget.color;
        color.A = alpha;
        widget.OnDraw(new UIDrawContext(surface, widget.ScreenMatrix, color));
    }
}
