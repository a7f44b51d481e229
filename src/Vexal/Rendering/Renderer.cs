namespace Vexal;

/// <summary>
/// Something cameras draw: world-space quads with materials. <see cref="SharedMaterials"/> may be
/// shared between renderers; <see cref="Material"/> and <see cref="Materials"/> give this renderer's
/// own copies, made on first access, so changing them leaves other holders of the shared material alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] sharedMaterials = [];
    public int sortingOrder;
    public string sortingLayerName = "Default";

    private readonly HashSet<Material> _ownCopies = new(ReferenceEqualityComparer.Instance);
    private bool _wasVisible;

    /// <summary>True when some camera drew this renderer in the last drawn frame.</summary>
    public bool IsVisible { get; private set; }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
                sharedMaterials = [value];
            else
                sharedMaterials[0] = value;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set => sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>This renderer's own first material, copied from the shared one on first access (made when there is none).</summary>
    public Material Material
    {
        get => OwnCopy(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] Materials
    {
        get
        {
            var copies = new Material[Math.Max(1, sharedMaterials.Length)];
            for (int i = 0; i < copies.Length; i++)
                copies[i] = OwnCopy(i);
            return copies;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The queue this renderer draws in: its first material's, else the transparent queue.</summary>
    public int RenderQueue => SharedMaterial is { IsAlive: true } m ? m.RenderQueue : Shader.TransparentQueue;

    private Material OwnCopy(int index)
    {
        if (index >= sharedMaterials.Length)
            Array.Resize(ref sharedMaterials, index + 1);
        var shared = sharedMaterials[index];
        if (shared is { IsAlive: true } && _ownCopies.Contains(shared))
            return shared;
        var copy = shared is { IsAlive: true } ? new Material(shared) { Name = shared.Name + " (Instance)" } : new Material();
        sharedMaterials[index] = copy;
        _ownCopies.Add(copy);
        return copy;
    }

    /// <summary>The quads to draw for <paramref name="camera"/>, in world space.</summary>
    internal abstract void CollectQuads(Camera camera, List<WorldQuad> quads);

    protected override void OnEnable() => Engine.Require().Rendering.Add(this);

    /// <summary>A renderer that stops drawing while seen goes out of view at once.</summary>
    protected override void OnDisable()
    {
        Engine.Current?.Rendering.Remove(this);
        IsVisible = false;
        EndVisibility();
    }

    internal void BeginVisibility() => IsVisible = false;

    internal void MarkSeen() => IsVisible = true;

    /// <summary>Tells the object's components when the renderer came into or went out of every camera's view.</summary>
    internal void EndVisibility()
    {
        if (IsVisible == _wasVisible)
            return;
        _wasVisible = IsVisible;
        Scenode.SendMessage(IsVisible ? "OnBecameVisible" : "OnBecameInvisible");
    }
}
