/*
 * Generates the sounds into a temporary folder and compares each written file with the one at the
 * same relative path in the desktop app's resources.
 */
using Vantor.SoundGen;

namespace Vantor.Content.Tests;

/// <summary>The app's packaged sounds are the ones the sound generator writes, byte for byte.</summary>
public sealed class SoundTests : IDisposable
{
    private static readonly string PackagedResources = Path.GetFullPath(Path.Combine(SampleContent.Folder, "../src/Vantor.Desktop/Resources"));

    private readonly TempFolder _output = new("vantor-sound-test-");

    [Fact]
    public void The_packaged_resources_hold_the_generated_sounds_unchanged()
    {
        var written = AppSounds.Write(_output.Path);

        // A file missing from the resources counts as stale too; testing for it first keeps
        // ReadAllBytes from throwing, so the message can list every stale file.
        var stale = written.Select(file => Path.GetRelativePath(_output.Path, file))
            .Where(relative => !File.Exists(Path.Combine(PackagedResources, relative)) || !File.ReadAllBytes(Path.Combine(PackagedResources, relative)).AsSpan().SequenceEqual(File.ReadAllBytes(_output.Combine(relative))))
            .ToArray();

        Assert.True(stale.Length == 0, "these files differ from what vantor-soundgen writes; run it on src/Vantor.Desktop/Resources: " + string.Join(", ", stale));
    }

    public void Dispose() => _output.Dispose();
}
