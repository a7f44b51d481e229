/*
 * Walks a capsule character over static boxes and checks where walls, slopes and gravity leave it.
 * The constructor lays a ground whose top is at y = 0 and stands the walker on it with its centre
 * at y = 1. Tests then add obstacles and drive it with Move, which takes a displacement per call,
 * or SimpleMove, which takes a speed and needs a frame after each call for time to pass.
 */
using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

public sealed class CharacterControllerTests : PhysicsTest
{
    private readonly CharacterController _walker;

    public CharacterControllerTests()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10), 0);
        var node = new Scenode("Walker");
        node.Transform.Position = new Vector3(0, 1, 0);
        _walker = node.AddComponent<CharacterController>();
        RunFrames(1);
    }

    private static void Box(string name, Vector3 at, Vector3 size, float tiltDegrees)
    {
        var node = new Scenode(name);
        node.Transform.Position = at;
        node.Transform.LocalEulerAngles = new Vector3(0, 0, tiltDegrees);
        node.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// The capsule reaches 1 below its centre, so standing on the ground gives 0.
    /// </summary>
    private float Feet => _walker.Transform.Position.Y - 1;

    [Fact]
    public void A_wall_stops_it_where_its_radius_touches_and_it_slides_along_it()
    {
        Box("Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 10), 0);

        // Sixty moves ask for 6 units along x and 3 along z; no frames run, so Move itself must
        // resolve the wall. The flags kept are those of the last move, when it still pushes
        // against the wall.
        CollisionFlags flags = default;
        for (int i = 0; i < 60; i++)
            flags = _walker.Move(new Vector3(0.1f, 0, 0.05f));

        // The wall's face is at x = 2.5 and the capsule's radius 0.5: it stops at 2, still going along z.
        Assert.Equal(2f, _walker.Transform.Position.X, 0.03f);
        Assert.Equal(3f, _walker.Transform.Position.Z, 0.01f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.Equal(1f, _walker.Transform.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_a_slope_below_its_limit_and_is_blocked_by_a_steeper_one(float tilt, bool climbs)
    {
        // A ramp rising along +x from the ground, about x = 3.5 (30°) or 3.7 (60°).
        Box("Ramp", new Vector3(4, 0, 0), new Vector3(6, 0.5f, 10), tilt);

        for (int i = 0; i < 150; i++)
        {
            _walker.SimpleMove(new Vector3(2, 0, 0));
            RunFrames(1);
        }

        var at = _walker.Transform.Position;
        if (climbs)
        {
            // Five units on at full speed, on the 30° ramp whose surface stands at (x - 4) tan 30° + 0.25 / cos 30°.
            Assert.True(at.X > 4.9f, $"it got to {at}");
            Assert.True(Feet > 0.8f, $"its feet are at {Feet}");
            Assert.True(_walker.IsGrounded);
        }
        else
        {
            Assert.True(at.X < 3.8f, $"it got to {at}");
            Assert.True(Feet < 0.3f, $"its feet are at {Feet}");
        }
    }

    [Fact]
    public void SimpleMove_falls_to_the_ground_and_stays_grounded()
    {
        // This puts the feet 2 units up. Falling that far takes about 0.64 s, or 39 frames, so the
        // 90 frames also cover a long rest on the ground.
        _walker.Transform.Position = new Vector3(0, 3, 0);
        for (int i = 0; i < 90; i++)
        {
            _walker.SimpleMove(Vector3.Zero);
            RunFrames(1);
        }
        Assert.True(_walker.IsGrounded);
        Assert.Equal(0f, Feet, 0.02f);
    }
}
