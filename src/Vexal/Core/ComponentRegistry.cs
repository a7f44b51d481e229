/*
 * Resolves a component type from a case-sensitive name. Find looks at explicit registrations
 * first, then at cached search results, and only then scans the loaded assemblies through Search.
 * Both registration methods fill the first table and empty the cache, so later lookups of
 * unregistered names scan again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vexal;

/// <summary>
/// Finds component types by name: the short name ("UILabel") or the full name ("Vexal.UI.UILabel").
/// Every concrete component type of a loaded assembly that references the engine is found; types of
/// other assemblies can be registered explicitly.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_registered = new();
    /// <summary>
    /// Holds misses too, as null, so an unknown name costs one scan until a registration clears the
    /// cache.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> s_found = new();

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        // A custom name replaces the short name here rather than adding to it; the full name is
        // stored either way, and an earlier holder of either key is overwritten.
        s_registered[name ?? type.Name] = type;
        s_registered[type.FullName ?? type.Name] = type;
        s_found.Clear();
    }

    /// <summary>Registers every concrete component type of <paramref name="assembly"/> under its short and full name.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in LoadableTypes(assembly).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition))
        {
            // TryAdd leaves a short name with whoever registered it first, so registering an
            // assembly cannot displace an earlier choice.
            s_registered.TryAdd(type.Name, type);
            s_registered[type.FullName ?? type.Name] = type;
        }
        s_found.Clear();
    }

    public static Type? Find(string name)
    {
        if (s_registered.TryGetValue(name, out var registered))
            return registered;
        return s_found.GetOrAdd(name, Search);
    }

    public static Type Require(string name) =>
        Find(name) ?? throw new ArgumentException($"No component type is named \"{name}\". Check the spelling, or register the type with ComponentRegistry.Register.", nameof(name));

    private static Type? Search(string name)
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        Type? byShortName = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // The engine's assembly does not list itself as a reference, hence the separate test
            // for it.
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engineName))
                continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                    continue;
                if (type.FullName == name)
                    return type;
                // A short match is only a fallback, because a later type may match by full name.
                // Searching "UILabel" passes over Vexal.UI.UILabel if a type of that name without
                // a namespace turns up afterwards.
                if (type.Name == name)
                    byShortName ??= type;
            }
        }
        return byShortName;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types holds null for each type that failed to load; OfType drops those, so a partly
            // loadable assembly still offers the rest.
            return e.Types.OfType<Type>();
        }
    }
}
