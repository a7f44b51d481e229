using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>
/// Lua C API entries this library needs beyond Vexal.Lua's declarations. The suppressed-transition
/// forms are used only where they cannot allocate or run metamethods: raw reads of tables and reading
/// the bytes of a value already known to be a string, raw stores (which allocate without a collection step).
/// </summary>
internal static unsafe class PbNative
{
    private const string Lib = "luajit-5.1";

#pragma warning disable CA2255 // the resolver must be in place before the first P/Invoke of this assembly
    [ModuleInitializer]
    internal static void InstallResolver() =>
        NativeLibrary.SetDllImportResolver(typeof(PbNative).Assembly, Resolve);
#pragma warning restore CA2255

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == Lib ? Vexal.Lua.Native.LuaLibrary.EnsureLoaded() : IntPtr.Zero;

    [DllImport(Lib)] public static extern void lua_getfenv(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_setfenv(IntPtr L, int idx);

    /// <summary>lua_rawget: a raw table read never allocates.</summary>
    [DllImport(Lib, EntryPoint = "lua_rawget"), SuppressGCTransition] public static extern void RawGet(IntPtr L, int idx);

    /// <summary>lua_rawset / lua_rawseti: a raw store may grow the table but never runs a collection step, so no finalizer (and no managed code) can run.</summary>
    [DllImport(Lib, EntryPoint = "lua_rawset"), SuppressGCTransition] public static extern void RawSet(IntPtr L, int idx);
    [DllImport(Lib, EntryPoint = "lua_rawseti"), SuppressGCTransition] public static extern void RawSetI(IntPtr L, int idx, int n);

    /// <summary>lua_tolstring for a value that is a string (a number would be converted, which allocates).</summary>
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static extern byte* StringBytes(IntPtr L, int idx, out nuint len);

    [DllImport("libc.so.6", EntryPoint = "fflush")] public static extern int fflush(IntPtr stream);
}
