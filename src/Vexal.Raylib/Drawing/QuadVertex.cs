using System.Runtime.InteropServices;

namespace Vexal.Raylib.Drawing;

/// <summary>One corner of a quad as the GPU reads it: position, texture coordinate, RGBA colour (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct QuadVertex
{
    /// <summary>Depth of every quad: the middle of the 2D projection's range, so no corner is clipped.</summary>
    public const float Depth = -0.5f;

    public float X, Y, Z, U, V;
    public uint Rgba;

    public QuadVertex(float x, float y, float u, float v, uint rgba)
    {
        X = x;
        Y = y;
        Z = Depth;
        U = u;
        V = v;
        Rgba = rgba;
    }

    public static uint Pack(Color32 c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
}
