using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// Sends a <see cref="FrameRecording"/> to the GPU with raylib's default shader: the corners go up in
/// one vertex buffer (in chunks of <see cref="ChunkQuads"/>), and each run is one indexed draw of its
/// texture under its scissor box, in recorded order. The triangles, shader, blending and scissor boxes
/// are those of raylib's own batch, so the pixels are the same.
/// </summary>
internal sealed unsafe class QuadSubmitter : IDisposable
{
    /// <summary>Quads per upload: 16-bit indices reach 65,536 corners.</summary>
    private const int ChunkQuads = 16384;
    private const int Float = 0x1406, UnsignedByte = 0x1401;

    private uint _vao, _vertexBuffer, _indexBuffer;

    /// <summary>Draws the recording onto the target that is being drawn (the window or a texture).</summary>
    public void Submit(FrameRecording frame)
    {
        if (frame.QuadCount == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        EnsureBuffers();
        var scissor = FrameRecording.Scissor.None;
        int chunkStart = -1;
        Bind();
        fixed (QuadVertex* corners = frame.Vertices)
        {
            foreach (var run in frame.Runs)
            {
                if (run.Clip != scissor)
                {
                    scissor = run.Clip;
                    // raylib's scissor calls flush its batch and unbind the shader and vertex array.
                    if (scissor.IsNone)
                        RL.EndScissorMode();
                    else
                        RL.BeginScissorMode(scissor.X, scissor.Y, scissor.Width, scissor.Height);
                    Bind();
                }
                Rlgl.EnableTexture(run.Texture);
                int quad = run.FirstQuad, end = run.FirstQuad + run.QuadCount;
                while (quad < end)
                {
                    if (chunkStart < 0 || quad >= chunkStart + ChunkQuads)
                    {
                        chunkStart = quad;
                        int count = Math.Min(ChunkQuads, frame.QuadCount - chunkStart);
                        Rlgl.UpdateVertexBuffer(_vertexBuffer, corners + chunkStart * 4, count * 4 * sizeof(QuadVertex), 0);
                    }
                    int take = Math.Min(end, chunkStart + ChunkQuads) - quad;
                    Rlgl.DrawVertexArrayElements((quad - chunkStart) * 6, take * 6, null);
                    quad += take;
                }
            }
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (!scissor.IsNone)
            RL.EndScissorMode();
    }

    /// <summary>Uses the default shader with the current transform, as raylib's batch does, and the quad buffers.</summary>
    private void Bind()
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_vao);
    }

    private void EnsureBuffers()
    {
        if (_vao != 0)
            return;
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, ChunkQuads * 4 * sizeof(QuadVertex), true);
        int stride = sizeof(QuadVertex);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 3, Float, false, stride, 0);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Float, false, stride, 12);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, UnsignedByte, true, stride, 20);
        var indices = new ushort[ChunkQuads * 6];
        for (int q = 0, i = 0; q < ChunkQuads; q++)
        {
            int corner = q * 4; // two triangles, split as raylib's batch splits them
            foreach (int k in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
                indices[i++] = (ushort)(corner + k);
        }
        fixed (ushort* data = indices)
            _indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        if (_vao == 0 || _vertexBuffer == 0 || _indexBuffer == 0)
            throw new InvalidOperationException("The GPU refused the vertex buffers for drawing quads; check that the X server offers OpenGL 3.3 (Mesa's libgl1-mesa-dri under Xvfb).");
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vertexBuffer = _indexBuffer = 0;
    }
}
