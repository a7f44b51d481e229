using Vantor.SoundGen.Synth;

namespace Vantor.SoundGen;

/// <summary>
/// The app's packaged sounds: the lobby music (a loop) and the click, win and lose effects, written as
/// WAV files into "Sound/" below the packaged-resources folder. The same code always writes the same bytes.
/// </summary>
public static class AppSounds
{
    public const string Folder = "Sound";
    private const int Rate = 22050;

    /// <summary>Each sound by file name.</summary>
    public static IReadOnlyDictionary<string, Func<Voice>> All { get; } = new Dictionary<string, Func<Voice>>
    {
        ["LobbyMusic.wav"] = LobbyMusic,
        ["Click.wav"] = () => new Voice(Rate, 0.07f).Note(0, 0.07f, 1400, 0.6f, overtone: 0, endHertz: 700),
        ["Win.wav"] = Win,
        ["Lose.wav"] = Lose,
    };

    /// <summary>Writes every sound below <paramref name="resourcesRoot"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string resourcesRoot)
    {
        var folder = Path.Combine(resourcesRoot, Folder);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, make) in All)
        {
            var path = Path.Combine(folder, name);
            var voice = make();
            File.WriteAllBytes(path, WavFile.Encode(voice.Samples, voice.SampleRate));
            written.Add(path);
        }
        return written;
    }

    // Note frequencies of the fourth and fifth octaves.
    private const float C4 = 261.63f, D4 = 293.66f, E4 = 329.63f, F4 = 349.23f, G4 = 392.00f, A4 = 440.00f, B4 = 493.88f;
    private const float C5 = 523.25f, Eb4 = 311.13f;

    /// <summary>Eight seconds that loop: four bars of broken chords over a bass, every note fading out inside its bar.</summary>
    private static Voice LobbyMusic()
    {
        var voice = new Voice(Rate, 8f);
        float[][] chords = [[C4, E4, G4, C5], [A4 / 2, C4, E4, A4], [F4 / 2, A4 / 2, C4, F4], [G4 / 2, B4 / 2, D4, G4]];
        for (int bar = 0; bar < 4; bar++)
        {
            float start = bar * 2f;
            var chord = chords[bar];
            voice.Note(start, 1.9f, chord[0] / 2, 0.22f, overtone: 0.5f);
            for (int step = 0; step < 8; step++)
                voice.Note(start + step * 0.25f, 0.24f, chord[new[] { 1, 2, 3, 2, 1, 2, 3, 2 }[step]], 0.16f);
        }
        return voice;
    }

    private static Voice Win()
    {
        var voice = new Voice(Rate, 0.9f);
        float[] rising = [C4, E4, G4];
        for (int i = 0; i < rising.Length; i++)
            voice.Note(i * 0.1f, 0.14f, rising[i] * 2, 0.4f);
        return voice.Note(0.3f, 0.6f, C5 * 2, 0.45f, overtone: 0.5f);
    }

    private static Voice Lose()
    {
        var voice = new Voice(Rate, 1f);
        voice.Note(0, 0.25f, G4, 0.4f);
        voice.Note(0.25f, 0.25f, Eb4, 0.4f);
        return voice.Note(0.5f, 0.5f, C4, 0.45f, endHertz: C4 * 0.8f);
    }
}
