using Vexal.Raylib.Drawing;

namespace Vexal.UI.Bench;

/// <summary>
/// The stronger reference: one frame's quads as a finished vertex list (corners, texture coordinates,
/// colours, cut into runs per texture and clip), copied into the window's frame as they are: no UI
/// objects, no layout, no text, and the fewest GPU calls the window makes for that frame.
/// </summary>
internal sealed class PrecomputedFrame
{
    private readonly QuadVertex[] _corners;
    private readonly FrameRecording.Run[] _runs;

    public PrecomputedFrame(FrameRecording frame)
    {
        _corners = frame.Vertices.ToArray();
        _runs = frame.Runs.ToArray();
    }

    public int QuadCount => _corners.Length / 4;

    public int RunCount => _runs.Length;

    public void Draw(Canvas canvas)
    {
        foreach (var run in _runs)
            _corners.AsSpan(run.FirstQuad * 4, run.QuadCount * 4).CopyTo(canvas.Recording.Append(run.Texture, run.Clip, run.QuadCount));
    }
}
