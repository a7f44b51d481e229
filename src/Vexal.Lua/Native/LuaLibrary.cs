using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vexal.Lua.Native;

/// <summary>
/// Loads LuaJIT once per process with RTLD_NOW | RTLD_GLOBAL, so that Lua C modules loaded later
/// (which do not link the Lua library themselves) resolve their lua_* symbols against it.
/// </summary>
internal static unsafe class LuaLibrary
{
    public const string FileName = "libluajit-5.1.so.2";
    public const string DebianPackage = "libluajit-5.1-2";

    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly Lock s_lock = new();
    private static IntPtr s_handle;

#pragma warning disable CA2255 // the resolver must be in place before the first P/Invoke of this assembly
    [ModuleInitializer]
    internal static void InstallResolver() =>
        NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
#pragma warning restore CA2255

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaNative.Lib ? EnsureLoaded() : IntPtr.Zero;

    /// <summary>The dlopen handle of LuaJIT; loads it on first use.</summary>
    public static IntPtr EnsureLoaded()
    {
        lock (s_lock)
        {
            if (s_handle != IntPtr.Zero)
                return s_handle;
            s_handle = Dl.Open(FileName, RTLD_NOW | RTLD_GLOBAL);
            if (s_handle == IntPtr.Zero)
                throw new DllNotFoundException($"Cannot load {FileName} ({Dl.LastError()}). Install the Debian package {DebianPackage} (apt-get install {DebianPackage}).");
            return s_handle;
        }
    }

    /// <summary>Opens a shared library globally (used for Lua C modules) and returns its handle, or zero with the reason.</summary>
    internal static IntPtr OpenModule(string path, out string error)
    {
        EnsureLoaded();
        var handle = Dl.Open(path, RTLD_NOW | RTLD_GLOBAL);
        error = handle == IntPtr.Zero ? Dl.LastError() : "";
        return handle;
    }

    internal static IntPtr Symbol(IntPtr handle, string name) =>
        NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;

    private static class Dl
    {
        [DllImport("libc.so.6", EntryPoint = "dlopen")]
        private static extern IntPtr DlOpen(byte* file, int mode);

        [DllImport("libc.so.6", EntryPoint = "dlerror")]
        private static extern byte* DlError();

        public static IntPtr Open(string file, int mode)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (byte* p = bytes)
                return DlOpen(p, mode);
        }

        public static string LastError()
        {
            var p = DlError();
            return p is null ? "unknown error" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "unknown error";
        }
    }
}
