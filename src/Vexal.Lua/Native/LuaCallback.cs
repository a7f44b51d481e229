using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vexal.Lua.Native;

/// <summary>A managed function callable from Lua: reads its arguments from the stack, pushes its results, returns their count.</summary>
internal delegate int LuaCFunction(IntPtr L);

/// <summary>
/// The error-wrapper pattern for managed functions called from Lua (see the notes at the top of
/// LuaNative.cs): failures come back to a small Lua wrapper as a sentinel plus a message, and the
/// wrapper raises them as ordinary Lua errors, so no Lua error ever unwinds through a managed frame.
/// </summary>
internal static unsafe class LuaCallback
{
    private const string WrapperFactoryKey = "vexal.wrap";
    private const string SentinelKey = "vexal.sentinel";

    // Built once per state. A wrapper checks the first result against the sentinel and raises the
    // message after it at level 2 (the script line that called). Wrappers are generated per shape and
    // cached: a known parameter count gets fixed parameters instead of a vararg pass, and a known
    // result count of 0 or 1 gets no vararg pass over the results, both of which LuaJIT runs much faster.
    private const string WrapperFactorySource = """
        local sentinel = ...
        local error, loadstring, concat = error, loadstring, table.concat
        local function check(first, ...)
          if first == sentinel then error((...), 2) end
          return first, ...
        end
        local makers = {}
        return function(f, results, arity)
          local key = results .. ":" .. arity
          local make = makers[key]
          if make == nil then
            local names = {}
            for i = 1, arity do names[i] = "a" .. i end
            local params = arity < 0 and "..." or concat(names, ", ")
            local body
            if results == 1 then
              body = "local r, e = f(" .. params .. ") if r == sentinel then error(e, 2) end return r"
            elseif results == 0 then
              body = "local r, e = f(" .. params .. ") if r == sentinel then error(e, 2) end"
            else
              body = "return check(f(" .. params .. "))"
            end
            make = loadstring("local sentinel, error, check = ... return function(f) return function(" .. params .. ") " .. body .. " end end", "=[wrapper]")(sentinel, error, check)
            makers[key] = make
          end
          return make(f)
        end
        """;

    /// <summary>The light userdata a failing function returns first; its address is unique to this process.</summary>
    public static readonly IntPtr Sentinel = (IntPtr)NativeMemory.Alloc(1);

    private static readonly Lock s_tableLock = new();
    private static Entry?[] s_functions = new Entry?[64];
    private static readonly Stack<int> s_freeIds = new();
    private static int s_nextId = 1;

    [ThreadStatic] private static Exception? t_lastFailure;

    /// <summary>
    /// Pushes the sentinel and the exception's message; return its result from the catch block of a
    /// callback. A failure wrapped by reflection (a constructor or method called through it, a type
    /// initializer) reports the exception inside, whose message says what went wrong.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Fail(IntPtr L, Exception e)
    {
        try
        {
            e = Unwrapped(e);
            t_lastFailure = e;
            LuaNative.lua_settop(L, 0);
            LuaNative.lua_pushlightuserdata(L, Sentinel);
            LuaText.Push(L, e.Message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    private static Exception Unwrapped(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException or TypeInitializationException && e.InnerException is { } inner)
            e = inner;
        return e;
    }

    /// <summary>The exception behind the most recent failure on this thread, taken once; lets a Lua error that reaches C# carry the original exception.</summary>
    internal static Exception? TakeLastFailure(string luaMessage)
    {
        var e = t_lastFailure;
        t_lastFailure = null;
        return e is not null && luaMessage.Contains(e.Message, StringComparison.Ordinal) ? e : null;
    }

    /// <summary>Installs the wrapper factory in a state whose base library is open. Call once, outside any callback.</summary>
    public static void Install(IntPtr L)
    {
        var source = System.Text.Encoding.UTF8.GetBytes(WrapperFactorySource);
        var name = LuaText.CString("=[wrapper]");
        LuaStatus status;
        fixed (byte* s = source)
        fixed (byte* n = name)
            status = LuaNative.luaL_loadbuffer(L, s, (nuint)source.Length, n);
        if (status != LuaStatus.Ok)
            throw new InvalidOperationException("The callback wrapper did not compile: " + LuaNative.ToString(L, -1));
        LuaNative.lua_pushlightuserdata(L, Sentinel);
        if (LuaNative.lua_pcall(L, 1, 1, 0) != LuaStatus.Ok)
            throw new InvalidOperationException("The callback wrapper did not start: " + LuaNative.ToString(L, -1));
        LuaNative.SetRegistryField(L, WrapperFactoryKey);
        LuaNative.lua_pushlightuserdata(L, Sentinel);
        LuaNative.SetRegistryField(L, SentinelKey);
    }

    /// <summary>
    /// Pushes a Lua function that calls <paramref name="fn"/> and raises its failures. Safe inside a
    /// callback (the wrapping runs under lua_pcall); fails when the state has no wrapper installed.
    /// Pass <paramref name="results"/> 0 or 1 when the function always returns that many values, and
    /// <paramref name="arity"/> when it always takes that many arguments (the wrapper then passes exactly
    /// that many: missing ones as nil, extra ones dropped).
    /// </summary>
    public static void PushWrapped(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int upvalues = 0, int results = -1, int arity = -1)
    {
        LuaNative.lua_pushcclosure(L, fn, upvalues);
        WrapTop(L, results, arity);
    }

    /// <summary>Registers a managed function for the shared trampoline; the id stays valid until <see cref="Unregister"/>.</summary>
    public static int Register(LuaCFunction fn) => Register(fn, null);

    /// <summary>Registers a function of <paramref name="owner"/>, whose calls run through <see cref="LuaState.RunCallback"/>.</summary>
    internal static int Register(LuaCFunction fn, LuaState? owner)
    {
        lock (s_tableLock)
        {
            int id = s_freeIds.Count > 0 ? s_freeIds.Pop() : s_nextId++;
            if (id >= s_functions.Length)
            {
                var grown = new Entry?[s_functions.Length * 2];
                s_functions.CopyTo(grown, 0);
                s_functions = grown;
            }
            s_functions[id] = new Entry(fn, owner);
            return id;
        }
    }

    public static void Unregister(int id)
    {
        lock (s_tableLock)
        {
            if (id <= 0 || id >= s_functions.Length || s_functions[id] is null)
                return;
            s_functions[id] = null;
            s_freeIds.Push(id);
        }
    }

    /// <summary>
    /// Pushes the wrapped Lua function for a registered managed function. <paramref name="results"/> and
    /// <paramref name="arity"/> as for <see cref="PushWrapped"/> (-1 for any number).
    /// </summary>
    public static void PushRegistered(IntPtr L, int id, int results = -1, int arity = -1)
    {
        PushRegisteredRaw(L, id);
        WrapTop(L, results, arity);
    }

    /// <summary>
    /// Pushes the bare C closure of a registered function, for metamethods that must not fail
    /// (a failing bare closure returns the sentinel as a value instead of raising).
    /// </summary>
    public static void PushRegisteredRaw(IntPtr L, int id)
    {
        LuaNative.lua_pushinteger(L, id);
        LuaNative.lua_pushcclosure(L, &Dispatch, 1);
    }

    private static void WrapTop(IntPtr L, int results, int arity)
    {
        LuaNative.GetRegistryField(L, WrapperFactoryKey);
        if (LuaNative.lua_type(L, -1) != LuaType.Function)
        {
            LuaNative.lua_pop(L, 2);
            throw new InvalidOperationException("This Lua state has no callback wrapper; create it through Vexal.Lua.LuaState or call LuaCallback.Install first.");
        }
        LuaNative.lua_insert(L, -2);
        LuaNative.lua_pushinteger(L, results is 0 or 1 ? results : -1);
        LuaNative.lua_pushinteger(L, Math.Max(-1, arity));
        if (LuaNative.lua_pcall(L, 3, 1, 0) != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            LuaNative.lua_pop(L, 1);
            throw new InvalidOperationException("Wrapping a callback failed: " + message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L)
    {
        // Read outside the try block: the call cannot fail, and the JIT calls native code directly only outside protected regions.
        int id = (int)LuaNative.lua_tointeger(L, LuaNative.lua_upvalueindex(1));
        try
        {
            var entry = s_functions[id] ?? throw new InvalidOperationException("This function belongs to a closed Lua binding and can no longer be called.");
            return entry.Owner is { } owner ? owner.RunCallback(entry.Function, L) : entry.Function(L);
        }
        catch (Exception e)
        {
            return Fail(L, e);
        }
    }

    private sealed record Entry(LuaCFunction Function, LuaState? Owner);
}
