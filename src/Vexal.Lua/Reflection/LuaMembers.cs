using System.Reflection;

namespace Vexal.Lua;

/// <summary>A box for a ref or out parameter of a reflected call: pass it in that place; after the call <see cref="Value"/> holds what came back.</summary>
public sealed class LuaOut
{
    public LuaOut()
    {
    }

    public LuaOut(object? value) => Value = value;

    public object? Value { get; set; }
}

/// <summary>A constructor reached by <see cref="LuaReflection.GetConstructor"/>.</summary>
public sealed class LuaConstructor(ConstructorInfo constructor)
{
    public ConstructorInfo Info { get; } = constructor;

    public object Call(params object?[] args)
    {
        var parameters = Info.GetParameters();
        var fitted = LuaReflection.Fit(parameters, args ?? []);
        var made = Info.Invoke(fitted);
        LuaReflection.WriteBack(parameters, args ?? [], fitted);
        return made;
    }
}

/// <summary>A method reached by <see cref="LuaReflection.GetMethod"/>; <see cref="Call"/> takes the target (null for a static method) and the arguments.</summary>
public sealed class LuaMethod(MethodInfo method)
{
    public MethodInfo Info { get; } = method;

    public object? Call(object? target, params object?[] args)
    {
        var parameters = Info.GetParameters();
        var fitted = LuaReflection.Fit(parameters, args ?? []);
        try
        {
            var result = Info.Invoke(Info.IsStatic ? null : target ?? throw new ArgumentNullException(nameof(target), $"{Info.Name} is an instance method: pass the object to call it on."), fitted);
            LuaReflection.WriteBack(parameters, args ?? [], fitted);
            return result;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The method's own failure, not the reflection's.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}

/// <summary>A field reached by <see cref="LuaReflection.GetField"/>.</summary>
public sealed class LuaField(FieldInfo field)
{
    public FieldInfo Info { get; } = field;

    public object? Get(object? target = null) => Info.GetValue(Info.IsStatic ? null : target);

    public void Set(object? target, object? value) => Info.SetValue(Info.IsStatic ? null : target, LuaReflection.ConvertTo(value, Info.FieldType));
}

/// <summary>A property reached by <see cref="LuaReflection.GetProperty"/>.</summary>
public sealed class LuaProperty(PropertyInfo property)
{
    public PropertyInfo Info { get; } = property;

    private bool IsStatic => (Info.GetMethod ?? Info.SetMethod)!.IsStatic;

    public object? Get(object? target = null) =>
        (Info.GetMethod ?? throw new MissingMemberException($"The property {Info.Name} cannot be read.")).Invoke(IsStatic ? null : target, null);

    public void Set(object? target, object? value) =>
        (Info.SetMethod ?? throw new MissingMemberException($"The property {Info.Name} cannot be set.")).Invoke(IsStatic ? null : target, [LuaReflection.ConvertTo(value, Info.PropertyType)]);
}
