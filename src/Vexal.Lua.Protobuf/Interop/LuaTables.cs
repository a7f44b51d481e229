namespace Vexal.Lua.Protobuf.Interop;

/// <summary>Raw (metamethod-free, so non-raising) table and stack helpers for callbacks.</summary>
internal static unsafe class LuaTables
{
    public static int Absolute(IntPtr L, int idx) => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    /// <summary>t[name] = top of stack (popped), raw.</summary>
    public static void SetField(IntPtr L, int table, string name)
    {
        table = Absolute(L, table);
        PushString(L, name);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>Pushes t[name], raw.</summary>
    public static void GetField(IntPtr L, int table, string name)
    {
        table = Absolute(L, table);
        PushString(L, name);
        lua_rawget(L, table);
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>Grows the stack or fails with a Lua-safe exception (lua_checkstack itself does not raise).</summary>
    public static void EnsureStack(IntPtr L, int slots)
    {
        if (lua_checkstack(L, slots) == 0)
            throw new PbException("Lua stack overflow (data nested too deeply)");
    }

    public static string TypeNameAt(IntPtr L, int idx) => TypeName(lua_type(L, idx));

    /// <summary>Reads a string argument or throws naming the argument and the function.</summary>
    public static string CheckString(IntPtr L, int idx, string function)
    {
        if (lua_type(L, idx) != LuaType.String)
            throw new PbException($"bad argument #{idx} to '{function}' (string expected, got {TypeNameAt(L, idx)})");
        var p = StringBytes(L, idx, out var len);
        return System.Text.Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>The raw bytes of a string value (valid while the value stays on the stack).</summary>
    public static ReadOnlySpan<byte> StringSpan(IntPtr L, int idx)
    {
        var p = StringBytes(L, idx, out var len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }
}
