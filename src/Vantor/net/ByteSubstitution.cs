using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor;

/// <summary>The byte substitution of socket bodies and its check code (the two's complement of the plain bytes' sum).</summary>
/// <remarks>
/// Scalar on purpose: a 256-entry lookup built from 16-entry byte shuffles measured slower than these
/// unrolled loads for bodies of tens of bytes.
/// </remarks>
public static class ByteSubstitution
{
    /// <summary>Replaces every byte v of <paramref name="body"/> by <paramref name="table"/>[v]; returns the check code of the plain body.</summary>
    public static byte Map(Span<byte> body, ReadOnlySpan<byte> table) => (byte)(0u - Substitute(body, table, sumOutput: false));

    /// <summary>Replaces every byte of <paramref name="body"/> through <paramref name="table"/>; true when the restored bytes and <paramref name="checkCode"/> sum to 0 mod 256.</summary>
    public static bool Unmap(Span<byte> body, ReadOnlySpan<byte> table, byte checkCode) =>
        (byte)(checkCode + Substitute(body, table, sumOutput: true)) == 0;

    /// <summary>Substitutes <paramref name="body"/> in place; returns the sum of its bytes before or after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Substitute(Span<byte> body, ReadOnlySpan<byte> table, bool sumOutput)
    {
        ref byte b = ref MemoryMarshal.GetReference(body);
        ref byte t = ref Table(table);
        nuint n = (nuint)body.Length, i = 0;
        uint sum = 0;
        // Four independent lookups per step: the loads overlap instead of waiting on one another.
        for (; i + 4 <= n; i += 4)
        {
            ref byte at = ref Unsafe.Add(ref b, i);
            byte v0 = at, v1 = Unsafe.Add(ref at, 1), v2 = Unsafe.Add(ref at, 2), v3 = Unsafe.Add(ref at, 3);
            byte p0 = Unsafe.Add(ref t, v0), p1 = Unsafe.Add(ref t, v1), p2 = Unsafe.Add(ref t, v2), p3 = Unsafe.Add(ref t, v3);
            at = p0;
            Unsafe.Add(ref at, 1) = p1;
            Unsafe.Add(ref at, 2) = p2;
            Unsafe.Add(ref at, 3) = p3;
            sum += sumOutput ? (uint)p0 + p1 + p2 + p3 : (uint)v0 + v1 + v2 + v3;
        }
        for (; i < n; i++)
        {
            ref byte at = ref Unsafe.Add(ref b, i);
            byte v = at, p = Unsafe.Add(ref t, v);
            at = p;
            sum += sumOutput ? p : v;
        }
        return sum;
    }

    /// <summary>The first entry of <paramref name="table"/>; every byte value indexes it, so it must hold 256.</summary>
    private static ref byte Table(ReadOnlySpan<byte> table)
    {
        if (table.Length < 256)
            throw new ArgumentException($"A substitution table needs 256 entries; this one has {table.Length}.", nameof(table));
        return ref MemoryMarshal.GetReference(table);
    }
}
