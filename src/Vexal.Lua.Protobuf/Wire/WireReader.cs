/*
 * A cursor over unmanaged bytes, where Position and the exclusive End are 0-based offsets from one
 * base pointer. The Try methods return false on short or malformed input and leave Position
 * unmoved; the Read methods wrap them and throw instead. A caller reads a tag, then reads the
 * value its wire type calls for or hands both parts to Skip. As a struct it is copied on
 * assignment, and a copy advances separately.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Vexal.Lua.Protobuf.Wire;

/// <summary>
/// Reads the wire format from memory owned elsewhere (a Lua string, slice or buffer that stays alive
/// for the call). Failures name the kind of value and its 1-based offset.
/// </summary>
internal unsafe struct WireReader(byte* data, int start, int end)
{
    /// <summary>Groups nest like messages; deeper nesting than this is refused.</summary>
    public const int MaxGroupDepth = 100;

    private readonly byte* _data = data;
    public int Position = start;
    /// <summary>
    /// Bounds checks compare against this, so it must stay within the memory and not fall below
    /// Position.
    /// </summary>
    public int End = end;

    public readonly bool AtEnd => Position >= End;
    public readonly byte* Pointer(int offset) => _data + offset;
    public readonly int Offset => Position + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadVarint(out ulong value)
    {
        int pos = Position;
        // A byte below 0x80 has no continuation bit and is the whole value.
        if (pos < End && _data[pos] < 0x80)
        {
            value = _data[pos];
            Position = pos + 1;
            return true;
        }
        return TryReadVarintSlow(out value);
    }

    /// <summary>
    /// Each byte adds seven bits, lowest first: 0xAC 0x02 gives 44 + (2 &lt;&lt; 7) = 300. Position
    /// is stored only on success.
    /// </summary>
    private bool TryReadVarintSlow(out ulong value)
    {
        value = 0;
        int pos = Position;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= End)
                return false;
            byte b = _data[pos++];
            // The tenth byte has room for one bit, so anything above 1 would overflow 64 bits or
            // continue too far.
            if (shift == 63 && b > 1)
                return false;
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                Position = pos;
                return true;
            }
        }
        return false;
    }

    public ulong ReadVarint() => TryReadVarint(out ulong value) ? value : throw Invalid("varint");

    public bool TryReadFixed32(out uint value)
    {
        // Subtracting avoids the overflow that Position + 4 could hit near int.MaxValue.
        if (End - Position < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(_data + Position, 4));
        Position += 4;
        return true;
    }

    public bool TryReadFixed64(out ulong value)
    {
        if (End - Position < 8)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt64LittleEndian(new ReadOnlySpan<byte>(_data + Position, 8));
        Position += 8;
        return true;
    }

    public uint ReadFixed32() => TryReadFixed32(out uint v) ? v : throw Invalid("fixed32");
    public ulong ReadFixed64() => TryReadFixed64(out ulong v) ? v : throw Invalid("fixed64");

    /// <summary>Reads the length prefix of a length-delimited value and checks that the bytes are there.</summary>
    public bool TryReadLength(out int length)
    {
        int start = Position;
        // Position is already past the prefix here. Comparing as ulong before the cast stops a
        // length such as 2^32 + 1 from shrinking to 1.
        if (!TryReadVarint(out ulong n) || n > (ulong)(End - Position))
        {
            Position = start;
            length = 0;
            return false;
        }
        length = (int)n;
        return true;
    }

    /// <summary>
    /// Leaves Position on the first content byte; the caller must advance past the content itself.
    /// </summary>
    public int ReadLength()
    {
        int offset = Offset;
        if (!TryReadLength(out int length))
            throw new PbException($"invalid bytes value at offset {offset}");
        return length;
    }

    /// <summary>Skips a value of an unknown field.</summary>
    public void Skip(WireType type, int number, int depth = 0)
    {
        switch (type)
        {
            case WireType.Varint: ReadVarint(); break;
            case WireType.Fixed32: ReadFixed32(); break;
            case WireType.Fixed64: ReadFixed64(); break;
            case WireType.LengthDelimited:
                // The local matters: "Position += ReadLength()" would load Position before the
                // call and lose the prefix's bytes.
                int length = ReadLength();
                Position += length;
                break;
            case WireType.StartGroup: SkipGroup(number, depth); break;
            // An end tag with no open group lands here, since SkipGroup consumes the matching ones
            // itself.
            default: throw new PbException($"invalid wire type {(int)type} at offset {Offset}");
        }
    }

    /// <summary>
    /// Starts after the start tag and consumes fields up to and including the end tag, recursing
    /// through Skip for inner groups.
    /// </summary>
    private void SkipGroup(int number, int depth)
    {
        // Depths 0 to 99 pass, so the 101st nested group throws before recursion can exhaust the
        // stack.
        if (depth >= MaxGroupDepth)
            throw new PbException($"groups nested more than {MaxGroupDepth} levels at offset {Offset}");
        while (true)
        {
            int offset = Offset;
            if (AtEnd)
                throw new PbException($"unfinished group {number} at offset {offset}");
            var (n, wt) = ReadTag();
            if (wt == WireType.EndGroup)
            {
                // Groups must close innermost first: start 3, start 4, end 3 throws.
                if (n != number)
                    throw new PbException($"group {number} ended by the end tag of {n} at offset {offset}");
                return;
            }
            Skip(wt, n, depth + 1);
        }
    }

    /// <summary>
    /// The low three bits are the wire type and the rest the field number: 0x12 is 18, giving field
    /// 2 and type 2.
    /// </summary>
    public (int Number, WireType Type) ReadTag()
    {
        int offset = Offset;
        // The 32-bit limit leaves at most 29 bits for the number, so the cast to int cannot
        // overflow.
        if (!TryReadVarint(out ulong tag) || tag > uint.MaxValue || (tag >> 3) == 0 || (tag & 7) > 5)
            throw new PbException($"invalid tag at offset {offset}");
        return ((int)(tag >> 3), (WireType)(tag & 7));
    }

    /// <summary>
    /// Reports where the value began, because a failed Try method has not moved Position.
    /// </summary>
    private readonly PbException Invalid(string what) => new($"invalid {what} value at offset {Offset}");
}
