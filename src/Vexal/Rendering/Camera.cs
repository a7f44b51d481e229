using System.Numerics;

namespace Vexal;

/// <summary>
/// Draws the renderers on the layers of its culling mask into its part of the screen. It looks along
/// its object's forward axis (+Z) with +Y up. Screen points are pixels with the origin at the top-left
/// and y down, like the mouse position; viewport points are the same in fractions of the camera's area
/// (0 to 1); the z of both is the distance in front of the camera in world units.
/// Cameras draw in the order of their depth, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;
    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;
    /// <summary>The vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>The camera's area as fractions of the screen (top-left origin).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public float depth;
    /// <summary>A bit per layer: the camera draws renderers whose object's layer bit is set.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>When set, the camera draws into this texture instead of on the screen; its rect is then a part of the texture.</summary>
    public RenderTexture? targetTexture;

    private readonly List<WorldQuad> _quads = [];

    /// <summary>Every enabled camera, lowest depth first.</summary>
    public static Camera[] AllCameras => Engine.Require().Rendering.CamerasByDepth().ToArray();

    /// <summary>The enabled camera tagged "MainCamera", else null.</summary>
    public static Camera? Main => Engine.Require().Rendering.CamerasByDepth().FirstOrDefault(c => c.CompareTag("MainCamera"));

    /// <summary>The camera's area in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return PixelRectOn(w, h);
        }
        set
        {
            var (w, h) = TargetSize;
            rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    private (int Width, int Height) TargetSize =>
        targetTexture is { IsAlive: true } t ? (t.Width, t.Height) : Engine.Require().Backend.ScreenSize;

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    internal Rect PixelRectOn(int screenWidth, int screenHeight)
    {
        var r = ClipToUnit(rect);
        return new Rect(r.X * screenWidth, r.Y * screenHeight, r.Width * screenWidth, r.Height * screenHeight);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ToViewport(ToCameraSpace(world), Aspect);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => FromCameraSpace(FromViewport(viewport, Aspect));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point: along the view for orthographic cameras, from the eye for perspective ones.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(screen with { Z = nearClipPlane });
        if (orthographic)
            return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(screen with { Z = farClipPlane });
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    private Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector3 FromCameraSpace(Vector3 local) =>
        Transform.Position + Vector3.Transform(local, Transform.Rotation);

    private float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * MathF.PI / 360f);

    private Vector3 ToViewport(Vector3 local, float aspect)
    {
        float halfH = HalfHeightAt(local.Z);
        if (halfH == 0)
            return new Vector3(0.5f, 0.5f, local.Z);
        return new Vector3(0.5f + local.X / (2 * halfH * aspect), 0.5f - local.Y / (2 * halfH), local.Z);
    }

    private Vector3 FromViewport(Vector3 viewport, float aspect)
    {
        float halfH = HalfHeightAt(viewport.Z);
        return new Vector3((viewport.X - 0.5f) * 2 * halfH * aspect, (0.5f - viewport.Y) * 2 * halfH, viewport.Z);
    }

    private static Rect ClipToUnit(Rect r) => ClipStack.Intersect(r, new Rect(0, 0, 1, 1));

    protected override void OnEnable() => Engine.Require().Rendering.Add(this);

    protected override void OnDisable() => Engine.Current?.Rendering.Remove(this);

    /// <summary>Draws into <see cref="targetTexture"/> and uploads its pixels.</summary>
    internal void DrawInto(RenderTexture target, IReadOnlyList<Renderer> renderers, List<(Renderer Renderer, float Distance)> scratch)
    {
        target.Surface.Reset();
        Draw(target.Surface, renderers, scratch);
        target.Resolve();
    }

    /// <summary>Clears the camera's area as its flags say, then draws the renderers it sees, by render queue, sorting order and (for transparent queues) back to front, through the scene's fog.</summary>
    internal void Draw(IDrawSurface surface, IReadOnlyList<Renderer> renderers, List<(Renderer Renderer, float Distance)> scratch)
    {
        var area = PixelRectOn(surface.Size.Width, surface.Size.Height);
        if (area.Width <= 0 || area.Height <= 0)
            return;
        surface.PushClip(area);
        try
        {
            if (clearFlags == CameraClearFlags.SolidColor)
                surface.DrawRect(area, backgroundColor);
            scratch.Clear();
            var eye = Transform.Position;
            var forward = Transform.Forward;
            foreach (var renderer in renderers)
            {
                if (renderer.IsActiveAndEnabled && SeesLayer(renderer.Scenode.Layer))
                    scratch.Add((renderer, Vector3.Dot(renderer.Transform.Position - eye, forward)));
            }
            scratch.Sort(static (a, b) =>
            {
                int byQueue = a.Renderer.RenderQueue.CompareTo(b.Renderer.RenderQueue);
                if (byQueue != 0)
                    return byQueue;
                int byOrder = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
                if (byOrder != 0)
                    return byOrder;
                return a.Renderer.RenderQueue >= Shader.AlphaTestQueue ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
            });
            float aspect = area.Width / area.Height;
            foreach (var (renderer, _) in scratch)
                DrawRenderer(surface, renderer, area, aspect);
        }
        finally
        {
            surface.PopClip();
        }
    }

    private void DrawRenderer(IDrawSurface surface, Renderer renderer, Rect area, float aspect)
    {
        _quads.Clear();
        renderer.CollectQuads(this, _quads);
        var toCamera = Quaternion.Inverse(Transform.Rotation);
        var eye = Transform.Position;
        foreach (var q in _quads)
        {
            if (!Project(q.TopLeft, out var a) | !Project(q.TopRight, out var b) | !Project(q.BottomRight, out var c) | !Project(q.BottomLeft, out var d))
                continue;
            var quad = new Quad(a, b, c, d);
            if (!quad.Bounds.Overlaps(area))
                continue;
            renderer.MarkSeen();
            var color = RenderSettings.Fogged(q.Color, Vector3.Dot((q.TopLeft + q.BottomRight) / 2 - eye, Transform.Forward));
            if (q.Texture is { IsAlive: true } texture)
                surface.DrawTexture(texture, quad, q.Uv, color);
            else
                surface.DrawQuad(quad, color);
        }

        bool Project(Vector3 world, out Vector2 screen)
        {
            var local = Vector3.Transform(world - eye, toCamera);
            var v = ToViewport(local, aspect);
            screen = new Vector2(area.X + v.X * area.Width, area.Y + v.Y * area.Height);
            return local.Z >= nearClipPlane && local.Z <= farClipPlane;
        }
    }
}
