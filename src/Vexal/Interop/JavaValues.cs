/*
 * Matches arguments to parameters by runtime type and checks results against the type asked for,
 * without converting between numeric types. JavaObject takes the first method that Accepts passes,
 * then unwraps the arguments for the call; results and static reads go through As, which throws
 * JavaException on a mismatch.
 */
using System.Reflection;

namespace Vexal;

/// <summary>Argument matching and result conversion shared by <see cref="JavaObject"/> and <see cref="JavaClass"/>.</summary>
internal static class JavaValues
{
    public static bool Accepts(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
            return false;
        for (int i = 0; i < args.Length; i++)
        {
            var value = Unwrap(args[i]);
            var type = parameters[i].ParameterType;
            // Null fits reference and nullable parameters but not a plain int; an int argument
            // does not fit a long parameter.
            if (value is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(value))
                return false;
        }
        return true;
    }

    public static object? Unwrap(object? value) => value is JavaObject handle ? handle.Target : value;

    public static T As<T>(object? value, string source)
    {
        // A value that is already a handle is returned as it is, not wrapped twice, and null stays
        // null.
        if (typeof(T) == typeof(JavaObject))
            return value is null ? default! : (T)(object)(value as JavaObject ?? new JavaObject(value));
        if (value is T typed)
            return typed;
        // Null passes only where T can hold it; for T = int it falls through to the exception.
        if (value is null && default(T) is null)
            return default!;
        throw new JavaException($"{source} gave {value?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
    }

    public static T GetStatic<T>(Type type, string fieldName)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public;
        object? value = type.GetField(fieldName, flags) is { } field ? field.GetValue(null)
            : type.GetProperty(fieldName, flags) is { } property ? property.GetValue(null)
            : throw new JavaException($"{type.Name} has no static field \"{fieldName}\".");
        return As<T>(value, $"{type.Name}.{fieldName}");
    }
}
