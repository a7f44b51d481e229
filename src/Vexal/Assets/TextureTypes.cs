namespace Vexal;

/// <summary>Which channels a texture keeps. Pixels are always held as RGBA32; the format decides which channels count.</summary>
public enum TextureFormat
{
    /// <summary>Alpha only: colour channels read as white.</summary>
    Alpha8 = 1,

    /// <summary>Colour without alpha: alpha reads as opaque.</summary>
    RGB24 = 3,

    RGBA32 = 4,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
