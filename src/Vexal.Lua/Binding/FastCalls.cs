using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vexal.Lua.Binding;

/// <summary>
/// Static methods marked <see cref="LuaFastCallAttribute"/>, called from Lua through LuaJIT's FFI: the
/// Lua side writes the arguments as doubles into a buffer and calls one [UnmanagedCallersOnly] entry
/// with the method's id; the entry returns 0 with the result in the buffer, or 1 after a failure, which
/// the Lua side raises as a Lua error at the script's line (no Lua error ever crosses a managed frame).
/// Used only while the state's JIT compiler is on: interpreted FFI calls are slower than C calls.
/// </summary>
internal static unsafe class FastCalls
{
    public const int MaxArguments = 8;

    // Built once per state with the entry's address, the argument buffer and the failure reader. Each
    // shape (argument kinds, result kind) compiles once; a wrapper falls back to the ordinary binding
    // for any argument of another type.
    private const string FactorySource = """
        local ffi = require("ffi")
        local entry, lastFailure = ...
        local call = ffi.cast("int (*)(int, double *)", entry)
        local buffer = ffi.new("double[?]", 9)
        local makers = {}
        return function(id, slow, kinds, result)
          local key = kinds .. ":" .. result
          local make = makers[key]
          if make == nil then
            local names, checks, stores = {}, {}, {}
            for i = 1, #kinds do
              local a = "a" .. i
              names[i] = a
              if kinds:sub(i, i) == "b" then
                checks[i] = "type(" .. a .. ") ~= 'boolean'"
                stores[i] = "buffer[" .. (i - 1) .. "] = " .. a .. " and 1 or 0"
              else
                checks[i] = "type(" .. a .. ") ~= 'number'"
                stores[i] = "buffer[" .. (i - 1) .. "] = " .. a
              end
            end
            local params = table.concat(names, ", ")
            local body = (#kinds > 0 and ("if " .. table.concat(checks, " or ") .. " then return slow(" .. params .. ") end " .. table.concat(stores, " ") .. " ") or "")
              .. "if call(id, buffer) ~= 0 then error(lastFailure(), 2) end "
              .. (result == "n" and "return buffer[8]" or result == "b" and "return buffer[8] ~= 0" or "")
            make = loadstring("local call, buffer, lastFailure, error, type = ... return function(id, slow) return function(" .. params .. ") " .. body .. " end end", "=[fast call]")(call, buffer, lastFailure, error, type)
            makers[key] = make
          end
          return make(id, slow)
        end
        """;

    private sealed record Method(string DisplayName, Func<double[], double> Body);

    private static readonly Lock s_lock = new();
    private static Method?[] s_methods = new Method?[16];
    private static readonly double[] s_arguments = new double[MaxArguments];
    private static int s_next = 1;

    [ThreadStatic] private static string? t_failure;

    /// <summary>Whether <paramref name="method"/> is marked and has a signature the fast path carries.</summary>
    public static bool Fits(MethodInfo method) =>
        method.IsStatic && method.IsDefined(typeof(LuaFastCallAttribute), false) && !method.ContainsGenericParameters
        && method.GetParameters() is { Length: <= MaxArguments } parameters
        && parameters.All(p => !p.ParameterType.IsByRef && !p.IsOptional && Kind(p.ParameterType) is not null)
        && (method.ReturnType == typeof(void) || Kind(method.ReturnType) is not null);

    /// <summary>"n" for the number types, "b" for bool.</summary>
    private static string? Kind(Type type) =>
        type == typeof(bool) ? "b" : type == typeof(double) || type == typeof(float) || type == typeof(int) || type == typeof(long) ? "n" : null;

    /// <summary>
    /// Builds the fast-call factory of a state and leaves it on the stack; pushes nil when the state's
    /// JIT compiler is off or the FFI is missing. <paramref name="pushLastFailure"/> pushes a Lua function
    /// that returns the message of this thread's last failure.
    /// </summary>
    public static void PushFactory(IntPtr L, Action pushLastFailure)
    {
        if (!JitIsOn(L))
        {
            lua_pushnil(L);
            return;
        }
        LuaState.Load(L, System.Text.Encoding.UTF8.GetBytes(FactorySource), "=[fast calls]");
        lua_pushnumber(L, (long)(delegate* unmanaged[Cdecl]<int, double*, int>)&Entry);
        pushLastFailure();
        if (lua_pcall(L, 2, 1, 0) != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            lua_pop(L, 1);
            throw new InvalidOperationException("The fast-call factory did not start: " + message);
        }
    }

    private static bool JitIsOn(IntPtr L)
    {
        LuaState.Load(L, "return jit ~= nil and jit.status() == true and pcall(require, 'ffi')"u8, "=[fast calls]");
        bool on = lua_pcall(L, 0, 1, 0) == LuaStatus.Ok && lua_toboolean(L, -1) != 0;
        lua_pop(L, 1);
        return on;
    }

    /// <summary>
    /// With the factory at <paramref name="factoryIndex"/> and the ordinary bound function on top, replaces
    /// that function with the fast wrapper of <paramref name="method"/>.
    /// </summary>
    public static void WrapTop(IntPtr L, int factoryIndex, MethodInfo method, string displayName)
    {
        int id = Register(new Method(displayName, Compile(method)));
        lua_pushvalue(L, factoryIndex);
        lua_insert(L, -2);
        lua_pushinteger(L, id);
        lua_insert(L, -2);
        LuaText.Push(L, string.Concat(method.GetParameters().Select(p => Kind(p.ParameterType))));
        LuaText.Push(L, method.ReturnType == typeof(void) ? "" : Kind(method.ReturnType)!);
        if (lua_pcall(L, 4, 1, 0) != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            lua_pop(L, 1);
            throw new InvalidOperationException($"Binding {displayName} for fast calls failed: {message}");
        }
    }

    /// <summary>The message of this thread's last failure, taken once.</summary>
    public static string TakeFailure()
    {
        var message = t_failure ?? "a fast call failed";
        t_failure = null;
        return message;
    }

    private static int Register(Method method)
    {
        lock (s_lock)
        {
            int id = s_next++;
            if (id >= s_methods.Length)
                Array.Resize(ref s_methods, s_methods.Length * 2);
            s_methods[id] = method;
            return id;
        }
    }

    /// <summary>args => (double)method((T0)args[0], ...), with numbers cut to integers as the ordinary binding cuts them.</summary>
    private static Func<double[], double> Compile(MethodInfo method)
    {
        var args = Expression.Parameter(typeof(double[]), "args");
        var call = Expression.Call(method, method.GetParameters().Select((p, i) => FromDouble(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType)));
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(0.0))
            : method.ReturnType == typeof(bool)
                ? Expression.Condition(call, Expression.Constant(1.0), Expression.Constant(0.0))
                : Expression.Convert(call, typeof(double));
        return Expression.Lambda<Func<double[], double>>(body, args).Compile();
    }

    private static Expression FromDouble(Expression value, Type type) =>
        type == typeof(bool) ? Expression.NotEqual(value, Expression.Constant(0.0))
        : type == typeof(int) ? Expression.Convert(Expression.Convert(value, typeof(long)), typeof(int))
        : type == typeof(double) ? value
        : Expression.Convert(value, type);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Entry(int id, double* buffer)
    {
        try
        {
            return Run(id, buffer);
        }
        catch (Exception e)
        {
            t_failure = Describe(id, e);
            return 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Run(int id, double* buffer)
    {
        var method = s_methods[id]!;
        var arguments = s_arguments;
        for (int i = 0; i < arguments.Length; i++)
            arguments[i] = buffer[i];
        buffer[MaxArguments] = method.Body(arguments);
        return 0;
    }

    private static string Describe(int id, Exception e)
    {
        while (e is TargetInvocationException or TypeInitializationException && e.InnerException is { } inner)
            e = inner;
        var name = id > 0 && id < s_methods.Length ? s_methods[id]?.DisplayName : null;
        return name is null ? e.Message : $"{name}: {e.Message}";
    }
}
