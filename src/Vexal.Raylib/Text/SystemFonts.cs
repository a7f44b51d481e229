namespace Vexal.Raylib.Text;

/// <summary>The default faces from Debian's font packages: Latin and more, Arabic, CJK.</summary>
public static class SystemFonts
{
    /// <summary>Arabic, Arabic Supplement, Arabic Extended-A and both presentation-form blocks.</summary>
    public static readonly (int First, int Last)[] ArabicRanges =
        [(0x0600, 0x06FF), (0x0750, 0x077F), (0x08A0, 0x08FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF)];

    private static readonly (string Path, string Package, (int, int)[] Preferred)[] Defaults =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "fonts-dejavu-core", []),
        ("/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf", "fonts-noto-core", ArabicRanges),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "fonts-droid-fallback", []),
    ];

    /// <summary>The Debian packages that provide the default faces.</summary>
    public static IEnumerable<string> Packages => Defaults.Select(d => d.Package);

    /// <summary>
    /// Loads the default faces that are installed. A missing fallback face is logged (its script then
    /// draws as '?'); a missing primary face throws, since nothing Latin could be drawn.
    /// </summary>
    public static FontCollection LoadDefault()
    {
        var faces = new List<FontFace>();
        for (int i = 0; i < Defaults.Length; i++)
        {
            var (path, package, preferred) = Defaults[i];
            if (File.Exists(path))
            {
                faces.Add(FontFace.FromFile(path, preferred));
                continue;
            }
            if (i == 0)
                throw new FileNotFoundException($"The primary font {path} is missing; install the Debian package {package}.", path);
            Debug.LogWarning($"The font {path} is missing, so its script draws as '?'; install the Debian package {package}.");
        }
        return new FontCollection(faces);
    }
}
