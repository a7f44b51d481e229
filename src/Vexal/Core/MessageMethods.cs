using System.Collections.Concurrent;
using System.Reflection;

namespace Vexal;

/// <summary>Finds and calls a component's method by name, as messages to scene objects do.</summary>
internal static class MessageMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();

    /// <summary>Calls the named method on <paramref name="target"/> when it has one taking no argument or one that fits.</summary>
    public static bool Invoke(object target, string name, object? argument) => InvokeWithAny(target, name, [argument]);

    /// <summary>
    /// Calls the named method with the first of <paramref name="arguments"/> its one parameter accepts (tried in
    /// order), else its parameterless form. False when the target has no such method.
    /// </summary>
    public static bool InvokeWithAny(object target, string name, ReadOnlySpan<object?> arguments)
    {
        var candidates = s_cache.GetOrAdd((target.GetType(), name), static key => Lookup(key.Item1, key.Item2));
        MethodInfo? noArgs = null;
        foreach (var argument in arguments)
        {
            foreach (var method in candidates)
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    noArgs ??= method;
                    continue;
                }
                if (Fits(parameters[0].ParameterType, argument))
                {
                    Call(method, target, [argument]);
                    return true;
                }
            }
        }
        noArgs ??= candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (noArgs is null)
            return false;
        Call(noArgs, target, []);
        return true;
    }

    private static MethodInfo[] Lookup(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            found.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition())));
        }
        return found.ToArray();
    }

    private static bool Fits(Type parameterType, object? argument) =>
        argument is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(argument);

    private static void Call(MethodInfo method, object target, object?[] args)
    {
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Debug.LogException(e.InnerException);
        }
    }
}
