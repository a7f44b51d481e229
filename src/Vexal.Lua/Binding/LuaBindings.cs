using System.Reflection;

namespace Vexal.Lua;

/// <summary>
/// The process-wide list of types exposed to Lua. Every state that calls <see cref="LuaState.BindExposedClasses"/>
/// gets a class table for each. Expose a type with one line: <c>LuaBindings.Expose(typeof(MyClass))</c>,
/// or mark it [LuaExpose] and call <see cref="ExposeAssembly"/> once for its assembly.
/// </summary>
public static class LuaBindings
{
    private static readonly Lock s_lock = new();
    private static readonly List<Type> s_types = [];

    static LuaBindings() => Expose(EngineBindings.Types);

    public static IReadOnlyList<Type> ExposedTypes
    {
        get
        {
            lock (s_lock)
                return [.. s_types];
        }
    }

    public static void Expose(params Type[] types)
    {
        lock (s_lock)
        {
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    throw new ArgumentException($"{type} is an open generic type; expose a closed one such as List<int>.");
                if (!s_types.Contains(type))
                    s_types.Add(type);
            }
        }
    }

    public static void Expose<T>() => Expose(typeof(T));

    /// <summary>Exposes every type of <paramref name="assembly"/> marked [LuaExpose].</summary>
    public static void ExposeAssembly(Assembly assembly) =>
        Expose([.. assembly.GetTypes().Where(t => t.IsDefined(typeof(LuaExposeAttribute), inherit: false))]);
}
