/*
 * Draws the art afresh into a temporary folder and compares each written file with the one at the
 * same relative path in the sample content, so generator and stored pictures must change together.
 */
using Vantor.ArtGen;

namespace Vantor.Content.Tests;

/// <summary>The pictures in the content folder are the ones the art generator draws, byte for byte.</summary>
public sealed class ArtTests : IDisposable
{
    private readonly TempFolder _output = new("vantor-art-test-");

    [Fact]
    public void The_content_folder_holds_the_generated_art_unchanged()
    {
        var written = ContentArt.Write(_output.Path);

        // A missing file counts as stale; testing existence first keeps ReadAllBytes from throwing
        // on it.
        var stale = written.Select(file => Path.GetRelativePath(_output.Path, file))
            .Where(relative => !File.Exists(SampleContent.PathOf(relative)) || !File.ReadAllBytes(SampleContent.PathOf(relative)).AsSpan().SequenceEqual(File.ReadAllBytes(_output.Combine(relative))))
            .ToArray();

        Assert.True(stale.Length == 0, "these files differ from what vantor-artgen draws; run it on the content folder: " + string.Join(", ", stale));
    }

    public void Dispose() => _output.Dispose();
}
