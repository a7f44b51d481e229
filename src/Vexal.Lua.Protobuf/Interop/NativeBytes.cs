using System.Runtime.InteropServices;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>
/// The memory of a pb.buffer, inside its userdata. The bytes live in native memory (freed by __gc or
/// delete) so that Lua's collector never moves them.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct NativeBytes : INativeMemory
{
    private const int MaxLength = int.MaxValue - 64;

    public byte* Data;
    public int Length;
    public int Capacity;

    public readonly ReadOnlySpan<byte> Span => new(Data, Length);

    public void Free()
    {
        if (Data != null)
            NativeMemory.Free(Data);
        Data = null;
        Length = Capacity = 0;
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(new Span<byte>(Data + Length, bytes.Length));
        Length += bytes.Length;
    }

    /// <summary>Inserts bytes at a 0-based position within the content.</summary>
    public void Insert(int at, ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        Buffer.MemoryCopy(Data + at, Data + at + bytes.Length, Capacity - at - bytes.Length, Length - at);
        bytes.CopyTo(new Span<byte>(Data + at, bytes.Length));
        Length += bytes.Length;
    }

    private void Reserve(int extra)
    {
        if ((long)Length + extra <= Capacity)
            return;
        long wanted = Math.Max(Math.Max(Capacity * 2L, 64), (long)Length + extra);
        if ((long)Length + extra > MaxLength)
            throw new PbException("buffer exceeds 2 GB");
        wanted = Math.Min(wanted, MaxLength);
        Data = (byte*)NativeMemory.Realloc(Data, (nuint)wanted);
        Capacity = (int)wanted;
    }
}
