namespace Vexal.Lua.Protobuf.Interop;

/// <summary>A struct kept inside a userdata that owns native memory.</summary>
internal interface INativeMemory
{
    /// <summary>Frees the native memory; safe to call again.</summary>
    void Free();
}

/// <summary>Userdata that hold one native struct (buffers and slices), known by their metatable's slot in the runtime table.</summary>
internal static unsafe class NativeUserdata
{
    /// <summary>Pushes a new userdata holding a zeroed <typeparamref name="T"/>, with the metatable in <paramref name="metaSlot"/>.</summary>
    public static T* PushNew<T>(IntPtr L, int metaSlot) where T : unmanaged
    {
        var p = (T*)lua_newuserdata(L, (nuint)sizeof(T));
        *p = default;
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, metaSlot);
        _ = lua_setmetatable(L, -2);
        return p;
    }

    /// <summary>The struct of the argument at <paramref name="idx"/>; throws naming <paramref name="typeName"/> when it is something else.</summary>
    public static T* Check<T>(IntPtr L, int idx, int metaSlot, string typeName, string function) where T : unmanaged =>
        PbRuntime.Is(L, idx, metaSlot) ? (T*)lua_touserdata(L, idx)
            : throw new PbException($"bad argument #{idx} to '{function}' ({typeName} expected, got {LuaTables.TypeNameAt(L, idx)})");

    /// <summary>The __gc metamethod: frees the struct's memory.</summary>
    public static int Collect<T>(IntPtr L) where T : unmanaged, INativeMemory
    {
        var p = (T*)lua_touserdata(L, 1);
        if (p != null)
            p->Free();
        return 0;
    }
}
