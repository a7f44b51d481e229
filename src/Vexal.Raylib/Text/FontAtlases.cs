namespace Vexal.Raylib.Text;

/// <summary>
/// Text atlases per engine <see cref="Font"/>: each font's face first, then the default faces as
/// fallback for the glyphs it lacks. A font whose bytes cannot be read draws with the defaults.
/// </summary>
internal sealed class FontAtlases(TextAtlases defaults)
{
    private readonly Dictionary<int, TextAtlases> _byFont = [];

    public TextAtlases Defaults { get; } = defaults;

    public TextAtlases For(Font? font)
    {
        if (font is null || !font.IsAlive)
            return Defaults;
        if (_byFont.TryGetValue(font.InstanceId, out var atlases))
            return atlases;
        try
        {
            var face = FontFace.FromBytes(font.Name, font.Data.ToArray());
            atlases = new TextAtlases(new FontCollection([face, .. Defaults.Fonts.Faces]));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Debug.LogWarning($"The font \"{font.Name}\" cannot be read ({e.Message}); its text draws with the default faces.");
            atlases = Defaults;
        }
        _byFont[font.InstanceId] = atlases;
        return atlases;
    }
}
