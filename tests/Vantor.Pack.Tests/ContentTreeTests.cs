/*
 * Builds a content tree several times over changing sources and checks what is rebuilt, which
 * version it gets and where the versions are remembered. Build uses the same source and output
 * folders at each call, so within a test every build sees the state left by the previous one.
 * Describe reduces a package to a short line with its kind, version and rebuilt flag, which lets a
 * test compare a whole build as one list.
 */
namespace Vantor.Pack.Tests;

public sealed class ContentTreeTests : IDisposable
{
    private readonly PackageSource _source = new();

    private IReadOnlyList<ContentPackage> Build() =>
        ContentTreeBuilder.Build(_source.Source, _source.Content, PackageSource.Key, "ThemeA", SilentProgress.Instance);

    private string[] Manifest(string tree) => File.ReadAllLines(Path.Combine(_source.Content, tree, "files.txt"));

    [Fact]
    public void Only_packages_whose_sources_changed_are_rebuilt_each_with_the_next_version()
    {
        _source.Write("hall/lua/Main.lua", "function Main() end\n");
        _source.Write("hall/lua/Logic/LuaStart.lua", "LuaStart = {}\nfunction LuaStart.Init() end\n");
        _source.Write("games/1/lua/Type1/Game.lua", "Game = {}\n");
        // Game 2 has plain files and no scripts, so a package without Lua is covered as well.
        _source.Write("games/2/files/rules.txt", "dice");

        Assert.Equal(["hall (theme ThemeA) 1 True", "game 1 1 True", "game 2 1 True"], Build().Select(Describe));
        // Taken before the script changes, so that it can be compared with the manifest of the
        // later build.
        var before = Manifest("Android/ThemeA");
        // Nothing has changed, so the versions stay at 1 and no package is marked as rebuilt.
        Assert.Equal(["hall (theme ThemeA) 1 False", "game 1 1 False", "game 2 1 False"], Build().Select(Describe));

        _source.Write("hall/lua/Logic/LuaStart.lua", "LuaStart = {}\nfunction LuaStart.Init() print('changed') end\n");
        // Versions count per package: the hall moves to 2 while the games, whose sources are
        // untouched, remain at 1.
        Assert.Equal(["hall (theme ThemeA) 2 True", "game 1 1 False", "game 2 1 False"], Build().Select(Describe));

        var after = Manifest("Android/ThemeA");
        Assert.Equal("2", File.ReadAllText(Path.Combine(_source.Content, "Android/ThemeA/ResVersion.txt")));
        // Deterministic output: only the changed script's lines differ.
        Assert.All(before.Zip(after).Where(p => p.First != p.Second), p => Assert.Contains("LuaStart", p.First));
        // Zip pairs the lines by position, so the check relies on the manifest keeping its order
        // between builds. The one changed script accounts for exactly two lines.
        Assert.Equal(2, before.Zip(after).Count(p => p.First != p.Second));
    }

    [Fact]
    public void The_version_record_is_kept_beside_the_published_tree_and_one_left_inside_by_an_earlier_build_moves_out()
    {
        _source.Write("hall/lua/Main.lua", "function Main() end\n");
        Build();
        var record = ContentTreeBuilder.StatePath(_source.Content);
        // The suffix is appended to the folder's own path, so for /tmp/a/content the record is
        // /tmp/a/content.content-versions.json, a sibling of the folder and not a file in it.
        Assert.Equal(Path.GetFullPath(_source.Content) + ".content-versions.json", record);
        Assert.True(File.Exists(record));
        // Searches every level, so the record must not turn up anywhere in the published tree.
        Assert.Empty(Directory.GetFiles(_source.Content, "*.json", SearchOption.AllDirectories));

        // Recreates the older layout by moving the record into the tree under its plain file name.
        File.Move(record, Path.Combine(_source.Content, ContentTreeBuilder.StateFileName));
        _source.Write("hall/lua/Main.lua", "function Main() print('v2') end\n");

        // Version 2 proves that the moved record was read, since without it the count would begin
        // again at 1.
        Assert.Equal(["hall (theme ThemeA) 2 True"], Build().Select(Describe));
        Assert.False(File.Exists(Path.Combine(_source.Content, ContentTreeBuilder.StateFileName)));
        Assert.True(File.Exists(record));
    }

    [Fact]
    public void A_games_folder_not_named_by_a_positive_id_is_refused()
    {
        _source.Write("games/cards/lua/a.lua", "");

        // The folder is called "cards", which is not a number, so the whole build throws and
        // returns no packages.
        var e = Assert.Throws<InvalidDataException>(Build);
        Assert.Contains("positive number", e.Message);
    }

    [Fact]
    public void Web_bundles_are_plain_bundle_archives_below_Web_rewritten_only_when_they_change()
    {
        _source.Write("hall/lua/Main.lua", "function Main() end\n");
        _source.Write("web/News.bundle/News.frabel", """{ "name": "News", "components": [ { "type": "UILabel", "text": "hello" } ] }""");
        _source.Write("web/News.bundle/Headline.txt", "today");

        Build();
        var file = Path.Combine(_source.Content, "Web", "News.vexal3d");
        var written = File.GetLastWriteTimeUtc(file);
        // The archive is closed at the end of this block, so the file is not held open during the
        // next build.
        using (var archive = new System.IO.Compression.ZipArchive(File.OpenRead(file)))
        {
            using var index = new StreamReader(archive.GetEntry("bundle.json")!.Open());
            var json = index.ReadToEnd();
            // The index names the bundle with its Web/ prefix, and the text file by its name
            // without the extension.
            Assert.Contains("\"Web/News\"", json);
            Assert.Contains("\"Headline\"", json);
        }
        // The pause makes a rewritten file carry a later time, so an unwanted rewrite cannot hide
        // behind an equal timestamp.
        Thread.Sleep(20);
        Build();
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));

        // An unknown component type must stop the build with an error that names the template.
        // This also shows that the edited bundle is processed again and not skipped as unchanged.
        _source.Write("web/News.bundle/News.frabel", """{ "name": "News", "components": [ { "type": "NoSuchWidget" } ] }""");
        Assert.Contains("News.frabel", Assert.Throws<PackException>(Build).Message);
    }

    private static string Describe(ContentPackage p) => $"{p.Kind.Describe()} {p.Version} {p.Rebuilt}";

    public void Dispose() => _source.Dispose();
}
