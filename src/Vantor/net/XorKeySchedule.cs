using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vantor;

/// <summary>
/// The rolling XOR of socket bodies: each byte is XORed with the key, then the key becomes
/// (index × key + addend) mod modulus in 32-bit arithmetic. The key carries over to the next body.
/// Encrypting and decrypting are the same operation.
/// </summary>
/// <remarks>
/// The update at index 0 gives addend mod modulus whatever the key, so from the second byte of a body
/// on the keys are one fixed sequence: it is computed once, as far as the longest body needs, and the
/// bodies are XORed with it in bulk.
/// </remarks>
public readonly record struct XorKeySchedule
{
    private readonly KeySequence _sequence;

    public XorKeySchedule(int addend, int modulus)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(modulus);
        Addend = addend;
        Modulus = modulus;
        _sequence = new KeySequence(addend, modulus);
    }

    public int Addend { get; }

    public int Modulus { get; }

    public void Apply(Span<byte> body, ref byte key)
    {
        if (body.Length == 0)
            return;
        var keys = _sequence.Through(body.Length);
        body[0] ^= key;
        Xor(body[1..], keys.AsSpan(1, body.Length - 1));
        key = keys[body.Length];
    }

    private static void Xor(Span<byte> data, ReadOnlySpan<byte> keys)
    {
        ref byte d = ref MemoryMarshal.GetReference(data);
        ref byte k = ref MemoryMarshal.GetReference(keys);
        nuint length = (nuint)data.Length, i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 32 <= length; i += 32)
                (Vector256.LoadUnsafe(ref d, i) ^ Vector256.LoadUnsafe(ref k, i)).StoreUnsafe(ref d, i);
        }
        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= length; i += 16)
                (Vector128.LoadUnsafe(ref d, i) ^ Vector128.LoadUnsafe(ref k, i)).StoreUnsafe(ref d, i);
        }
        for (; i + 8 <= length; i += 8)
        {
            ref byte at = ref Unsafe.Add(ref d, i);
            Unsafe.WriteUnaligned(ref at, Unsafe.ReadUnaligned<ulong>(ref at) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref k, i)));
        }
        for (; i < length; i++)
            Unsafe.Add(ref d, i) ^= Unsafe.Add(ref k, i);
    }

    /// <summary>keys[j] is the key of byte j (j ≥ 1) and the key after a body of j bytes; grown on demand, shared by threads.</summary>
    private sealed class KeySequence(int addend, int modulus)
    {
        private readonly Lock _grow = new();
        private volatile byte[] _keys = [0];

        public byte[] Through(int length)
        {
            var keys = _keys;
            return keys.Length > length ? keys : Grow(length);
        }

        private byte[] Grow(int length)
        {
            lock (_grow)
            {
                var old = _keys;
                if (old.Length > length)
                    return old;
                var keys = new byte[Math.Max(length + 1, Math.Min(2 * old.Length, int.MaxValue / 2))];
                old.CopyTo(keys, 0);
                // The update at index 0 ignores the key (0 × key), so the sequence starts at addend mod modulus.
                int k = old.Length > 1 ? old[^1] : 0;
                for (int j = Math.Max(1, old.Length); j < keys.Length; j++)
                {
                    k = (byte)unchecked(((j - 1) * k + addend) % modulus);
                    keys[j] = (byte)k;
                }
                _keys = keys;
                return keys;
            }
        }
    }
}
