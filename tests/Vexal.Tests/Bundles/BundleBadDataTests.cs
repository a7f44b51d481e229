/*
 * Checks that bad bundle data ends in null and a logged reason, at two levels. Container makes
 * bytes that cannot be opened as a bundle at all, while BadAssets makes a bundle that opens but
 * holds assets that fail one by one. Each case runs through both the immediate and the async call,
 * with RunUntil driving the async one to its end, so the two paths must agree.
 */
using System.IO.Compression;
using System.Text;

namespace Vexal.Tests.Bundles;

public sealed class BundleBadDataTests : EngineTest
{
    /// <summary>
    /// Kept in a field because BadAssets both stores these bytes and searches for them in the built
    /// archive.
    /// </summary>
    private static readonly byte[] s_damagedPng = BundleFixture.Png(new Color32(1, 2, 3, 255), 9, 9);

    private static byte[] Zip(params (string Name, string Content)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before ToArray;
        // leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                // Disposed on each round, since an archive being created allows only one open
                // entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(content));
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Each kind aims at one defect. The truncated one loses the end of the file, where a zip keeps
    /// its directory, and needs a bundle of at least 2000 bytes to cut. "unknown type" includes its
    /// entry "a", so only the type is wrong. A misspelt kind throws instead of testing nothing.
    /// </summary>
    private static byte[] Container(string kind) => kind switch
    {
        "empty" => [],
        "png" => BundleFixture.Png(new Color32(5, 5, 5, 255)),
        "truncated" => BundleFixture.Everything().Build()[..2000],
        "no index" => Zip(("a.txt", "text")),
        "index not json" => Zip((BundleIndex.EntryName, "{nope")),
        "index without name" => Zip((BundleIndex.EntryName, """{"assets": {}}""")),
        "unknown type" => Zip((BundleIndex.EntryName, """{"name": "x", "assets": {"A": {"type": "Movie", "entry": "a"}}}"""), ("a", "")),
        "missing entry" => Zip((BundleIndex.EntryName, """{"name": "x", "assets": {"A": {"type": "TextAsset", "entry": "gone.txt"}}}""")),
        "newer format" => Zip((BundleIndex.EntryName, """{"format": 9, "name": "x", "assets": {}}""")),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("empty", "not a zip archive")]
    [InlineData("png", "not a zip archive")]
    [InlineData("truncated", "not a zip archive")]
    [InlineData("no index", "holds no bundle.json")]
    [InlineData("index not json", "not valid JSON")]
    [InlineData("index without name", "no \"name\"")]
    [InlineData("unknown type", "unknown type \"Movie\"")]
    [InlineData("missing entry", "gone.txt")]
    [InlineData("newer format", "format 9")]
    public void Bytes_that_are_no_sound_bundle_open_as_null_with_one_error(string kind, string reason)
    {
        var bytes = Container(kind);
        using var log = new LogCapture();

        var now = AssetBundle.LoadFromMemory(bytes);
        var later = AssetBundle.LoadFromMemoryAsync(bytes);
        RunUntil(() => later.IsDone);

        Assert.Null(now);
        Assert.Null(later.AssetBundle);
        // One problem for each of the two attempts, so a failure is neither silent nor reported
        // twice.
        Assert.Equal(2, log.Problems.Count);
        Assert.All(log.Problems, m => Assert.Contains(reason, m));
        // A bundle that failed to open must not stay registered as loaded.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_missing_file_opens_as_null_with_an_error()
    {
        using var log = new LogCapture();
        var request = AssetBundle.LoadFromFileAsync(Path.Combine(DataDir, "absent.vexal3d"));
        RunUntil(() => request.IsDone);

        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(DataDir, "absent.vexal3d")));
        Assert.Null(request.AssetBundle);
        Assert.Equal(2, log.Problems.Count(m => m.Contains("cannot be read")));
    }

    /// <summary>
    /// "Notes" is the one asset meant to load, proving that the bundle itself is readable.
    /// "Outside" asks for an 8×8 sprite from a 4×4 texture, "Loop" refers to itself, and "Plain" is
    /// a valid template without the component its row asks for.
    /// </summary>
    private static byte[] BadAssets()
    {
        var bytes = new AssetBundleBuilder("bad")
            .AddText("Notes", "fine")
            .Add("Broken", AssetKind.Texture2D, "not a png"u8.ToArray())
            .Add("Mute", AssetKind.AudioClip, "RIFF....WAVEfmt "u8.ToArray())
            .Add("Face", AssetKind.Font, "plain text"u8.ToArray())
            .AddTemplate("Ghost", """{"name": "Ghost", "components": [{"type": "NoSuchComponent"}]}""")
            .AddTemplate("Loop", """{"name": "Loop", "components": [{"type": "BundleHolder", "Inner": {"$asset": "Loop"}}]}""")
            .AddTemplate("Plain", """{"name": "Plain"}""")
            .Add("AtlasTexture", AssetKind.Texture2D, BundleFixture.Png(new Color32(0, 0, 0, 255), 4, 4))
            .AddSpriteAtlas("Outside", "AtlasTexture", [new AtlasSprite("big", new Rect(0, 0, 8, 8))])
            .Add("Damaged", AssetKind.Texture2D, s_damagedPng)
            .Build();
        // The PNG is stored uncompressed: flip one byte of it inside the archive.
        int at = bytes.AsSpan().IndexOf(s_damagedPng);
        // XOR with a nonzero value always changes the byte, and the length stays the same, so the
        // archive still opens and only this entry's checksum fails. Finding the PNG depends on it
        // being stored uncompressed.
        bytes[at + s_damagedPng.Length / 2] ^= 0x5A;
        return bytes;
    }

    [Theory]
    [InlineData("Nothing", typeof(EngineObject), "has no asset named \"Nothing\"")]
    [InlineData("Notes", typeof(AudioClip), "cannot be loaded as AudioClip")]
    [InlineData("Broken", typeof(Texture2D), "could not be decoded")]
    [InlineData("Mute", typeof(AudioClip), "could not be decoded")]
    [InlineData("Face", typeof(Font), "could not be decoded")]
    [InlineData("Ghost", typeof(Scenode), "NoSuchComponent")]
    [InlineData("Loop", typeof(Scenode), "the loop was cut")]
    [InlineData("Plain", typeof(BundleHolder), "has no BundleHolder")]
    [InlineData("Outside", typeof(SpriteAtlas), "not inside the 4×4 texture")]
    [InlineData("Damaged", typeof(Texture2D), "CRC")]
    public void Assets_that_cannot_be_had_load_as_null_with_a_log_line(string name, Type type, string reason)
    {
        // Opened before the log capture starts, so only messages from loading assets are
        // collected.
        var bundle = AssetBundle.LoadFromMemory(BadAssets())!;
        using var log = new LogCapture();

        var now = bundle.LoadAsset(name, type);
        var later = bundle.LoadAssetAsync(name, type);
        RunUntil(() => later.IsDone);

        Assert.Null(now);
        Assert.Null(later.Asset);
        Assert.Contains(log.Problems, m => m.Contains(reason));
        // Failed loads must leave the bundle able to serve its good asset.
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("Notes")!.Text);
    }
}
