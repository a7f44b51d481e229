using System.Reflection;

namespace Vexal.Lua;

/// <summary>
/// Reaches members that are not exposed, by name, for scripts: a type by its full name, and its
/// constructors, methods, fields and properties, public or not, static or not, each as a wrapper to call
/// or read. Members that take several overloads are picked by their parameter types.
/// </summary>
public static class LuaReflection
{
    internal const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The type named <paramref name="fullName"/> in any loaded assembly ("Namespace.Type", "Outer+Inner"), or null.</summary>
    public static Type? FindType(string fullName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        return Type.GetType(fullName) ?? AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(fullName)).FirstOrDefault(t => t is not null);
    }

    public static LuaConstructor GetConstructor(Type type, params Type[] parameterTypes)
    {
        ArgumentNullException.ThrowIfNull(type);
        var ctor = type.GetConstructor(Everything & ~BindingFlags.Static, null, parameterTypes ?? [], null)
            ?? throw new MissingMemberException($"{type.FullName} has no constructor taking ({Names(parameterTypes)}).");
        return new LuaConstructor(ctor);
    }

    /// <summary>The method <paramref name="name"/>: the only one of that name, or the one taking <paramref name="parameterTypes"/> (ref and out types as their element types).</summary>
    public static LuaMethod GetMethod(Type type, string name, params Type[] parameterTypes)
    {
        ArgumentNullException.ThrowIfNull(type);
        var candidates = type.GetMethods(Everything).Where(m => m.Name == name && !m.ContainsGenericParameters).ToArray();
        if (parameterTypes is { Length: > 0 })
            candidates = candidates.Where(m => m.GetParameters().Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType() : p.ParameterType).SequenceEqual(parameterTypes)).ToArray();
        return candidates.Length switch
        {
            1 => new LuaMethod(candidates[0]),
            0 => throw new MissingMemberException($"{type.FullName} has no method {name}({Names(parameterTypes)})."),
            _ => throw new AmbiguousMatchException($"{type.FullName} has {candidates.Length} methods named {name}; give the parameter types to pick one."),
        };
    }

    public static LuaField GetField(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new LuaField(type.GetField(name, Everything) ?? throw new MissingMemberException($"{type.FullName} has no field {name}."));
    }

    public static LuaProperty GetProperty(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new LuaProperty(type.GetProperty(name, Everything) ?? throw new MissingMemberException($"{type.FullName} has no property {name}."));
    }

    private static string Names(Type[]? types) => string.Join(", ", (types ?? []).Select(t => t?.Name));

    /// <summary>Fits script values to parameters: numbers to the numeric type or enumeration asked for, <see cref="LuaOut"/> boxes to ref and out parameters.</summary>
    internal static object?[] Fit(ParameterInfo[] parameters, object?[] args)
    {
        if (args.Length > parameters.Length)
            throw new ArgumentException($"{args.Length} arguments given for {parameters.Length} parameters.");
        var fitted = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            object? value = i < args.Length ? args[i] : p.HasDefaultValue ? p.DefaultValue : null;
            if (value is LuaOut box)
                value = p.IsOut ? null : box.Value;
            else if (i >= args.Length && !p.HasDefaultValue && !p.IsOut)
                throw new ArgumentException($"The parameter {p.Name} ({type.Name}) was not given.");
            fitted[i] = ConvertTo(value, type);
        }
        return fitted;
    }

    /// <summary>Writes what ref and out parameters came back with into the <see cref="LuaOut"/> boxes given for them.</summary>
    internal static void WriteBack(ParameterInfo[] parameters, object?[] args, object?[] fitted)
    {
        for (int i = 0; i < Math.Min(args.Length, parameters.Length); i++)
        {
            if (parameters[i].ParameterType.IsByRef && args[i] is LuaOut box)
                box.Value = fitted[i];
        }
    }

    internal static object? ConvertTo(object? value, Type type)
    {
        if (value is null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
            return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"A {value.GetType().Name} cannot be passed as {type.Name}.");
    }
}
