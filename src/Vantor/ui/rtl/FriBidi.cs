using System.Runtime.InteropServices;

namespace Vantor;

/// <summary>
/// The entry points of GNU FriBidi that the Arabic shaper uses, resolved from libfribidi.so.0 on
/// first use. Types follow the library's headers: characters and bidi types are 32-bit, levels are
/// signed bytes, joining types and Arabic properties are bytes.
/// </summary>
internal sealed unsafe class FriBidi
{
    public const string LibraryName = "libfribidi.so.0";
    public const string DebianPackage = "libfribidi0";

    /// <summary>FRIBIDI_PAR_RTL: a strong right-to-left paragraph.</summary>
    public const uint ParagraphRtl = 0x111;

    /// <summary>FRIBIDI_FLAGS_DEFAULT (mirroring, non-spacing-mark reordering, special removal) | FRIBIDI_FLAGS_ARABIC (presentation forms, ligatures).</summary>
    public const uint DefaultArabicFlags = 0x1 | 0x2 | 0x40000 | 0x100 | 0x200;

    private static readonly Lazy<FriBidi> s_library = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static FriBidi Library => s_library.Value;

    public readonly delegate* unmanaged<uint*, int, uint*, void> GetBidiTypes;
    public readonly delegate* unmanaged<uint*, int, uint*, uint*, void> GetBracketTypes;
    public readonly delegate* unmanaged<uint*, uint*, int, uint*, sbyte*, sbyte> GetParEmbeddingLevels;
    public readonly delegate* unmanaged<uint*, int, byte*, void> GetJoiningTypes;
    public readonly delegate* unmanaged<uint*, int, sbyte*, byte*, void> JoinArabic;
    public readonly delegate* unmanaged<uint, sbyte*, int, byte*, uint*, void> Shape;
    public readonly delegate* unmanaged<uint, uint*, int, int, uint, sbyte*, uint*, int*, sbyte> ReorderLine;

    private FriBidi(IntPtr handle)
    {
        GetBidiTypes = (delegate* unmanaged<uint*, int, uint*, void>)Export(handle, "fribidi_get_bidi_types");
        GetBracketTypes = (delegate* unmanaged<uint*, int, uint*, uint*, void>)Export(handle, "fribidi_get_bracket_types");
        GetParEmbeddingLevels = (delegate* unmanaged<uint*, uint*, int, uint*, sbyte*, sbyte>)Export(handle, "fribidi_get_par_embedding_levels_ex");
        GetJoiningTypes = (delegate* unmanaged<uint*, int, byte*, void>)Export(handle, "fribidi_get_joining_types");
        JoinArabic = (delegate* unmanaged<uint*, int, sbyte*, byte*, void>)Export(handle, "fribidi_join_arabic");
        Shape = (delegate* unmanaged<uint, sbyte*, int, byte*, uint*, void>)Export(handle, "fribidi_shape");
        ReorderLine = (delegate* unmanaged<uint, uint*, int, int, uint, sbyte*, uint*, int*, sbyte>)Export(handle, "fribidi_reorder_line");
    }

    private static FriBidi Load() => Open(LibraryName);

    /// <summary>Loads the library file <paramref name="fileName"/> and resolves the entry points.</summary>
    internal static FriBidi Open(string fileName)
    {
        if (!NativeLibrary.TryLoad(fileName, out var handle))
            throw new DllNotFoundException(
                $"Arabic and Persian text cannot be shaped: GNU FriBidi ({fileName}) could not be loaded. " +
                $"Install the Debian package {DebianPackage} (apt-get install {DebianPackage}).");
        return new FriBidi(handle);
    }

    private static IntPtr Export(IntPtr handle, string name) =>
        NativeLibrary.TryGetExport(handle, name, out var address)
            ? address
            : throw new EntryPointNotFoundException(
                $"The loaded FriBidi library has no function {name}; the shaper needs FriBidi 1.0 or later (Debian package {DebianPackage}).");
}
