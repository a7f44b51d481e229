namespace Vexal;

/// <summary>
/// The engine's render pass, which a backend runs once a frame onto its surface: cameras with a target
/// texture by depth, each into its texture, then the others by depth (each drawing the renderers it sees), then screen layers (UI roots) by depth, then the immediate-mode
/// GUI pass over everything. Afterwards renderers that came into or left every camera's view are told.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<IScreenLayer> _layers = [];
    private readonly List<GuiBehaviour> _gui = [];
    private readonly List<(Renderer, float)> _scratch = [];
    private readonly List<Camera> _cameraOrder = [];
    private readonly List<IScreenLayer> _layerOrder = [];
    private readonly List<GuiBehaviour> _guiOrder = [];

    internal void Add(Camera camera) => AddOnce(_cameras, camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Renderer renderer) => AddOnce(_renderers, renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
    internal void Add(GuiBehaviour gui) => AddOnce(_gui, gui);
    internal void Remove(GuiBehaviour gui) => _gui.Remove(gui);

    public void AddLayer(IScreenLayer layer) => AddOnce(_layers, layer);

    public void RemoveLayer(IScreenLayer layer) => _layers.Remove(layer);

    internal IEnumerable<Camera> CamerasByDepth() => _cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.depth);

    /// <summary>Draws the frame onto <paramref name="surface"/>. A failing part is logged and the rest still draws.</summary>
    public void Render(IDrawSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        foreach (var renderer in _renderers)
            renderer.BeginVisibility();

        Ordered(_cameras, _cameraOrder, static c => c.depth);
        foreach (var camera in _cameraOrder)
        {
            if (camera.IsActiveAndEnabled && camera.targetTexture is { IsAlive: true } target)
                Guarded(() => camera.DrawInto(target, _renderers, _scratch));
        }
        foreach (var camera in _cameraOrder)
        {
            if (camera.IsActiveAndEnabled && camera.targetTexture is not { IsAlive: true })
                Guarded(() => camera.Draw(surface, _renderers, _scratch));
        }

        Ordered(_layers, _layerOrder, static l => l.LayerDepth);
        foreach (var layer in _layerOrder)
            Guarded(() => layer.DrawLayer(surface));

        _guiOrder.Clear();
        _guiOrder.AddRange(_gui);
        Gui.Begin(surface);
        try
        {
            foreach (var gui in _guiOrder)
            {
                if (gui.IsActiveAndEnabled)
                    Guarded(gui.RunGui);
            }
        }
        finally
        {
            Gui.End();
        }

        foreach (var renderer in _renderers.ToArray())
        {
            if (renderer.IsAlive)
                renderer.EndVisibility();
        }
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="into"/> sorted by key; equal keys keep the order they were added in.</summary>
    private static void Ordered<T>(List<T> source, List<T> into, Func<T, float> key)
    {
        into.Clear();
        into.AddRange(source.OrderBy(key));
    }

    private static void Guarded(Action draw)
    {
        try
        {
            draw();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
