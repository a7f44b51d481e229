/*
 * Unpacks archives built by ZipFixture with ZipUtil.UnzipFile and compares the files left on disk
 * with the expected ones. The cases cover entry names, the reading of the target path,
 * overwriting, damaged archives, the manifest and version files, and files that stand in the way
 * of folders. An unpacking error shows up as a log line and not as an exception, so the tests look
 * for that line or for its absence. Expected lists are in ordinal order, as ZipFixture.Files
 * returns them, with capitals before small letters.
 */
using Vexal;

namespace Vantor.Tests.update;

public sealed class ZipUtilTests : ShellTest
{
    public static TheoryData<string[], string[]> Archives => new()
    {
        // A folder entry creates nothing of its own: one folder and one file.
        { ["lua/", "lua/a.lua"], ["lua/a.lua"] },
        // ":" in the folder part becomes "$"; the file name keeps its own characters.
        { ["a:b/c.txt", "x/d:e.txt"], ["a$b/c.txt", "x/d:e.txt"] },
        // Names that climb out of the target are skipped, the rest is unpacked.
        { ["../evil.txt", "lua/../../evil2.txt", "lua/..", "ok/file.txt"], ["ok/file.txt"] },
        // An absolute name stays below the target.
        { ["/abs/file.txt"], ["abs/file.txt"] },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void Entries_are_unpacked_below_the_target_only(string[] entries, string[] expected)
    {
        var zip = ZipFixture.Write(Path.Combine(Root, "package.zip"), entries);
        // The target lies two levels below the root, so that a name climbing out of it lands in
        // "out", where the test can see it: both "../evil.txt" and "lua/../../evil2.txt" would end
        // up there.
        var target = Path.Combine(Root, "out", "data");
        Directory.CreateDirectory(target);

        ZipUtil.UnzipFile(zip, target + "/");

        Assert.Equal(expected, ZipFixture.Files(target));
        // Each file holds the bytes of an entry of the archive (their text names the entry).
        foreach (var file in expected)
            Assert.Contains(File.ReadAllText(Path.Combine(target, file)), entries.Select(e => "content of " + e));
        // Anything beside "data" in this folder would be an entry that escaped.
        Assert.Equal(["data"], Directory.GetFileSystemEntries(Path.Combine(Root, "out")).Select(Path.GetFileName));
        // Skipping a climbing name does not count as an unpacking error.
        Assert.DoesNotContain(Log, l => l.Contains("解压出错"));
    }

    /// <summary>
    /// What follows the last "/" is not part of the target. "data/" unpacks into "data", while
    /// plain "data" drops that segment and unpacks into the root beside it.
    /// </summary>
    [Theory]
    [InlineData("/", "data")]
    [InlineData("", "")]
    public void The_target_is_the_folder_part_of_the_path(string suffix, string expectedFolder)
    {
        var zip = ZipFixture.Write(Path.Combine(Root, "package.zip"), "lua/a.lua");
        var data = Path.Combine(Root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "kept.txt"), "kept");

        ZipUtil.UnzipFile(zip, data + suffix);

        Assert.True(File.Exists(Path.Combine(Root, expectedFolder, "lua/a.lua")));
        // Unpacking adds to the target and does not clear it first.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(data, "kept.txt")));
    }

    [Fact]
    public void Entries_overwrite_files_of_the_same_name_and_leave_no_temporary_files()
    {
        var data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(data, "lua"));
        // The old text has 39 characters and the new one 20, so overwriting without truncating
        // would leave a visible tail.
        File.WriteAllText(Path.Combine(data, "lua/a.lua"), "an older and longer version of the file");

        ZipUtil.UnzipFile(ZipFixture.Write(Path.Combine(Root, "package.zip"), "lua/a.lua"), data + "/");

        Assert.Equal(ZipFixture.Content("lua/a.lua"), File.ReadAllBytes(Path.Combine(data, "lua/a.lua")));
        Assert.Equal(["lua/a.lua"], ZipFixture.Files(data));
    }

    [Fact]
    public void A_truncated_archive_keeps_the_files_before_the_damage_logs_the_error_and_raises_nothing()
    {
        var random = new Random(7);
        var big = new byte[64 * 1024];
        // Random bytes hardly compress, so this entry takes about 64 KiB in the archive and the
        // cut below falls inside it.
        random.NextBytes(big);
        var zip = ZipFixture.Write(Path.Combine(Root, "package.zip"),
            ("one.txt", ZipFixture.Content("one.txt")), ("two/two.txt", ZipFixture.Content("two/two.txt")), ("three.bin", big));
        var bytes = File.ReadAllBytes(zip);
        // Half of 65,536 is 32,768 bytes. Taking them off the end removes the zip's central
        // directory and the later part of "three.bin", while the two entries before it stay whole.
        File.WriteAllBytes(zip, bytes[..(bytes.Length - big.Length / 2)]);
        var data = Path.Combine(Root, "data");

        ZipUtil.UnzipFile(zip, data + "/");

        // The half-read "three.bin" must leave neither a shortened file nor a temporary one.
        Assert.Equal(["one.txt", "two/two.txt"], ZipFixture.Files(data));
        var line = Assert.Single(LogOf(LogType.Log), l => l.StartsWith("解压出错!! ex:"));
        // The stack trace belongs to the logged line, not just the message.
        Assert.Contains("   at ", line);
        Assert.Empty(LogOf(LogType.Error));
    }

    [Fact]
    public void A_missing_archive_is_logged_and_not_raised()
    {
        ZipUtil.UnzipFile(Path.Combine(Root, "missing.zip"), Path.Combine(Root, "data") + "/");

        Assert.Single(LogOf(LogType.Log), l => l.StartsWith("解压出错!! ex:") && l.Contains("missing.zip"));
    }

    /// <summary>
    /// The rule goes by file name, so it holds at the root of the target as well as inside a game
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Game_3/")]
    public void An_unpack_cut_short_leaves_no_manifest_or_version_file_whatever_the_entry_order(string prefix)
    {
        var big = new byte[64 * 1024];
        new Random(3).NextBytes(big);
        var zip = ZipFixture.Write(Path.Combine(Root, "package.zip"),
            (prefix + "files.txt", ZipFixture.Content("files.txt")), (prefix + "ResVersion.txt", "7"u8.ToArray()),
            (prefix + "lua/a.lua", ZipFixture.Content("lua/a.lua")), (prefix + "big.bin", big));
        var bytes = File.ReadAllBytes(zip);
        // The cut falls inside "big.bin", the last entry. The manifest and version file come first
        // and are intact in the archive, yet they must not be left behind.
        File.WriteAllBytes(zip, bytes[..(bytes.Length - big.Length / 2)]);
        var data = Path.Combine(Root, "data");

        ZipUtil.UnzipFile(zip, data + "/");

        // A manifest or version file beside missing content would make a broken installation look
        // finished.
        Assert.Equal([prefix + "lua/a.lua"], ZipFixture.Files(data));
        Assert.Single(LogOf(LogType.Log), l => l.StartsWith("解压出错!! ex:"));
    }

    [Fact]
    public void A_whole_archive_with_the_manifest_first_lands_complete()
    {
        // Two entries share the name "files.txt" in different folders, so control files that are
        // held back must be kept apart by their full path.
        var zip = ZipFixture.Write(Path.Combine(Root, "package.zip"), "files.txt", "ResVersion.txt", "lua/a.lua", "Game_3/files.txt", "Game_3/x.txt");
        var data = Path.Combine(Root, "data");

        ZipUtil.UnzipFile(zip, data + "/");

        Assert.Equal(["Game_3/files.txt", "Game_3/x.txt", "ResVersion.txt", "files.txt", "lua/a.lua"], ZipFixture.Files(data));
        // The fixture makes each content from the full entry name, so a mix-up of the two
        // manifests would show here.
        Assert.Equal(ZipFixture.Content("files.txt"), File.ReadAllBytes(Path.Combine(data, "files.txt")));
        Assert.Equal(ZipFixture.Content("Game_3/files.txt"), File.ReadAllBytes(Path.Combine(data, "Game_3/files.txt")));
    }

    [Theory]
    [InlineData("lua")]
    [InlineData("lua/lua64")]
    public void A_file_standing_where_a_folder_of_the_archive_goes_is_replaced_by_the_folder(string blocking)
    {
        var data = Path.Combine(Root, "data");
        // For "lua/lua64" this makes "lua" a real folder, so that the obstacle sits one level
        // deeper; for "lua" it makes only the target.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, blocking))!);
        File.WriteAllText(Path.Combine(data, blocking), "a stray file");
        var zip = ZipFixture.Write(Path.Combine(Root, "package.zip"), "lua/lua64/Main.lua", "lua/b.lua");

        ZipUtil.UnzipFile(zip, data + "/");

        Assert.Equal(["lua/b.lua", "lua/lua64/Main.lua"], ZipFixture.Files(data));
        Assert.DoesNotContain(Log, l => l.Contains("解压出错"));
        // Two entries need the folder "lua", but only the first finds the file there, so a single
        // warning is expected.
        Assert.Single(LogOf(LogType.Warning), l => l.Contains(Path.Combine(data, blocking)) && l.Contains("folder"));
    }

    [Fact]
    public void A_file_standing_where_the_target_folder_itself_goes_is_left_alone()
    {
        var data = Path.Combine(Root, "data");
        // The obstacle is the target path itself and not a folder named by the archive. It may not
        // be replaced, and the unpacking fails with the usual log line.
        File.WriteAllText(data, "not the package's to replace");

        ZipUtil.UnzipFile(ZipFixture.Write(Path.Combine(Root, "package.zip"), "lua/a.lua"), data + "/");

        Assert.Equal("not the package's to replace", File.ReadAllText(data));
        Assert.Single(LogOf(LogType.Log), l => l.StartsWith("解压出错!! ex:"));
    }
}
