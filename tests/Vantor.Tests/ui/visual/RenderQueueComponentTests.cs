/*
 * Checks three components that change how effects are drawn, each by running frames and reading
 * back the material. Two of them set a render queue, on their own renderer or on a list of effect
 * objects, and the third scrolls and tiles a texture. Components are configured right after they
 * are added, before the first RunFrames call, so that frame already works with the test's values.
 */
using Vexal;

namespace Vantor.Tests.ui.visual;

public sealed class RenderQueueComponentTests : ShellTest
{
    [Theory]
    [InlineData(true, 2000)]     // applied once, then off: a later change stays
    [InlineData(false, 3000)]    // applied again after a second
    public void ControlParticle_applies_its_queue_once_or_every_second(bool runOnlyOnce, int queueAfterTwoSeconds)
    {
        var node = new Scenode("Sparks");
        var renderer = node.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material();
        var control = node.AddComponent<ControlParticle>();
        control.runOnlyOnce = runOnlyOnce;

        RunFrames(1);
        Assert.Equal(3000, renderer.SharedMaterial.RenderQueue);
        Assert.Equal(!runOnlyOnce, control.Enabled);

        // Overwrites the applied 3000. The 120 frames are two seconds at 1/60 s, enough for a
        // one-second repeat to write 3000 back; a component that has switched itself off leaves
        // 2000.
        renderer.SharedMaterial.RenderQueue = 2000;
        RunFrames(120);

        Assert.Equal(queueAfterTwoSeconds, renderer.SharedMaterial!.RenderQueue);
    }

    [Fact]
    public void ParticleRenderQueueManager_sets_each_listed_effect_and_skips_missing_ones()
    {
        var effect = new Scenode("Glow");
        var renderer = effect.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material();
        var bare = new Scenode("NoRenderer");
        var manager = new Scenode("Effects").AddComponent<ParticleRenderQueueManager>();
        // The first entry sets no queue, so the expected 3100 is the entry's default.
        manager.particleEffects = [new() { particleObject = effect }, new() { particleObject = bare, renderQueue = 4000 }, new() { particleObject = null }];

        RunFrames(1);

        Assert.Equal(3100, renderer.Material.RenderQueue);
    }

    [Fact]
    public void UVOffset_scrolls_the_main_texture_by_its_speeds_and_tiles_it_by_its_counts()
    {
        var node = new Scenode("River");
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material();
        var uv = node.AddComponent<UVOffset>();
        uv.USpeed = 2;
        uv.VSpeed = -1;
        uv.UCount = 3;
        uv.VCount = 4;

        RunFrames(1);
        var material = renderer.Material;
        var before = material.MainTextureOffset;
        RunFrames(30);

        // 30 frames are 0.5 s: U moves 2 * 0.5 = 1, V moves -1 * 0.5 = -0.5.
        Assert.Equal(before.X + 1f, material.MainTextureOffset.X, 3);
        Assert.Equal(before.Y - 0.5f, material.MainTextureOffset.Y, 3);
        Assert.Equal(new System.Numerics.Vector2(3, 4), material.MainTextureScale);
    }
}
