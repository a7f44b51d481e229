using System.Reflection;

namespace Vexal;

/// <summary>
/// A handle to a platform-side object whose methods are called by name. On the desktop the object is a
/// plain .NET object; its public instance methods are the callable surface.
/// </summary>
public sealed class JavaObject
{
    internal JavaObject(object target) => Target = target;

    /// <summary>The object behind the handle.</summary>
    public object Target { get; }

    /// <summary>Calls <paramref name="methodName"/> with <paramref name="args"/>; any result is discarded.</summary>
    /// <exception cref="JavaException">No method fits, or the method threw.</exception>
    public void Call(string methodName, params object?[] args) => Invoke(methodName, args);

    /// <summary>Calls <paramref name="methodName"/> and returns its result as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">No method fits, it returns nothing or another type, or it threw.</exception>
    public T Call<T>(string methodName, params object?[] args)
    {
        var method = Find(methodName, args);
        if (method.ReturnType == typeof(void))
            throw new JavaException($"{Describe(methodName, args)} returns nothing; call it without a result type.");
        return JavaValues.As<T>(Invoke(method, args), $"{Describe(methodName, args)}");
    }

    /// <summary>Reads a public static field or property of the object's class.</summary>
    public T GetStatic<T>(string fieldName) => JavaValues.GetStatic<T>(Target.GetType(), fieldName);

    private object? Invoke(string methodName, object?[] args) => Invoke(Find(methodName, args), args);

    private object? Invoke(MethodInfo method, object?[] args)
    {
        try
        {
            return method.Invoke(Target, args.Select(JavaValues.Unwrap).ToArray());
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new JavaException($"{method.Name} on {Target.GetType().Name} threw {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    private MethodInfo Find(string methodName, object?[] args)
    {
        var method = Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == methodName && JavaValues.Accepts(m.GetParameters(), args));
        return method ?? throw new JavaException($"{Describe(methodName, args)}: no such method on {Target.GetType().Name}.");
    }

    private string Describe(string methodName, object?[] args) =>
        $"{Target.GetType().Name}.{methodName}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})";
}
