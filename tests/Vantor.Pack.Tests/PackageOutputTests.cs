/*
 * Builds real packages from the sample hall and checks what lands in the content root: the file
 * tree, its manifest and digests, the zip, and the encoded scripts and bundles. Results are read
 * back with the unzip and decoding routines of Mp3Tools, so builder and reader must agree on
 * format and key. One test skips the builder and checks the remote configuration document instead.
 * Each test has its own temporary folders, removed by Dispose.
 */
using System.IO.Compression;
using System.Text;
using Mp3Tools;

namespace Vantor.Pack.Tests;

public sealed class PackageOutputTests : IDisposable
{
    private readonly PackageSource _source = new();

    [Fact]
    public void The_hall_tree_lists_every_stored_file_with_its_digest_and_size_and_its_zip_unpacks_to_them()
    {
        _source.WriteSampleHall();

        var result = PackageBuilder.Build(_source.Options(new PackageKind.Hall("ThemeB"), 3), SilentProgress.Instance);

        var tree = Path.Combine(_source.Content, "Android", "ThemeB");
        Assert.Equal(tree, result.TreePath);
        var manifestText = File.ReadAllText(Path.Combine(tree, "files.txt"));
        Assert.EndsWith("\n", manifestText);
        var manifest = Manifest.Parse(manifestText);
        // Order counts here: the paths are in ordinal order, so capitals precede lower case. The
        // two scripts give four entries, one each under lua32 and lua64, the Table.bundle folder
        // becomes a single file, and the leading "files/" of a.json is dropped.
        Assert.Equal(
            ["Frabels/Table.vexal3d", "Textures/Icon.vexal3d", "config/a.json", "lua/lua32/Logic/LuaStart.luac", "lua/lua32/Main.luac", "lua/lua64/Logic/LuaStart.luac", "lua/lua64/Main.luac"],
            manifest.Select(f => f.Path));
        // Digest and size describe the bytes as stored, after scripts and bundles were encoded,
        // not the source files.
        foreach (var (path, md5, size) in manifest)
        {
            var stored = File.ReadAllBytes(Path.Combine(tree, path));
            Assert.Equal(Digests.Md5(stored), md5);
            Assert.Equal(stored.Length, size);
        }
        Assert.Equal("3", File.ReadAllText(Path.Combine(tree, "ResVersion.txt")));
        // The manifest's digest is published beside it (the unpacked zip below does not carry it).
        Assert.Equal(Digests.Md5File(Path.Combine(tree, "files.txt")), File.ReadAllText(Path.Combine(tree, "files.txt.md5")));

        var zip = Path.Combine(tree, "Zips", "res.zip");
        Assert.Equal(Digests.Md5File(zip), File.ReadAllText(Path.Combine(tree, "Zips", "res.txt")));
        var unpacked = Path.Combine(_source.Root, "data");
        Directory.CreateDirectory(unpacked);
        ZipUtil.UnzipFile(zip, unpacked + "/");
        // The manifest does not list itself or ResVersion.txt, though the zip carries both, so
        // they are added before sorting to match Files. An extra file in the zip fails the
        // comparison too.
        var expected = manifest.Select(f => f.Path).Append("files.txt").Append("ResVersion.txt").Order(StringComparer.Ordinal);
        Assert.Equal(expected, Files(unpacked));
        foreach (var path in expected)
            Assert.Equal(File.ReadAllBytes(Path.Combine(tree, path)), File.ReadAllBytes(Path.Combine(unpacked, path)));
        using var archive = ZipFile.OpenRead(zip);
        // Unpacking loses the order of entries, so it is read from the archive: the manifest and
        // version must follow all the content.
        Assert.Equal(["files.txt", "ResVersion.txt"], archive.Entries.Select(e => e.FullName).TakeLast(2));
    }

    [Fact]
    public void Scripts_are_enciphered_for_the_app_and_bundles_are_scrambled_bundle_archives()
    {
        _source.WriteSampleHall();

        PackageBuilder.Build(_source.Options(new PackageKind.Hall("ThemeA"), 1), SilentProgress.Instance);

        var tree = Path.Combine(_source.Content, "Android", "ThemeA");
        var script = File.ReadAllBytes(Path.Combine(tree, "lua/lua64/Logic/LuaStart.luac"));
        // Deciphering gives back the source text byte for byte, so despite the .luac name the file
        // holds no bytecode.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_source.Source, "lua/Logic/LuaStart.lua")), Mp3.DecodeMp(script, Encoding.ASCII.GetBytes(PackageSource.Key)));
        // The same key, passed here as a string, turns the stored bundle back into an ordinary zip
        // with a bundle.json index.
        var bundle = Mp3.ABWav(File.ReadAllBytes(Path.Combine(tree, "Frabels/Table.vexal3d")), PackageSource.Key);
        using var archive = new ZipArchive(new MemoryStream(bundle));
        using var index = new StreamReader(archive.GetEntry("bundle.json")!.Open());
        var json = index.ReadToEnd();
        Assert.Contains("\"Frabels/Table\"", json);
        Assert.Contains("\"Logo\"", json);
    }

    [Fact]
    public void A_game_zip_unpacks_below_its_folder_in_the_data_folder_and_a_rebuild_gives_the_same_digest()
    {
        _source.WriteSampleHall();
        // With plain scripts the stored files keep the .lua extension and can be read without a
        // key, as the last assertion does.
        var options = _source.Options(new PackageKind.Game(5), 2, plain: true);

        var first = PackageBuilder.Build(options, SilentProgress.Instance);
        var second = PackageBuilder.Build(options, SilentProgress.Instance);

        var zips = Path.Combine(_source.Content, "Android", "Zips");
        Assert.Equal(Path.Combine(zips, "Game_5.zip"), second.ZipPath);
        // Equal MD5s need identical archives, so anything that varies between builds, such as a
        // clock time in an entry, could break this.
        Assert.Equal(first.ZipMd5, second.ZipMd5);
        Assert.Equal(second.ZipMd5, File.ReadAllText(Path.Combine(zips, "Game_5.txt")));
        var data = Path.Combine(_source.Root, "data");
        Directory.CreateDirectory(data);
        ZipUtil.UnzipFile(second.ZipPath, data + "/");
        // Game_5 must be the only top-level entry, so the zip brings its own folder and puts
        // nothing beside it in the data folder.
        Assert.Equal(["Game_5"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal(
            File.ReadAllText(Path.Combine(_source.Content, "Android", "Game_5", "files.txt")),
            File.ReadAllText(Path.Combine(data, "Game_5", "files.txt")));
        Assert.Equal("print('main')\n", File.ReadAllText(Path.Combine(data, "Game_5", "lua/lua64/Main.lua")));
    }

    [Fact]
    public void A_rebuild_replaces_the_tree_so_removed_sources_leave_no_stale_files()
    {
        _source.WriteSampleHall();
        var options = _source.Options(new PackageKind.Hall("ThemeA"), 1);
        PackageBuilder.Build(options, SilentProgress.Instance);
        File.Delete(Path.Combine(_source.Source, "files/config/a.json"));

        var result = PackageBuilder.Build(options with { Version = 2 }, SilentProgress.Instance);

        Assert.False(File.Exists(Path.Combine(result.TreePath, "config/a.json")));
        Assert.DoesNotContain(result.Manifest, f => f.Path == "config/a.json");
        // The whole content root is compared, so a working or backup folder left beside Android by
        // either build would fail here.
        Assert.Equal(["Android"], Directory.GetFileSystemEntries(_source.Content).Select(Path.GetFileName));
    }

    [Fact]
    public void The_remote_configuration_is_the_document_the_app_reads()
    {
        var path = new RemoteConfig { UpdateServer = "http://127.0.0.1:8080", ResourceVersion = 7, ApkVersion = 12, AppUpdate = true }.Write(_source.Content);

        Assert.Equal(Path.Combine(_source.Content, "config", "domain"), path);
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var root = document.RootElement;
        Assert.Equal(200, root.GetProperty("code").GetInt32());
        var data = root.GetProperty("data");
        Assert.Equal("http://127.0.0.1:8080", data.GetProperty("UpdateServer").GetString());
        // GetProperty is case-sensitive and throws on a missing name, and GetInt32 throws on a
        // quoted number, so the spelling and JSON types are checked along with the values.
        var version = data.GetProperty("Version");
        Assert.Equal(7, version.GetProperty("resourceVersion").GetInt32());
        Assert.Equal(12, version.GetProperty("apkVersion").GetInt32());
        Assert.True(version.GetProperty("appUpdate").GetBoolean());
    }

    /// <summary>
    /// Gives paths in the manifest's form, relative with "/" and in ordinal order, so the two lists
    /// compare directly. Empty folders do not show up.
    /// </summary>
    private static IEnumerable<string> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

    public void Dispose() => _source.Dispose();
}
