namespace Vantor.SoundGen.Synth;

/// <summary>
/// Tones written into a sample buffer. Only additions and multiplications are used (a polynomial
/// sine, straight-line envelopes), so every machine computes the same samples.
/// </summary>
public sealed class Voice(int sampleRate, float seconds)
{
    public int SampleRate { get; } = sampleRate;

    public float[] Samples { get; } = new float[(int)(sampleRate * seconds)];

    /// <summary>
    /// Adds a note of <paramref name="hertz"/> (gliding to <paramref name="endHertz"/> when given) from
    /// <paramref name="start"/> for <paramref name="length"/> seconds: a short attack, then a straight
    /// fall to silence. <paramref name="overtone"/> mixes in the octave for a brighter tone.
    /// </summary>
    public Voice Note(float start, float length, float hertz, float loudness, float overtone = 0.3f, float? endHertz = null)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        int attack = Math.Max(1, Math.Min(count / 8, SampleRate / 200));
        double phase = 0;
        for (int i = 0; i < count && first + i < Samples.Length; i++)
        {
            float along = (float)i / count;
            float pitch = endHertz is { } end ? hertz + (end - hertz) * along : hertz;
            phase += (double)pitch / SampleRate;
            phase -= Math.Floor(phase);
            float envelope = i < attack ? (float)i / attack : 1f - (float)(i - attack) / (count - attack);
            float tone = Sine(phase) + overtone * Sine(2 * phase - Math.Floor(2 * phase));
            Samples[first + i] += loudness * envelope * tone / (1 + overtone);
        }
        return this;
    }

    /// <summary>The sine of a whole turn times <paramref name="turn"/> (0 to 1), to within 0.1 %.</summary>
    private static float Sine(double turn)
    {
        // Folded into a quarter turn, then a Taylor polynomial of degree 7.
        double x = turn < 0.5 ? turn : turn - 0.5;
        double sign = turn < 0.5 ? 1 : -1;
        if (x > 0.25)
            x = 0.5 - x;
        double r = x * 2 * Math.PI, r2 = r * r;
        return (float)(sign * r * (1 - r2 / 6 * (1 - r2 / 20 * (1 - r2 / 42))));
    }
}
