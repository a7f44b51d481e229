using System.Text;
using Benchmarks;
using Mp3Tools;

// Descrambling speed: ABWav over 64 MiB against an in-place vector XOR of the same buffer with one
// repeated 64-byte block (the same bytes read and written once), in the same run, and DecodeMp of a
// 1 MiB script. Best of several rounds, alternating the two sides.
const string Key = "Vx!qT#zr.Lm&Wp?Ke%";
const int BundleBytes = 64 << 20;
const int ScriptBytes = 1 << 20;
const int Rounds = 7;

var bundle = new byte[BundleBytes];
var block = new byte[64];
Random.Shared.NextBytes(bundle);
Random.Shared.NextBytes(block);

double xorBest = double.MaxValue, vectorBest = double.MaxValue;
for (int round = 0; round < Rounds; round++)
{
    vectorBest = Math.Min(vectorBest, Measure.Seconds(() => XorInPlace(bundle, block)));
    xorBest = Math.Min(xorBest, Measure.Seconds(() => Mp3.ABWav(bundle, Key)));
}
double MiBps(double seconds, int bytes) => bytes / (1024.0 * 1024.0) / seconds;
Console.WriteLine($"vector XOR in place 64 MiB: {MiBps(vectorBest, BundleBytes),8:F0} MiB/s");
Console.WriteLine($"ABWav 64 MiB:               {MiBps(xorBest, BundleBytes),8:F0} MiB/s  ratio {vectorBest / xorBest:F2}x of the vector XOR");

var key = Encoding.ASCII.GetBytes(Key);
var script = new byte[ScriptBytes];
Random.Shared.NextBytes(script);
var scrambled = Mp3.EncodeMp(script, key);
double decodeBest = double.MaxValue;
for (int round = 0; round < Rounds; round++)
    decodeBest = Math.Min(decodeBest, Measure.Seconds(() => Mp3.DecodeMp(scrambled, key)));
Console.WriteLine($"DecodeMp 1 MiB:      {MiBps(decodeBest, ScriptBytes),8:F1} MiB/s");
return 0;

// The lower bound for any in-place XOR: one 64-byte block repeated, no key arithmetic, whole vectors.
static void XorInPlace(byte[] data, byte[] block)
{
    var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, System.Numerics.Vector<byte>>(data.AsSpan());
    var keys = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, System.Numerics.Vector<byte>>(block.AsSpan());
    for (int i = 0; i + keys.Length <= words.Length; i += keys.Length)
    {
        for (int k = 0; k < keys.Length; k++)
            words[i + k] ^= keys[k];
    }
}
