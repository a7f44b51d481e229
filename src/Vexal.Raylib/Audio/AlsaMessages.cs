using System.Runtime.InteropServices;

namespace Vexal.Raylib.Audio;

/// <summary>
/// Keeps the sound library's own error lines (dozens of them on a machine without a sound card)
/// off the console; the device's state is reported once through the engine's log instead.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Alsa = "libasound.so.2";
    private static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !NativeLibrary.TryLoad(Alsa, out var library))
            return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
        s_silenced = true;
    }

    // The handler is variadic in C; the trailing arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
