/*
 * Checks when a renderer tells the components on its object that it became visible or invisible.
 * Two cameras look at separate places, and one sprite is moved between them, to a gap seen by
 * neither, and finally disabled.
 */
using System.Numerics;
using Vexal.Tests.UI;

namespace Vexal.Tests.Animation;

public class VisibilityTests : UITest
{
    /// <summary>
    /// Records the messages in order; the engine calls these private methods, nothing in the test
    /// does.
    /// </summary>
    private sealed class Sightings : Component
    {
        public readonly List<string> Seen = [];

        private void OnBecameVisible() => Seen.Add("visible");

        private void OnBecameInvisible() => Seen.Add("invisible");
    }

    [Fact]
    public void Renderers_tell_their_object_when_any_camera_starts_or_stops_seeing_them()
    {
        var left = new Scenode("Left").AddComponent<Camera>();
        left.orthographic = true;
        left.Transform.Position = new Vector3(-20, 0, -10);
        var right = new Scenode("Right").AddComponent<Camera>();
        right.orthographic = true;
        right.Transform.Position = new Vector3(20, 0, -10);
        var sprite = new Scenode("Sprite").AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(-20, 0, 0);
        var sightings = sprite.Scenode.AddComponent<Sightings>();

        RunFrames(2);
        sprite.Transform.Position = new Vector3(20, 0, 0);
        RunFrames(2);
        // The sprite went straight from the left camera's view to the right one's. Some camera saw
        // it throughout, so no second message is due.
        Assert.Equal(["visible"], sightings.Seen);

        sprite.Transform.Position = new Vector3(0, 0, 0);
        RunFrames(1);
        Assert.Equal(["visible", "invisible"], sightings.Seen);

        sprite.Transform.Position = new Vector3(20, 0, 0);
        RunFrames(1);
        sprite.Enabled = false;
        // Disabling reports invisibility at once, before another frame runs. The frame after it
        // must not report it again.
        Assert.Equal(["visible", "invisible", "visible", "invisible"], sightings.Seen);
        RunFrames(1);
        Assert.Equal(4, sightings.Seen.Count);
    }
}
