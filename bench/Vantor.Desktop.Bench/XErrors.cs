using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Desktop.Bench;

/// <summary>
/// Lets X requests on a window that is not viewable yet fail quietly: the benchmark pictures the window
/// from the moment it exists, and Xlib's default handler would end the process on the first refusal.
/// </summary>
internal static unsafe partial class XErrors
{
    public static void Tolerate() => XSetErrorHandler(&Ignore);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Ignore(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
