namespace Vexal.Raylib.Text;

internal static class FaceMetrics
{
    /// <summary>The line metrics of <paramref name="face"/> at <paramref name="pixelSize"/>.</summary>
    public static LineMetrics LineMetricsOf(FontFace face, float pixelSize)
    {
        var t = face.Tables;
        float scale = pixelSize / t.UnitsPerEm;
        return new LineMetrics(t.Ascender * scale, -t.Descender * scale, t.LineGap * scale);
    }
}
