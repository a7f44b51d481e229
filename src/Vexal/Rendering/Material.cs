using System.Numerics;

namespace Vexal;

/// <summary>
/// How a renderer draws: a shader, a render queue and named properties (colours, textures with their
/// offset and scale, floats). "_MainTex" and "_Color" are the main texture and colour.
/// </summary>
public sealed class Material : EngineObject
{
    public const string MainTextureName = "_MainTex", ColorName = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _placements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;

    public Material(Shader? shader = null)
    {
        _shader = shader ?? Shader.Default;
        Name = _shader.Name;
        _colors[ColorName] = Color.White;
    }

    /// <summary>A copy of <paramref name="source"/> with all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        foreach (var (k, v) in source._placements)
            _placements[k] = v;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
    }

    /// <summary>Set to null for the default shader. Setting it puts the material back in the new shader's queue (a queue of its own is dropped).</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? Shader.Default;
            _renderQueue = -1;
        }
    }

    /// <summary>The queue this material draws in: its own when set, else its shader's. Set -1 to follow the shader.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _textures.ContainsKey(name) || _floats.ContainsKey(name) || _placements.ContainsKey(name);

    public void SetColor(string name, Color color) => _colors[Check(name)] = color;

    /// <summary>The colour property, or white when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(Check(name), out var c) ? c : Color.White;

    public void SetTexture(string name, Texture2D? texture) => _textures[Check(name)] = texture;

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(Check(name), out var t) && t is { IsAlive: true } ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => _placements[Check(name)] = (offset, GetTextureScale(name));

    public Vector2 GetTextureOffset(string name) => _placements.TryGetValue(Check(name), out var p) ? p.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => _placements[Check(name)] = (GetTextureOffset(name), scale);

    public Vector2 GetTextureScale(string name) => _placements.TryGetValue(Check(name), out var p) ? p.Scale : Vector2.One;

    public void SetFloat(string name, float value) => _floats[Check(name)] = value;

    public float GetFloat(string name) => _floats.TryGetValue(Check(name), out var f) ? f : 0f;

    /// <summary>The UV rectangle of <paramref name="uv"/> moved by the main texture's offset and scale.</summary>
    public Rect PlaceMainTexture(Rect uv)
    {
        if (!_placements.TryGetValue(MainTextureName, out var p))
            return uv;
        return new Rect(uv.X * p.Scale.X + p.Offset.X, uv.Y * p.Scale.Y + p.Offset.Y, uv.Width * p.Scale.X, uv.Height * p.Scale.Y);
    }

    private static string Check(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A material property needs a name such as \"_MainTex\" or \"_Color\".", nameof(name)) : name;
}
