using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vexal.Lua;

/// <summary>
/// Makes delegates of any delegate type from Lua functions: Action, Func, the engine's callback types,
/// custom ones. Each delegate type gets one compiled factory; the delegate holds the function handle,
/// which is released when the delegate is garbage collected. A bridged delegate passed back to Lua
/// arrives as the original function.
/// </summary>
internal sealed class DelegateBridge(LuaState state)
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();
    private static readonly ConditionalWeakTable<Delegate, LuaFunction> s_functions = new();
    private static readonly MethodInfo s_call = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call), [typeof(object?[])])!;
    private static readonly MethodInfo s_callFor = typeof(LuaFunction).GetMethod(nameof(LuaFunction.CallFor), BindingFlags.NonPublic | BindingFlags.Instance)!;

    public Delegate Create(Type delegateType, LuaFunction function)
    {
        if (!function.BelongsTo(state))
            throw new InvalidOperationException("The Lua function belongs to another state.");
        var made = s_factories.GetOrAdd(delegateType, BuildFactory)(function);
        s_functions.AddOrUpdate(made, function);
        return made;
    }

    public T Create<T>(LuaFunction function) where T : Delegate => (T)Create(typeof(T), function);

    public static bool TryGetFunction(Delegate d, out LuaFunction function) =>
        s_functions.TryGetValue(d, out function!) && !function.IsReleased;

    private static Func<LuaFunction, Delegate> BuildFactory(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type.");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike))
            throw new NotSupportedException($"A Lua function cannot be used as {delegateType.Name}: it has ref, out or span parameters.");
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var arguments = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var boxed = Expression.NewArrayInit(typeof(object), arguments.Select(a => Expression.Convert(a, typeof(object))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(function, s_call, boxed)
            : Expression.Call(function, s_callFor.MakeGenericMethod(invoke.ReturnType), boxed);
        var inner = Expression.Lambda(delegateType, body, arguments);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
