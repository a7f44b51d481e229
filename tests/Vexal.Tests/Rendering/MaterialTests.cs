/*
 * Covers how renderers own materials, how shaders supply a render queue, and how a particle system
 * counts its particles over time. The material tests work on plain objects without running a
 * frame. The particle test first steps the system by hand, then lets Engine.Frame drive it, so its
 * expected counts follow from rate, lifetime and elapsed time.
 */
using System.Numerics;

namespace Vexal.Tests.Rendering;

public class MaterialTests : EngineTest
{
    [Fact]
    public void Renderer_material_is_copied_on_first_access_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Shader.Find("Sprites/Default")) { Name = "Shared" };
        shared.SetColor("_TintColor", Color.Red);
        var a = new Scenode("A").AddComponent<MeshRenderer>();
        var b = new Scenode("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the copy and also puts it in the renderer's SharedMaterial slot,
        // so later reads of either return that same copy while b keeps the shared one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Shared (Instance)", own.Name);
        own.SetColor("_TintColor", Color.Green);
        own.RenderQueue = 3100;
        Assert.Equal(Color.Red, shared.GetColor("_TintColor"));
        Assert.Equal(Shader.TransparentQueue, shared.RenderQueue);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(3100, a.RenderQueue);
    }

    [Fact]
    public void Shaders_are_found_by_name_and_properties_keep_their_values()
    {
        Assert.Null(Shader.Find("No/Such Shader"));
        var custom = Shader.Register("Test/Glow", 3500, additive: true);
        Assert.Same(custom, Shader.Find("Test/Glow"));
        var material = new Material(custom);
        Assert.Equal(3500, material.RenderQueue);
        // -1 drops the override, and the queue falls back to the shader's 3500.
        material.RenderQueue = -1;
        Assert.Equal(3500, material.RenderQueue);
        var texture = new Texture2D(4, 4);
        material.MainTexture = texture;
        material.MainTextureOffset = new Vector2(0.25f, 0);
        material.MainTextureScale = new Vector2(2, 1);
        material.SetFloat("_Cutoff", 0.5f);
        Assert.Same(texture, material.GetTexture("_MainTex"));
        Assert.Equal(0.5f, material.GetFloat("_Cutoff"));
        // Position is scaled, then offset, and size is scaled: x = 0 * 2 + 0.25, width = 1 * 2.
        Assert.Equal(new Rect(0.25f, 0, 2, 1), material.PlaceMainTexture(new Rect(0, 0, 1, 1)));
        Assert.True(material.HasProperty("_Cutoff"));
        Assert.False(material.HasProperty("_Missing"));
    }

    [Fact]
    public void Setting_a_shader_puts_the_material_in_that_shaders_queue()
    {
        var material = new Material(Shader.Find("Standard")) { RenderQueue = 2600 };
        // Assigning the shader it already has still discards the 2600 override.
        material.Shader = Shader.Find("Standard")!;
        Assert.Equal(Shader.GeometryQueue, material.RenderQueue);
        material.RenderQueue = 2600;
        material.Shader = Shader.Find("Sprites/Default")!;
        Assert.Equal(Shader.TransparentQueue, material.RenderQueue);
    }

    [Fact]
    public void ParticleSystem_emits_while_playing_and_Simulate_steps_by_hand()
    {
        var system = new Scenode("Sparks").AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.emissionRate = 60;
        system.startLifetime = 1;
        system.Simulate(0.5f);
        // 0.5 s at 60 a second is 30 particles, with one either way for rounding. Simulate leaves
        // the system paused, so Play is needed before frames advance it.
        Assert.InRange(system.ParticleCount, 29, 31);
        Assert.True(system.IsPaused);
        system.Play();
        for (int i = 0; i < 60; i++)
            Engine.Frame();
        // After 1.5 s in all, 90 were emitted and the first 30 have outlived their 1 s, leaving
        // about 60.
        Assert.InRange(system.ParticleCount, 58, 61);
        system.Stop();
        // 70 frames exceed the 1 s lifetime, so the last particles die out after emission stops.
        for (int i = 0; i < 70; i++)
            Engine.Frame();
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
    }
}
