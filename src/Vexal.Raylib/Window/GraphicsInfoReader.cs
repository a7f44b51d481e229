using System.Runtime.InteropServices;

namespace Vexal.Raylib.Window;

/// <summary>Reads the GL vendor, renderer and version strings through the GL loader inside the raylib library.</summary>
internal static unsafe class GraphicsInfoReader
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    public static GraphicsDeviceInfo Read()
    {
        var getString = FindGetString();
        if (getString == null)
            return new GraphicsDeviceInfo("Unknown", 0, "Unknown", 0, $"OpenGL (rlgl {Raylib_cs.Rlgl.GetVersion()})");
        string Get(uint name) => Marshal.PtrToStringUTF8((IntPtr)getString(name)) ?? "";
        return new GraphicsDeviceInfo(Get(GlRenderer), 0, Get(GlVendor), 0, "OpenGL " + Get(GlVersion));
    }

    /// <summary>The loader keeps glGetString in an exported pointer variable once a context exists.</summary>
    private static delegate* unmanaged<uint, byte*> FindGetString()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glGetString", out var slot))
            return null;
        return (delegate* unmanaged<uint, byte*>)Marshal.ReadIntPtr(slot);
    }
}
