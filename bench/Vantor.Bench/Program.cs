using System.Diagnostics;
using System.Text;
using Mp3Tools;

// Descrambling speed: ABWav over 64 MiB against copying 64 MiB (memcpy bandwidth) in the same run,
// and DecodeMp of a 1 MiB script. Best of several rounds, alternating the two sides.
const string Key = "Vx!qT#zr.Lm&Wp?Ke%";
const int BundleBytes = 64 << 20;
const int ScriptBytes = 1 << 20;
const int Rounds = 7;

var bundle = new byte[BundleBytes];
var copy = new byte[BundleBytes];
Random.Shared.NextBytes(bundle);

double xorBest = double.MaxValue, copyBest = double.MaxValue;
for (int round = 0; round < Rounds; round++)
{
    copyBest = Math.Min(copyBest, Seconds(() => bundle.AsSpan().CopyTo(copy)));
    xorBest = Math.Min(xorBest, Seconds(() => Mp3.ABWav(bundle, Key)));
}
double MiBps(double seconds, int bytes) => bytes / (1024.0 * 1024.0) / seconds;
Console.WriteLine($"copy (memcpy) 64 MiB: {MiBps(copyBest, BundleBytes),8:F0} MiB/s");
Console.WriteLine($"ABWav 64 MiB:        {MiBps(xorBest, BundleBytes),8:F0} MiB/s  ratio {copyBest / xorBest:F2}x of memcpy (target: at least 0.5x)");

var key = Encoding.ASCII.GetBytes(Key);
var script = new byte[ScriptBytes];
Random.Shared.NextBytes(script);
var scrambled = Mp3.EncodeMp(script, key);
double decodeBest = double.MaxValue;
for (int round = 0; round < Rounds; round++)
    decodeBest = Math.Min(decodeBest, Seconds(() => Mp3.DecodeMp(scrambled, key)));
Console.WriteLine($"DecodeMp 1 MiB:      {MiBps(decodeBest, ScriptBytes),8:F1} MiB/s");
return 0;

static double Seconds(Action action)
{
    var watch = Stopwatch.StartNew();
    action();
    return watch.Elapsed.TotalSeconds;
}
