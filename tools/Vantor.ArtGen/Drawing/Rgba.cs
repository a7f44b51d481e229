namespace Vantor.ArtGen.Drawing;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1)
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        float Channel(int i) => Convert.ToInt32(h.Substring(i * 2, 2), 16) / 255f;
        return new Rgba(Channel(0), Channel(1), Channel(2), h.Length >= 8 ? Channel(3) : 1);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>The colour <paramref name="t"/> of the way from this to <paramref name="other"/>.</summary>
    public Rgba Mix(Rgba other, float t) =>
        new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    public Rgba Lighter(float t) => Mix(new Rgba(1, 1, 1, A), t);

    public Rgba Darker(float t) => Mix(new Rgba(0, 0, 0, A), t);
}
