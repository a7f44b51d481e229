using System.Runtime.InteropServices;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// What one frame drew: its quads' corners in drawing order (top-left, bottom-left, bottom-right,
/// top-right), cut into runs that share a texture and a scissor box, and the screen size it was drawn
/// at. Two recordings with the same bytes put the same pixels on screen as long as no texture changed.
/// </summary>
internal sealed class FrameRecording
{
    /// <summary>A scissor box in window pixels (y down); <see cref="None"/> draws unclipped.</summary>
    public readonly record struct Scissor(int X, int Y, int Width, int Height)
    {
        public static readonly Scissor None = new(0, 0, -1, -1);

        public bool IsNone => Width < 0;
    }

    /// <summary>Consecutive quads with one texture and one scissor box.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Run(uint Texture, Scissor Clip, int FirstQuad, int QuadCount);

    private QuadVertex[] _vertices = new QuadVertex[4 * 1024];
    private Run[] _runs = new Run[256];

    public int QuadCount { get; private set; }

    public int RunCount { get; private set; }

    public (int Width, int Height) Size { get; set; }

    public ReadOnlySpan<QuadVertex> Vertices => _vertices.AsSpan(0, QuadCount * 4);

    public ReadOnlySpan<Run> Runs => _runs.AsSpan(0, RunCount);

    public void Clear()
    {
        QuadCount = 0;
        RunCount = 0;
    }

    /// <summary>Room for <paramref name="quads"/> more quads of <paramref name="texture"/> under <paramref name="clip"/>: the four corners of each to fill in.</summary>
    public Span<QuadVertex> Append(uint texture, Scissor clip, int quads)
    {
        if (RunCount > 0 && _runs[RunCount - 1] is var last && last.Texture == texture && last.Clip == clip)
        {
            _runs[RunCount - 1] = last with { QuadCount = last.QuadCount + quads };
        }
        else
        {
            if (RunCount == _runs.Length)
                Array.Resize(ref _runs, _runs.Length * 2);
            _runs[RunCount++] = new Run(texture, clip, QuadCount, quads);
        }
        int needed = (QuadCount + quads) * 4;
        if (needed > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
        var room = _vertices.AsSpan(QuadCount * 4, quads * 4);
        QuadCount += quads;
        return room;
    }

    public bool SameAs(FrameRecording other) =>
        Size == other.Size
        && QuadCount == other.QuadCount
        && MemoryMarshal.AsBytes(Runs).SequenceEqual(MemoryMarshal.AsBytes(other.Runs))
        && MemoryMarshal.AsBytes(Vertices).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices));
}
