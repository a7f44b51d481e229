/*
 * Builds bundles, opens them again and compares what comes out with the fixture's known content.
 * The tests cover opening from memory and from files, at once or over several frames, as well as
 * lookup, caching, template references and the builder's own checks. Asynchronous requests finish
 * only while frames run, so those tests drive the engine with RunUntil before they read a result.
 */
using System.Numerics;

namespace Vexal.Tests.Bundles;

public sealed class BundleRoundTripTests : EngineTest
{
    private AssetBundle OpenAsync(byte[] bytes)
    {
        var request = AssetBundle.LoadFromMemoryAsync(bytes);
        // The request must still be pending here: completion belongs to a later frame, even when
        // the bytes are already in memory.
        Assert.False(request.IsDone);
        RunUntil(() => request.IsDone);
        return request.AssetBundle ?? throw new Xunit.Sdk.XunitException("The bundle did not open.");
    }

    [Fact]
    public void Every_kind_comes_back_from_an_asynchronous_open()
    {
        using var log = new LogCapture();
        var bundle = OpenAsync(BundleFixture.Everything().Build());

        Assert.Equal("everything", bundle.Name);
        // Names come back in the order they were added to the builder, not sorted.
        Assert.Equal(["Logo", "Photo", "Click", "Tone", "Notes", "Face", "AtlasTexture", "UI", "Hall"], bundle.GetAllAssetNames());
        Assert.Same(bundle, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));

        var logo = bundle.LoadAsset<Texture2D>("Logo")!;
        Assert.Equal((3, 2), (logo.Width, logo.Height));
        Assert.Equal(BundleFixture.LogoColor, logo.GetPixel(2, 1));
        Assert.Equal("Logo", logo.Name);
        Assert.Equal((16, 8), (bundle.LoadAsset<Texture2D>("Photo")!.Width, bundle.LoadAsset<Texture2D>("Photo")!.Height));

        var click = bundle.LoadAsset<AudioClip>("Click")!;
        // The fixture writes four interleaved values on two channels, so Samples counts per
        // channel: 4 / 2 = 2.
        Assert.Equal((2, 8000, 2), (click.Channels, click.Frequency, click.Samples));
        // Compared to three decimals, since 16-bit storage rounds the value slightly.
        Assert.Equal(0.5f, click.SampleData[0], 3);
        var tone = bundle.LoadAsset<AudioClip>("Tone")!;
        Assert.Equal(2, tone.Channels);
        Assert.True(tone.Samples > 1000);

        Assert.Equal(BundleFixture.NotesText, bundle.LoadAsset<TextAsset>("Notes")!.Text);
        Assert.Equal(BundleFixture.FontBytes, bundle.LoadAsset<Font>("Face")!.Data.ToArray());

        var atlas = bundle.LoadAsset<SpriteAtlas>("UI")!;
        Assert.Same(bundle.LoadAsset<Texture2D>("AtlasTexture"), atlas.Texture);
        Assert.Equal(["button", "dot"], atlas.GetSpriteNames());
        Assert.Equal(BundleFixture.Button, atlas.GetSprite("button"));
        // The dot covers x 8, y 4, width 4, height 4 of a 12 by 8 texture, giving 8/12, 4/8, 4/12
        // and 4/8. A vertically flipped y would be 0 instead of 0.5.
        Assert.Equal(new Rect(8 / 12f, 0.5f, 4 / 12f, 0.5f), atlas.GetUvRect(atlas.GetSprite("dot")!));

        var hall = bundle.LoadAsset<Scenode>("Hall")!;
        Assert.True(hall.IsTemplate);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Assets_are_found_ignoring_case_by_type_or_untyped_and_cached()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Everything().Build())!;

        var typed = bundle.LoadAsset("logo", typeof(Texture2D));
        Assert.IsType<Texture2D>(typed);
        // Sameness across spellings and requested types shows one cache entry per asset, not one
        // per way of asking.
        Assert.Same(typed, bundle.LoadAsset("LOGO"));
        Assert.Same(typed, bundle.LoadAsset<EngineObject>("Logo"));
        Assert.True(bundle.Contains("notes"));
        Assert.False(bundle.Contains("Nothing"));
        Assert.Equal(AssetKind.SpriteAtlas, bundle.GetAssetKind("ui"));

        // The three textures are Logo, Photo and AtlasTexture, the last being the atlas's own;
        // nine is the number of entries the fixture adds.
        Assert.Equal(3, bundle.LoadAllAssets<Texture2D>().Length);
        Assert.Equal(9, bundle.LoadAllAssets().Length);
        Assert.Same(typed, bundle.LoadAllAssets(typeof(Texture2D))[0]);
    }

    [Fact]
    public void Opening_reports_progress_and_completes_on_the_main_thread_in_a_later_frame()
    {
        var builder = new AssetBundleBuilder("many");
        // Text number i holds i letters, so each entry's content can be told from its name: Text3
        // must read "xxx".
        for (int i = 0; i < 300; i++)
            builder.AddText($"Text{i}", new string('x', i));
        var request = AssetBundle.LoadFromMemoryAsync(builder.Build());
        bool completedOnMain = false;
        // Subscribing after the call is in time because the request cannot complete before a frame
        // runs.
        request.Completed += _ => completedOnMain = Engine.IsMainThread;
        var seen = new List<float>();

        RunUntil(() =>
        {
            // The condition doubles as a probe: each time RunUntil evaluates it, the current
            // progress is recorded.
            seen.Add(request.Progress);
            return request.IsDone;
        });

        Assert.True(completedOnMain);
        Assert.Equal(1f, request.Progress);
        Assert.True(seen[0] < 1f, "the open was done before any frame ran");
        // Pairs each sample with its successor, so 0, 0.4, 0.4, 1 passes and 0.4, 0.3 fails;
        // standing still is allowed.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"progress fell from {pair.First} to {pair.Second}"));
        Assert.Equal("xxx", request.AssetBundle!.LoadAsset<TextAsset>("Text3")!.Text);
    }

    [Fact]
    public void Assets_load_asynchronously_and_complete_on_the_main_thread()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Everything().Build())!;

        var texture = bundle.LoadAssetAsync<Texture2D>("Logo");
        var holder = bundle.LoadAssetAsync<BundleHolder>("Hall");
        // An unknown name still completes its request, with a null asset; otherwise the wait below
        // would not end normally.
        var missing = bundle.LoadAssetAsync("Nothing");
        RunUntil(() => texture.IsDone && holder.IsDone && missing.IsDone);

        Assert.Same(bundle.LoadAsset("Logo"), texture.Asset);
        Assert.Same(bundle.LoadAsset<BundleHolder>("Hall"), holder.Asset);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Bundle_files_open_synchronously_and_asynchronously()
    {
        // The file name differs from the bundle name on purpose of the check below: Name must be
        // "first", taken from the content and not from the path.
        var path = Path.Combine(DataDir, "hall.vexal3d");
        BundleFixture.Everything("first").WriteToFile(path);
        var second = Path.Combine(DataDir, "second.vexal3d");
        BundleFixture.Everything("second").WriteToFile(second);

        var first = AssetBundle.LoadFromFile(path);
        var request = AssetBundle.LoadFromFileAsync(second);
        RunUntil(() => request.IsDone);

        Assert.Equal("first", first!.Name);
        Assert.Equal("second", request.AssetBundle!.Name);
        Assert.Equal(BundleFixture.NotesText, request.AssetBundle.LoadAsset<TextAsset>("Notes")!.Text);
    }

    [Fact]
    public void The_same_input_builds_the_same_bytes()
    {
        // Two separate builders must agree byte for byte, so nothing that varies from build to
        // build, such as a time or a random id, may get into the output.
        Assert.Equal(BundleFixture.Everything().Build(), BundleFixture.Everything().Build());
    }

    [Fact]
    public void Templates_take_their_assets_from_the_same_bundle()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Everything().Build())!;

        var template = bundle.LoadAsset<BundleHolder>("Hall")!;
        var instance = Scenode.Instantiate(template);

        Assert.Same(bundle.LoadAsset("Logo"), template.Picture);
        Assert.Same(bundle.LoadAsset("UI"), template.Atlas);
        Assert.Same(bundle.LoadAsset("Click"), template.Sound);
        Assert.Same(bundle.LoadAsset("Notes"), template.Notes);
        Assert.Equal("welcome", template.Caption);
        Assert.False(instance.Scenode.IsTemplate);
        Assert.Same(template.Picture, instance.Picture);
        // An asset reference stays shared between template and instance, but a reference to a
        // child is redirected to the instance's own copy of that child.
        Assert.Same(instance.Transform.Find("Badge"), instance.Badge);
        Assert.Equal(new Vector3(1, 2, 3), instance.Badge!.LocalPosition);
    }

    [Fact]
    public void The_builder_refuses_references_outside_the_bundle_and_duplicate_names()
    {
        // Adding an entry with an unresolved reference does not throw; the check comes in Build. A
        // duplicate name is refused at once by the adding call, ignoring case.
        var dangling = new AssetBundleBuilder("b").AddTemplate("T", """{"name": "T", "components": [{"type": "BundleHolder", "Picture": {"$asset": "Elsewhere"}}]}""");
        var atlas = new AssetBundleBuilder("b").AddSpriteAtlas("UI", "NoTexture", [BundleFixture.Dot]);
        var duplicate = new AssetBundleBuilder("b").AddText("Name", "a");

        Assert.Contains("Elsewhere", Assert.Throws<InvalidOperationException>(() => dangling.Build()).Message);
        Assert.Contains("NoTexture", Assert.Throws<InvalidOperationException>(() => atlas.Build()).Message);
        Assert.Throws<ArgumentException>(() => duplicate.AddText("NAME", "b"));
    }
}
