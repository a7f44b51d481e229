/*
 * Checks how long bundles and their assets live: closing with and without the loaded objects, the
 * ban on two open bundles of one name, closing with the engine, and the release of unused assets.
 * Each test opens bundles built from the fixture and then looks at IsAlive, the list of open
 * bundles or the identity of reloaded assets. The unused-asset test depends on garbage collection,
 * so its helpers must leave no stray strong references.
 */
using System.Runtime.CompilerServices;

namespace Vexal.Tests.Bundles;

public sealed class BundleLifetimeTests : EngineTest
{
    private readonly byte[] _bytes = BundleFixture.Everything("hall").Build();

    [Fact]
    public void Unload_without_objects_keeps_loaded_assets_and_a_reopen_loads_new_copies()
    {
        var bundle = AssetBundle.LoadFromMemory(_bytes)!;
        var logo = bundle.LoadAsset<Texture2D>("Logo")!;
        var instance = Scenode.Instantiate(bundle.LoadAsset<BundleHolder>("Hall")!);

        bundle.Unload(false);

        Assert.False(bundle.IsAlive);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(logo.IsAlive);
        Assert.Equal(BundleFixture.LogoColor, logo.GetPixel(0, 0));
        Assert.Same(logo, instance.Picture);
        using (var log = new LogCapture())
        {
            Assert.Null(bundle.LoadAsset("Logo"));
            Assert.Contains(log.Problems, m => m.Contains("unloaded"));
        }

        // Reopening works only because the unload freed the bundle's name; the new bundle has its
        // own cache, so Logo is another object than the surviving one.
        var reopened = AssetBundle.LoadFromMemory(_bytes)!;
        var copy = reopened.LoadAsset<Texture2D>("Logo");
        Assert.NotNull(copy);
        Assert.NotSame(logo, copy);
    }

    [Fact]
    public void Unload_with_objects_destroys_every_loaded_asset()
    {
        var bundle = AssetBundle.LoadFromMemory(_bytes)!;
        var template = bundle.LoadAsset<Scenode>("Hall")!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("UI")!;
        var instance = Scenode.Instantiate(template.GetComponent<BundleHolder>()!);

        bundle.Unload(true);

        Assert.False(template.IsAlive);
        Assert.False(atlas.IsAlive);
        Assert.False(atlas.Texture.IsAlive);
        // A destroyed object equals null through the == operator, while Assert.Null compares the
        // bare reference and would not see it.
        Assert.True(instance.Picture == null);
        Assert.True(instance.Sound == null);
        Assert.True(instance.IsAlive, "scene objects made from a template are not the bundle's to destroy");
    }

    [Fact]
    public void The_same_bundle_cannot_be_opened_twice_at_once()
    {
        using var log = new LogCapture();
        var first = AssetBundle.LoadFromMemory(_bytes);
        var again = AssetBundle.LoadFromMemory(_bytes);
        var asyncA = AssetBundle.LoadFromMemoryAsync(BundleFixture.Everything("other").Build());
        // The two names differ only in case, so they clash. Either open may finish first, which is
        // why the test accepts either winner but not both.
        var asyncB = AssetBundle.LoadFromMemoryAsync(BundleFixture.Everything("OTHER").Build());
        RunUntil(() => asyncA.IsDone && asyncB.IsDone);

        Assert.NotNull(first);
        Assert.Null(again);
        Assert.True((asyncA.AssetBundle is null) != (asyncB.AssetBundle is null), "exactly one of two opens of one name succeeds");
        // One problem comes from the second synchronous open and one from the losing asynchronous
        // open; the two bundles left are the first and the asynchronous winner.
        Assert.Equal(2, log.Problems.Count(m => m.Contains("is already open")));
        Assert.Equal(2, AssetBundle.GetAllLoadedAssetBundles().Length);

        first!.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromMemory(_bytes));
    }

    [Fact]
    public void Disposing_the_engine_closes_open_bundles()
    {
        var bundle = AssetBundle.LoadFromMemory(_bytes)!;
        Engine.Dispose();
        Assert.False(bundle.IsAlive);
    }

    /// <summary>
    /// Without inlining, the strong reference ends with this call's frame; inlined, it could linger
    /// in the test's frame and keep the asset from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget(AssetBundle bundle, string name) => new(bundle.LoadAsset(name));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Template, Texture2D Held) InstanceAndForgetTemplate(AssetBundle bundle)
    {
        var template = bundle.LoadAsset<BundleHolder>("Hall")!;
        var instance = Scenode.Instantiate(template);
        return (new WeakReference(template), instance.Picture!);
    }

    [Fact]
    public void Unused_assets_are_those_only_the_caches_hold()
    {
        var bundle = AssetBundle.LoadFromMemory(_bytes)!;
        var kept = bundle.LoadAsset<TextAsset>("Notes")!;
        var forgotten = LoadAndForget(bundle, "Photo");
        var (template, heldByInstance) = InstanceAndForgetTemplate(bundle);
        Assert.True(forgotten.IsAlive);

        int released = AssetBundle.UnloadUnusedAssets();

        // The two released are the Photo texture and the Hall template. Notes is still held by a
        // local, and Logo by the picture taken from the instance.
        Assert.Equal(2, released);
        Assert.False(forgotten.IsAlive);
        Assert.False(template.IsAlive);
        Assert.Same(kept, bundle.LoadAsset("Notes"));
        Assert.Same(heldByInstance, bundle.LoadAsset("Logo"));

        var again = LoadAndForget(bundle, "Photo");
        Assert.True(Resources.UnloadUnusedAssets().IsDone);
        Assert.False(again.IsAlive);
    }
}
