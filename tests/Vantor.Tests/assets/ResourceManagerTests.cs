/*
 * Checks how ZelmorResourceManager shares, caches and drops what it loads. The constructor
 * installs a small game package, puts the manager on a node and observes three full paths; each
 * notification is noted in _opened, so OpenCount can tell a file read from an answer out of the
 * cache. A read needs frames to finish, so the tests make requests, run frames until the callbacks
 * have filled a local variable, and then assert. Where a test asserts right after a request
 * without running frames, it also proves that the cache answers before the call returns.
 */
using Vantor.TestSupport;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.assets;

/// <summary>The resource manager over a game package that the packager built and the zip utility unpacked into the data folder.</summary>
public sealed class ResourceManagerTests : ShellTest
{
    /// <summary>
    /// Request paths carry the game folder and no extension; BuildPath turns them into full file
    /// paths.
    /// </summary>
    private const string Table = "Game_5/Frabels/Table";
    private const string Icon = "Game_5/Textures/Icon";
    private const string Notes = "Game_5/Texts/Notes";

    private static readonly byte[] Png = PackageSource.Png();

    private readonly ZelmorResourceManager _manager;
    /// <summary>
    /// Full paths in order of notification, with repeats kept, because the number of entries is
    /// what the tests compare.
    /// </summary>
    private readonly List<string> _opened = [];

    public ResourceManagerTests()
    {
        // Game number 5 gives the Game_5 folder of the request paths. Table.bundle holds the
        // template and its logo together, so the "$asset" reference to Logo is met from the same
        // bundle.
        InstallGame(5, new Dictionary<string, byte[]>
        {
            ["bundles/Frabels/Table.bundle/Table.frabel"] = """
                { "name": "Table", "transform": { "position": [1, 2, 3] },
                  "children": [ { "name": "Logo", "components": [ { "type": "UITexture", "mainTexture": { "$asset": "Logo" } } ] } ] }
                """u8.ToArray(),
            ["bundles/Frabels/Table.bundle/Logo.png"] = Png,
            ["bundles/Textures/Icon.png"] = Png,
            ["bundles/Textures/Later.png"] = Png,
            ["bundles/Texts/Notes.txt"] = "seat rules"u8.ToArray(),
        });
        _manager = new Scenode("GameManager").AddComponent<ZelmorResourceManager>();
        // Later is not observed, so OpenCount would stay 0 for it; its test counts warnings
        // instead.
        foreach (var path in new[] { Table, Icon, Notes })
        {
            var full = _manager.BuildPath(path);
            NotifacitionCenter.getInstance().registerObserver(full, _ => _opened.Add(full));
        }
    }

    /// <summary>
    /// Runs two frames beyond the awaited moment, so that a surplus or forbidden delivery has time
    /// to show up before the test asserts.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        RunUntil(condition, "the load completes");
        RunFrames(2);
    }

    private int OpenCount(string path) => _opened.Count(p => p == _manager.BuildPath(path));

    [Fact]
    public void Requests_for_a_file_in_flight_share_one_read_and_are_served_in_call_order()
    {
        var delivered = new List<(string Who, Texture2D? Texture)>();
        _manager.LoadTextureRes(Icon, t => delivered.Add(("first", t)), isUnload: false);
        // Asked for with the extension, and before a frame has run: both spellings must lead to
        // the same pending read.
        _manager.LoadTextureRes(Icon + ".vexal3d", t => delivered.Add(("second", t)), isUnload: false);

        RunUntil(() => delivered.Count == 2);

        Assert.Equal(["first", "second"], delivered.Select(d => d.Who));
        Assert.NotNull(delivered[0].Texture);
        Assert.Same(delivered[0].Texture, delivered[1].Texture);
        Assert.Equal(2, delivered[0].Texture!.Width);
        Assert.Equal(1, OpenCount(Icon));
        // With isUnload false the bundle stays open after delivery and can still be fetched.
        Assert.NotNull(_manager.GetAssetBundle(_manager.BuildPath(Icon)));
    }

    [Fact]
    public void The_first_request_type_decides_and_a_template_request_of_another_type_gets_nothing()
    {
        Texture2D? texture = null;
        bool templateDelivered = false;
        _manager.LoadTextureRes(Icon, t => texture = t, isUnload: false);
        _manager.LoadScenodeRes(Icon, _ => templateDelivered = true, isUnload: false);

        // Waits for the texture alone, since the template callback is expected not to run. The
        // texture request came first, so the file is loaded as a texture and the later template
        // request finds no frabel.
        RunUntil(() => texture is not null);

        Assert.NotNull(texture);
        Assert.False(templateDelivered);
        Assert.Contains("LoadScenodeRes failed, frabel is null: " + Icon, LogOf(LogType.Error));
    }

    [Fact]
    public void Templates_are_delivered_as_fresh_instances_and_the_second_comes_from_the_cache()
    {
        var instances = new List<Scenode?>();
        _manager.LoadScenodeRes(Table, instances.Add, isUnload: true);
        RunUntil(() => instances.Count == 1);
        // No frames run after this call, so the count of 2 below shows that the cached template
        // was instantiated at once.
        _manager.LoadScenodeRes(Table, instances.Add, isUnload: true);

        Assert.Equal(2, instances.Count);
        Assert.NotSame(instances[0], instances[1]);
        Assert.All(instances, i => Assert.Equal(new System.Numerics.Vector3(1, 2, 3), i!.Transform.LocalPosition));
        var logo = instances[1]!.Transform.Find("Logo")!.Scenode.GetComponent<UITexture>()!;
        // The logo keeps its width of 2 although its bundle has been closed, so closing a bundle
        // must not destroy the assets loaded from it.
        Assert.Equal(2, logo.mainTexture!.Width);
        Assert.Equal(1, OpenCount(Table));
        // Loaded with the unload flag: the bundle was closed at once.
        Assert.Null(_manager.GetAssetBundle(_manager.BuildPath(Table)));
    }

    /// <summary>
    /// Unlike textures and templates, a text is not kept after delivery: two loads make two reads,
    /// and no bundle stays behind.
    /// </summary>
    [Fact]
    public void Text_loads_deliver_the_text_and_drop_it_so_each_load_reads_the_file()
    {
        var texts = new List<string>();
        _manager.LoadTextAssetRes(Notes, texts.Add);
        RunUntil(() => texts.Count == 1);
        _manager.LoadTextAssetRes(Notes, texts.Add);
        RunUntil(() => texts.Count == 2);

        Assert.Equal(["seat rules", "seat rules"], texts);
        Assert.Equal(2, OpenCount(Notes));
        Assert.Null(_manager.GetAssetBundle(_manager.BuildPath(Notes)));
    }

    [Fact]
    public void A_missing_file_gives_null_until_its_entry_is_deleted()
    {
        const string Later = "Game_5/Textures/Later";
        var full = _manager.BuildPath(Later);
        var aside = Path.Combine(Root, "Later.vexal3d");
        // With the file moved away the first load fails, and that failure is remembered. The
        // second load therefore gives null even though the file is back, and the third succeeds
        // because DeleteAB has dropped the entry.
        File.Move(full, aside);
        var results = new List<Texture2D?>();
        _manager.LoadTextureRes(Later, results.Add, isUnload: false);
        RunUntil(() => results.Count == 1);
        File.Move(aside, full);     // the file arrives, as a download would bring it
        _manager.LoadTextureRes(Later, results.Add, isUnload: false);
        _manager.DeleteAB(Later);
        _manager.LoadTextureRes(Later, results.Add, isUnload: false);
        RunUntil(() => results.Count == 3);

        Assert.Equal(3, results.Count);
        Assert.Null(results[0]);
        Assert.Null(results[1]);
        Assert.NotNull(results[2]);
        // One warning for two null results: the second request was answered from the remembered
        // failure without looking for the file again.
        Assert.Single(LogOf(LogType.Warning), l => l == "AssetBundle file not found: " + full);
    }

    [Fact]
    public void Unload_keeps_the_asset_cached_and_delete_forgets_it()
    {
        Texture2D? first = null, afterUnload = null, afterDelete = null;
        _manager.LoadTextureRes(Icon, t => first = t, isUnload: false);
        RunUntil(() => first is not null);

        // UnloadAB closes the bundle but leaves the asset, so the next load hands out the same
        // texture without a frame in between. DeleteAB further down drops the asset too and forces
        // a new read.
        _manager.UnloadAB(Icon);
        _manager.LoadTextureRes(Icon, t => afterUnload = t, isUnload: false);
        Assert.Same(first, afterUnload);
        Assert.Null(_manager.GetAssetBundle(_manager.BuildPath(Icon)));

        _manager.DeleteAB(Icon);
        _manager.LoadTextureRes(Icon, t => afterDelete = t, isUnload: false);
        RunUntil(() => afterDelete is not null);
        Assert.NotNull(afterDelete);
        Assert.NotSame(first, afterDelete);
        // One read for the first load and one after DeleteAB; the load after UnloadAB added none.
        Assert.Equal(2, OpenCount(Icon));
    }

    [Fact]
    public void A_failing_callback_does_not_keep_the_others_or_later_requests_waiting()
    {
        var delivered = new List<Texture2D?>();
        // Queued first on purpose, so that its exception is thrown before the next callback's
        // turn.
        _manager.LoadTextureRes(Icon, _ => throw new InvalidOperationException("script error"), isUnload: false);
        _manager.LoadTextureRes(Icon, delivered.Add, isUnload: false);
        RunUntil(() => delivered.Count == 1);
        _manager.LoadTextureRes(Icon, delivered.Add, isUnload: false);

        Assert.Equal(2, delivered.Count);
        Assert.All(delivered, Assert.NotNull);
        Assert.Contains(LogOf(LogType.Error), l => l.Contains("script error"));
    }

    [Fact]
    public void Initialize_empties_the_caches_and_calls_back()
    {
        Texture2D? texture = null;
        bool called = false;
        _manager.LoadTextureRes(Icon, t => texture = t, isUnload: false);
        RunUntil(() => texture is not null);

        // The callback runs before Initialize returns, as no frames follow. The bundle was left
        // open by isUnload false, so the null below is the work of Initialize.
        _manager.Initialize(() => called = true);

        Assert.True(called);
        Assert.Null(_manager.GetAssetBundle(_manager.BuildPath(Icon)));
        // BuildPath adds the extension only where it is missing, so both spellings share one cache
        // entry.
        Assert.Equal(_manager.BuildPath("a/b"), _manager.BuildPath("a/b.vexal3d"));
        Assert.Equal(Util.DataPath + "a/b.vexal3d", _manager.BuildPath("a/b"));
    }
}
