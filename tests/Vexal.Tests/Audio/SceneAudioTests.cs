/*
 * Checks audio tied to the life of scene objects: the temporary object made by PlayClipAtPoint, a
 * source created from a template, and a source whose object is destroyed. Each test looks at both
 * the object or source and the recorded sound, because one could outlive the other.
 */
using System.Numerics;

namespace Vexal.Tests.Audio;

public sealed class SceneAudioTests : AudioTest
{
    [Fact]
    public void A_clip_played_at_a_point_is_heard_from_there_and_its_object_goes_when_it_ends()
    {
        new Scenode("ears").AddComponent<AudioListener>();
        AudioSource.PlayClipAtPoint(Level(0.1, channelLevels: 0.8f), new Vector3(0, 0, 4), volume: 0.5f);
        var node = Scenode.Find("One shot audio");
        Assert.NotNull(node);
        Assert.Equal(new Vector3(0, 0, 4), node.Transform.Position);

        RunFrames(3);
        Assert.True(node.IsAlive);
        // Level 0.8 at volume 0.5, divided by the distance of 4 from the listener at the origin:
        // 0.1.
        Assert.Equal(0.8f * 0.5f / 4, LastFrame().Left, 5);

        // Seven frames in all are 0.117 s, past the clip's 0.1 s.
        RunFrames(4);
        Assert.False(node.IsAlive);
        Assert.Null(Scenode.Find("One shot audio"));
        Assert.Equal(0.1 * 44100, AudibleFrames(), 1.0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_instanced_template_plays_on_awake_with_its_saved_settings(bool playOnAwake)
    {
        var beep = Level(0.5, channelLevels: 0.6f);
        var json = $$"""
        { "name": "Jukebox", "components": [
            { "type": "AudioSource", "clip": { "$asset": "beep" }, "playOnAwake": {{(playOnAwake ? "true" : "false")}},
              "loop": true, "volume": 0.5 } ] }
        """;
        // The resolver answers only for this name and type, so the source must ask for its clip as
        // an AudioClip.
        var template = TemplateReader.Read(json, "jukebox", (name, type) => name == "beep" && type == typeof(AudioClip) ? beep : null);
        // A template must stay silent even with playOnAwake set; only its instance may start.
        Assert.False(template.GetComponent<AudioSource>()!.IsPlaying);

        var source = Scenode.Instantiate(template).GetComponent<AudioSource>()!;

        Assert.Equal(playOnAwake, source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Same(beep, source.Clip);
        // 40 frames are 0.67 s, longer than the 0.5 s clip, so still playing proves that the loop
        // setting was read.
        RunFrames(40);
        Assert.Equal(playOnAwake, source.IsPlaying);
        Assert.Equal(playOnAwake ? 0.3f : 0f, LastFrame().Left, 5);
    }

    [Fact]
    public void Destroying_a_playing_source_s_object_silences_it()
    {
        var source = NewSource(Level(1.0));
        source.Play();
        RunFrames(2);

        EngineObject.Destroy(source.Scenode);
        RunFrames(2);

        Assert.Equal((0f, 0f), LastFrame());
    }
}
