/*
 * Exercises the 2D side of physics: resting and bouncing bodies, contact messages, and point and
 * ray queries. Ground() and Body() deliberately place their objects at different depths, z = 3 and
 * z = -7, since 2D contacts must ignore z. Simulation tests build the scene, step it and read the
 * bodies or probes, while the query test needs no steps after placing its colliders.
 */
using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

public class Physics2DTests : PhysicsTest
{
    private static BoxCollider2D Ground()
    {
        var ground = new Scenode("Ground").AddComponent<BoxCollider2D>();
        ground.size = new Vector2(40, 1);
        // Half the height below zero, so the top face is at y = 0 and a unit shape rests with its
        // centre at y = 0.5.
        ground.Transform.Position = new Vector3(0, -0.5f, 3);
        return ground;
    }

    private static Rigidbody2D Body(string name, Vector2 position, bool circle)
    {
        var node = new Scenode(name);
        node.Transform.Position = new Vector3(position, -7);
        if (circle)
            node.AddComponent<CircleCollider2D>();
        else
            node.AddComponent<BoxCollider2D>();
        return node.AddComponent<Rigidbody2D>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Falling_body_rests_on_the_ground_whatever_its_depth(bool circle)
    {
        Ground();
        var body = Body("Body", new Vector2(1, 4), circle);
        Simulate(3f);
        Assert.Equal(0.5f, body.Position.Y, 0.02f);
        // Exact equality: simulating in the plane must write back x and y and leave the depth
        // untouched.
        Assert.Equal(-7, body.Transform.Position.Z);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Bounce_gravity_scale_and_constraints_work_in_the_plane()
    {
        var ground = Ground();
        ground.Material.bounciness = 1;
        // Maximum lets the ground's bounciness of 1 win, whatever the bouncer's own material says.
        ground.Material.bounceCombine = PhysicsMaterialCombine.Maximum;
        var bouncer = Body("Bouncer", new Vector2(0, 5.5f), circle: true);
        var floating = Body("Floating", new Vector2(5, 5), circle: true);
        floating.gravityScale = 0;
        var locked = Body("Locked", new Vector2(-5, 5), circle: false);
        // Freezing y holds the box up against gravity, and freezing rotation must cancel the
        // angular velocity set below; x stays free.
        locked.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        locked.Velocity = new Vector2(1, 0);
        locked.AngularVelocity = 90;

        // A fall of 5 units takes about 1.01 s, so the bounce is over by now and the starting
        // height can't count as the highest point. The rebound peaks near 2.02 s, within the 90
        // frames that follow.
        Simulate(1.1f);
        float highest = 0;
        for (int i = 0; i < 90; i++)
        {
            RunFrames(1);
            highest = MathF.Max(highest, bouncer.Position.Y - 0.5f);
        }

        Assert.Equal(5, highest, 0.4f);
        Assert.Equal(new Vector2(5, 5), floating.Position);
        Assert.Equal(5, locked.Position.Y);
        // The box slides at 1 unit a second for 1.1 s plus 90 frames (1.5 s), which makes 2.6
        // units.
        Assert.Equal(-5 + 2.6f, locked.Position.X, 0.05f);
        Assert.Equal(0, locked.Rotation, 1e-3f);
    }

    [Fact]
    public void Collision_and_trigger_events_in_2D_carry_their_info()
    {
        var ground = Ground();
        var sensor = new Scenode("Sensor").AddComponent<CircleCollider2D>();
        sensor.isTrigger = true;
        sensor.Transform.Position = new Vector3(0, 2, 0);
        var sensorProbe = sensor.Scenode.AddComponent<ContactProbe>();
        var box = Body("Box", new Vector2(0, 4), circle: false);
        var probe = box.Scenode.AddComponent<ContactProbe>();

        Simulate(1.5f);

        Assert.Equal(["TriggerEnter2D Sensor", "TriggerStay2D Sensor", "TriggerExit2D Sensor", "CollisionEnter2D Ground", "CollisionStay2D Ground"], probe.Collapsed());
        Assert.Equal(["TriggerEnter2D Box", "TriggerStay2D Box", "TriggerExit2D Box"], sensorProbe.Collapsed());
        // Trigger messages carry no Collision2D and aren't stored in this list, so index 0 is the
        // landing on the ground.
        var hit = probe.Collisions2D[0];
        Assert.Same(ground, hit.Collider);
        // Collider is the other side and OtherCollider the receiver's own.
        Assert.Same(box.GetComponent<BoxCollider2D>(), hit.OtherCollider);
        Assert.Equal(new Vector2(0, 1), hit.GetContact(0).Normal);
        Assert.True(hit.RelativeVelocity.Y < -5, $"The impact velocity should point down, got {hit.RelativeVelocity}.");
    }

    [Fact]
    public void Point_and_ray_queries_find_colliders_in_the_plane()
    {
        var ground = Ground();
        var ball = new Scenode("Ball").AddComponent<CircleCollider2D>();
        ball.Transform.Position = new Vector3(4, 3, 12);
        ball.Scenode.Layer = 8;

        // The point lies (0.3, 0.2) from the centre, about 0.36 away and so inside the radius of
        // 0.5. A mask of 1 has just the bit of layer 0, which leaves out the ball on layer 8.
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(4.3f, 3.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.3f, 3.2f), layerMask: 1));
        Assert.Same(ground, Physics2D.OverlapPoint(new Vector2(-19, -0.9f)));

        var down = Physics2D.Raycast(new Vector2(4, 10), -Vector2.UnitY);
        Assert.Same(ball, down.Collider);
        // From y = 10 down to the ball's top at 3 + 0.5.
        Assert.Equal(6.5f, down.Distance, 1e-3f);
        Assert.Equal(new Vector2(0, 1), down.Normal);
        Assert.Equal(["Ball", "Ground"], Physics2D.RaycastAll(new Vector2(4, 10), -Vector2.UnitY).Select(h => h.Collider!.Name));
        // A 2D ray that starts inside a collider hits it at distance 0, unlike a 3D ray, which
        // passes over it.
        var fromInside = Physics2D.Raycast(new Vector2(4, 3), Vector2.UnitX);
        Assert.Same(ball, fromInside.Collider);
        Assert.Equal(0, fromInside.Distance);
        Assert.False(Physics2D.Raycast(new Vector2(4, 10), Vector2.UnitY).Hit);

        // A camera ray meets each 2D collider at its own depth.
        var pick = Physics2D.GetRayIntersection(new Ray(new Vector3(4, 3, -10), Vector3.UnitZ));
        Assert.Same(ball, pick.Collider);
        // From z = -10 to the ball's z = 12.
        Assert.Equal(22, pick.Distance, 1e-3f);
    }
}
