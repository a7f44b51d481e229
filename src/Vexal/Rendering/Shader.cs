using System.Collections.Concurrent;

namespace Vexal;

/// <summary>
/// A named way of drawing, found by name in the process-wide shader registry. The registry knows the
/// engine's built-in shaders; others are registered by name with their default render queue.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>Render queues: opaque geometry first, then alpha-tested, then transparent, then overlays.</summary>
    public const int BackgroundQueue = 1000, GeometryQueue = 2000, AlphaTestQueue = 2450, TransparentQueue = 3000, OverlayQueue = 4000;

    private static readonly ConcurrentDictionary<string, Shader> s_registry = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_lit = new(StringComparer.Ordinal) { "Standard", "Mobile/Diffuse", "Legacy Shaders/Diffuse" };

    static Shader()
    {
        foreach (var (name, queue, additive) in new (string, int, bool)[]
        {
            ("Mobile/Diffuse", GeometryQueue, false),
            ("Legacy Shaders/Diffuse", GeometryQueue, false),
            ("Unlit/Texture", GeometryQueue, false),
            ("Unlit/Color", GeometryQueue, false),
            ("Unlit/Transparent", TransparentQueue, false),
            ("Unlit/Transparent Colored", TransparentQueue, false),
            ("Sprites/Default", TransparentQueue, false),
            ("UI/Default", TransparentQueue, false),
            ("Particles/Alpha Blended", TransparentQueue, false),
            ("Particles/Additive", TransparentQueue, true),
            ("Mobile/Particles/Additive", TransparentQueue, true),
            ("Standard", GeometryQueue, false),
        })
            Register(name, queue, additive);
    }

    private Shader(string name, int renderQueue, bool additive)
    {
        Name = name;
        RenderQueue = renderQueue;
        IsAdditive = additive;
    }

    /// <summary>The queue a material with this shader draws in unless it sets its own.</summary>
    public int RenderQueue { get; }

    /// <summary>Adds colour to what is behind instead of blending over it.</summary>
    public bool IsAdditive { get; }

    /// <summary>Whether renderers drawing with it are lit by the scene's lights and ambient light.</summary>
    public bool IsLit => s_lit.Contains(Name);

    /// <summary>The shader registered under <paramref name="name"/>, or null when none is.</summary>
    public static Shader? Find(string name) => name is null ? null : s_registry.GetValueOrDefault(name);

    /// <summary>Registers (or returns the already registered) shader named <paramref name="name"/>.</summary>
    public static Shader Register(string name, int renderQueue = TransparentQueue, bool additive = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return s_registry.GetOrAdd(name, n => new Shader(n, renderQueue, additive));
    }

    /// <summary>The shader drawn when a material names none: alpha-blended and textured.</summary>
    public static Shader Default => s_registry["Unlit/Transparent Colored"];
}
