/*
 * Drives the physics engine through small scenes and compares the motion with textbook mechanics.
 * Each test places bodies, usually through the inherited Ball and Floor helpers, sets velocities,
 * forces or materials, advances time with Simulate (seconds) or RunFrames (frames), and then reads
 * the body's velocity or position. Set-up has to come before the first step, since the expected
 * numbers count from time zero. Tolerances leave room for integration in fixed steps; the expected
 * speeds in the force mode test imply a step of 1/60 s.
 */
using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

public class RigidbodyTests : PhysicsTest
{
    /// <summary>
    /// The expected height is that of the shape's centre above a floor surface at y = 0, so it
    /// equals half the default height: 0.5 for the sphere and the box, 1 for the capsule.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 1f)]
    public void Falling_body_comes_to_rest_on_the_floor(string shape, float restingHeight)
    {
        Floor();
        var node = new Scenode(shape);
        node.Transform.Position = new Vector3(0, 4, 0);
        switch (shape)
        {
            case "sphere": node.AddComponent<SphereCollider>(); break;
            case "box": node.AddComponent<BoxCollider>(); break;
            default: node.AddComponent<CapsuleCollider>(); break;
        }
        var body = node.AddComponent<Rigidbody>();

        Simulate(0.5f);
        // After 0.5 s of free fall the speed is about 4.9 and the drop about 1.2, so the body is
        // still in the air here.
        Assert.True(body.Velocity.Y < -3, "The body should be falling freely at first.");
        // Reaching the floor takes at most about 0.85 s, which leaves roughly two seconds for
        // settling before the checks.
        Simulate(2.5f);

        Assert.Equal(restingHeight, node.Transform.Position.Y, 0.02f);
        Assert.True(body.Velocity.Length() < 0.05f, $"A resting body should be still, moving at {body.Velocity}.");
    }

    [Fact]
    public void A_body_without_a_collider_is_moved_by_forces_and_gravity()
    {
        var node = new Scenode("Bare");
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        // VelocityChange sets the speed without regard to mass, so one second at 2 units/s should
        // end at x = 2.
        body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);

        Simulate(1f);

        Assert.Equal(2f, node.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Free_fall_follows_gravity_and_drag_slows_it()
    {
        var free = Ball(new Vector3(0, 100, 0));
        var dragged = Ball(new Vector3(5, 100, 0));
        // Drag balances gravity at g / drag = 9.81 / 5 = 1.96. After one second the speed has come
        // within one percent of that, inside the accepted band of 1.5 to 2.2.
        dragged.drag = 5;
        Simulate(1f);
        Assert.Equal(-9.81f, free.Velocity.Y, 0.05f);
        // The exact answer is 95.095. Updating speed before position in 1/60 s steps falls about
        // 0.08 further, which the tolerance of 0.15 covers.
        Assert.Equal(100 - 9.81f / 2, free.Position.Y, 0.15f);
        Assert.True(dragged.Velocity.Y > -2.2f && dragged.Velocity.Y < -1.5f, $"Drag 5 should hold the fall near g/5, got {dragged.Velocity.Y}.");
    }

    /// <summary>
    /// When the two modes differ, one of them decides for the pair. The rows show Minimum and
    /// Maximum winning over Average, and Multiply winning over Minimum: 0.8 * 0.5 = 0.4, where
    /// Minimum would have given 0.5.
    /// </summary>
    [Theory]
    // Ball bounciness and mode, floor bounciness and mode, the combined bounciness.
    [InlineData(0.8f, PhysicsMaterialCombine.Average, 0f, PhysicsMaterialCombine.Average, 0.4f)]
    [InlineData(0.8f, PhysicsMaterialCombine.Maximum, 0f, PhysicsMaterialCombine.Average, 0.8f)]
    [InlineData(0.8f, PhysicsMaterialCombine.Minimum, 0.5f, PhysicsMaterialCombine.Average, 0.5f)]
    [InlineData(0.8f, PhysicsMaterialCombine.Multiply, 0.5f, PhysicsMaterialCombine.Minimum, 0.4f)]
    [InlineData(0.8f, PhysicsMaterialCombine.Average, 0.6f, PhysicsMaterialCombine.Maximum, 0.8f)]
    [InlineData(0f, PhysicsMaterialCombine.Average, 0f, PhysicsMaterialCombine.Average, 0f)]
    public void Bounce_height_follows_the_combined_bounciness(float ball, PhysicsMaterialCombine ballMode, float floor, PhysicsMaterialCombine floorMode, float combined)
    {
        const float dropHeight = 5;
        Floor(floor, floorMode);
        // The added 0.5 is the ball's radius, so that its lowest point, not its centre, falls
        // dropHeight. The same 0.5 is taken off when the rebound is measured.
        var body = Ball(new Vector3(0, dropHeight + 0.5f, 0));
        body.GetComponent<SphereCollider>()!.Material.bounciness = ball;
        body.GetComponent<SphereCollider>()!.Material.bounceCombine = ballMode;

        // Fall (about 1 s), then follow the first rebound to its top.
        Simulate(1.1f);
        // Measuring starts after the first impact at about 1.01 s, otherwise the drop height
        // itself would be the maximum. The 120 frames cover two seconds, while the highest rebound
        // peaks about 0.8 s after impact; later bounces are lower and cannot raise the maximum.
        float highest = 0;
        for (int i = 0; i < 120; i++)
        {
            RunFrames(1);
            highest = MathF.Max(highest, body.Position.Y - 0.5f);
        }

        // Bounciness scales the rebound speed, and height goes with the square of speed: 0.8 gives
        // 0.64 * 5 = 3.2, and 0.4 gives 0.8. The allowed error is 0.4 units in every row.
        float expected = combined * combined * dropHeight;
        Assert.True(MathF.Abs(highest - expected) <= 0.08f * dropHeight, $"Bounciness {combined} should rebound to about {expected}, got {highest}.");
    }

    /// <summary>
    /// Friction decelerates the box by μg, whatever its mass: 6 - 0.5 * 9.81 * 0.5 = 3.55 after
    /// half a second.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(0.5f, 3.55f)]
    public void Friction_slows_a_sliding_box_as_Coulomb_friction_does(float friction, float speedAfterHalfASecond)
    {
        // Floor and box get the same friction, so averaging the two gives that value back.
        Floor(friction: friction);
        var node = new Scenode("Box");
        node.Transform.Position = new Vector3(0, 0.5f, 0);
        node.AddComponent<BoxCollider>().Material.dynamicFriction = friction;
        node.GetComponent<BoxCollider>()!.Material.staticFriction = friction;
        var body = node.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(6, 0, 0);
        Simulate(0.5f);
        Assert.Equal(speedAfterHalfASecond, body.Velocity.X, 0.2f);
        // Without friction the box never stops and the distance below would divide by zero. At 0.5
        // it stops after 6 / 4.905 = 1.22 s, within the 1.5 s simulated, at x = 3.67.
        if (friction > 0)
        {
            // Stopped after v²/(2μg).
            Simulate(1f);
            Assert.Equal(36 / (2 * friction * 9.81f), body.Position.X, 0.3f);
        }
    }

    [Fact]
    public void Fast_small_sphere_does_not_tunnel_through_a_thin_wall()
    {
        Physics.Gravity = Vector3.Zero;
        var wall = new Scenode("Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(0.02f, 4, 4);
        wall.Transform.Position = new Vector3(5, 0, 0);
        var bullet = Ball(Vector3.Zero, radius: 0.05f, name: "Bullet");
        var probe = bullet.Scenode.AddComponent<ContactProbe>();
        // At 1/60 s a step this is 5 units per step, against a wall 0.02 thick and a ball 0.1
        // wide. The contact therefore has to be found along the path and not just from where a
        // step ends.
        bullet.Velocity = new Vector3(300, 0, 0);

        Simulate(0.5f);

        Assert.True(bullet.Position.X < 5, $"The bullet passed the wall: x = {bullet.Position.X}.");
        Assert.Equal("CollisionEnter Wall", probe.Events[0]);
        // The collision has to report the approach speed from before the impact, not what is left
        // once the contact has been resolved.
        Assert.Equal(300, probe.Collisions[0].RelativeVelocity.X, 1f);
    }

    [Fact]
    public void Equal_balls_exchange_velocities_in_an_elastic_head_on_hit()
    {
        Physics.Gravity = Vector3.Zero;
        var moving = Ball(new Vector3(0, 0, 0), name: "Moving");
        var resting = Ball(new Vector3(3, 0, 0), name: "Resting");
        // Maximum with bounciness 1 makes the pair fully elastic. With equal masses, momentum and
        // energy are then both kept only if the balls swap velocities.
        foreach (var body in new[] { moving, resting })
        {
            body.GetComponent<SphereCollider>()!.Material.bounciness = 1;
            body.GetComponent<SphereCollider>()!.Material.bounceCombine = PhysicsMaterialCombine.Maximum;
        }
        moving.Velocity = new Vector3(5, 0, 0);
        // The surfaces are 2 units apart, so the hit comes after about 0.4 s and the second half
        // shows the velocities after it.
        Simulate(1f);
        Near(Vector3.Zero, moving.Velocity, 0.05f);
        Near(new Vector3(5, 0, 0), resting.Velocity, 0.05f);
    }

    /// <summary>
    /// There is no floor, so an unfrozen y ends near 5 - 4.9 = 0.1, less about 0.08 from stepping,
    /// hence 0.01. Freezing Y keeps the height at 5 while x and z still advance by 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 2f, 5f, 3f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, 0f, 0.01f, 0f)]
    [InlineData(RigidbodyConstraints.None, 2f, 0.01f, 3f)]
    public void Frozen_position_axes_do_not_move(RigidbodyConstraints constraints, float x, float y, float z)
    {
        var body = Ball(new Vector3(0, 5, 0));
        body.constraints = constraints;
        body.Velocity = new Vector3(2, 0, 3);
        Simulate(1f);
        Near(new Vector3(x, y, z), body.Position, 0.15f);
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn()
    {
        Physics.Gravity = Vector3.Zero;
        var spinning = Ball(Vector3.Zero, name: "Spinning");
        var held = Ball(new Vector3(5, 0, 0), name: "Held");
        held.constraints = RigidbodyConstraints.FreezeRotationY;
        // Any angular drag would slow the spin and leave it short of the 90° that π/2 rad/s gives
        // in one second.
        spinning.angularDrag = held.angularDrag = 0;
        spinning.AngularVelocity = held.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        Simulate(1f);
        Assert.Equal(90, spinning.Transform.EulerAnglesWorld.Y, 1f);
        // Compared without tolerance: a frozen axis must not drift at all.
        Assert.Equal(Quaternion.Identity, held.Rotation);
    }

    /// <summary>
    /// With a push of 12 and a mass of 2, Force gives 12 / 2 / 60 = 0.1, Acceleration 12 / 60 =
    /// 0.2, Impulse 12 / 2 = 6 and VelocityChange 12. The first two scale with the step time, so
    /// changing the step changes these numbers.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 6f)]
    [InlineData(ForceMode.VelocityChange, 12f)]
    public void Force_modes_change_the_velocity_at_the_next_step(ForceMode mode, float expectedSpeed)
    {
        var body = Ball(Vector3.Zero);
        body.useGravity = false;
        body.mass = 2;
        body.AddForce(new Vector3(12, 0, 0), mode);
        // AddForce only queues the push; the velocity changes when the next step runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        RunFrames(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-4f);
        // A second frame shows that the push was used up. If it were kept, Force would now read
        // 0.2.
        RunFrames(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_forces_but_pushes_dynamic_bodies()
    {
        Floor();
        var pusher = new Scenode("Pusher");
        pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var kinematic = pusher.AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        kinematic.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        var ball = Ball(new Vector3(0, 0.5f, 0));
        Simulate(0.5f);
        Near(new Vector3(-3, 0.5f, 0), kinematic.Position);

        // Moved by code into the ball, the kinematic box shoves it aside and does not move itself.
        kinematic.Position = new Vector3(-0.6f, 0.5f, 0);
        Simulate(0.1f);
        Near(new Vector3(-0.6f, 0.5f, 0), kinematic.Position);
        // The box's right face is at -0.6 + 0.5 = -0.1, so a ball of radius 0.5 is clear of it
        // from x = 0.4 on. Before the move it stood at 0, overlapping by 0.4.
        Assert.True(ball.Position.X >= 0.4f - 1e-3f, $"The ball should be pushed clear of the box, at x = {ball.Position.X}.");
    }
}
