using System.Runtime.InteropServices;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>One view of a slice: 0-based offsets into its data, End exclusive.</summary>
internal struct SliceView
{
    public int Start;
    public int Position;
    public int End;
}

/// <summary>The state of a pb.slice, inside its userdata: a private copy of the data and the stack of views.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct NativeSlice : INativeMemory
{
    public byte* Data;
    public int Size;
    public int Level;
    public int Capacity;
    public SliceView* Views;

    public readonly SliceView* Current => Views + (Level - 1);

    public readonly ReadOnlySpan<byte> Remaining => Level == 0 ? default : new(Data + Current->Position, Current->End - Current->Position);

    /// <summary>Replaces the content with a copy of <paramref name="bytes"/> and a single view over it.</summary>
    public void Reset(ReadOnlySpan<byte> bytes)
    {
        byte* copy = (byte*)NativeMemory.Alloc((nuint)Math.Max(bytes.Length, 1));
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        if (Data != null)
            NativeMemory.Free(Data);
        Data = copy;
        Size = bytes.Length;
        Level = 0;
        Enter(0, bytes.Length);
    }

    public void Enter(int start, int end)
    {
        if (Level == Capacity)
        {
            int capacity = Math.Max(Capacity * 2, 8);
            Views = (SliceView*)NativeMemory.Realloc(Views, (nuint)(capacity * sizeof(SliceView)));
            Capacity = capacity;
        }
        Views[Level++] = new SliceView { Start = start, Position = start, End = end };
    }

    public void Free()
    {
        if (Data != null)
            NativeMemory.Free(Data);
        if (Views != null)
            NativeMemory.Free(Views);
        this = default;
    }
}
