/*
 * Follows contact messages from the physics steps to ContactProbe components on both sides of a
 * contact. Each test builds a small scene, attaches probes before simulating, and then compares
 * the recorded events, mostly through Collapsed(), which merges the repeated Stay lines. Covered
 * are triggers, collisions, child colliders, ignored layers, and contacts that end because one
 * side is disabled or destroyed.
 */
using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

public class ContactEventTests : PhysicsTest
{
    [Fact]
    public void Trigger_reports_enter_stay_and_exit_to_both_sides_as_a_body_passes_through()
    {
        var gate = new Scenode("Gate").AddComponent<BoxCollider>();
        gate.isTrigger = true;
        var gateProbe = gate.Scenode.AddComponent<ContactProbe>();
        var runner = Ball(new Vector3(-3, 0, 0), name: "Runner");
        runner.useGravity = false;
        runner.Velocity = new Vector3(6, 0, 0);
        var runnerProbe = runner.Scenode.AddComponent<ContactProbe>();

        // After 15 steps the ball has gone 1.5 units to x = -1.5, and its front at x = -1 is still
        // short of the gate's face at x = -0.5. The next 60 steps take it to x = 4.5, well past
        // the gate.
        Simulate(0.25f);
        Assert.Empty(gateProbe.Events);
        Simulate(1f);

        Assert.Equal(["TriggerEnter Runner", "TriggerStay Runner", "TriggerExit Runner"], gateProbe.Collapsed());
        Assert.Equal(["TriggerEnter Gate", "TriggerStay Gate", "TriggerExit Gate"], runnerProbe.Collapsed());
        // Overlapping from x = -1 to x = 1 at 6 units a second: about a third of a second of steps.
        Assert.InRange(gateProbe.Events.Count(e => e.StartsWith("TriggerStay")), 18, 22);
        // A trigger reports the overlap but must not slow the body.
        Assert.Equal(6, runner.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Collision_events_carry_the_other_collider_the_point_the_normal_and_the_impact_velocity()
    {
        var floor = Floor();
        var floorProbe = floor.Scenode.AddComponent<ContactProbe>();
        var ball = Ball(new Vector3(2, 3.5f, 0));
        var ballProbe = ball.Scenode.AddComponent<ContactProbe>();

        // The fall of 3 units takes about 0.78 s, so the ball then rests for the remaining time
        // and gives the Stay events.
        Simulate(1.5f);

        Assert.Equal(["CollisionEnter Floor", "CollisionStay Floor"], ballProbe.Collapsed());
        // The probe stores a Collision for each event, so index 0 belongs to the Enter.
        var hit = ballProbe.Collisions[0];
        Assert.Same(floor, hit.Collider);
        Assert.Same(floor.Scenode, hit.Scenode);
        // The floor has a collider but no body, so the other side's Rigidbody is null.
        Assert.Null(hit.Rigidbody);
        var contact = Assert.Single(hit.Contacts);
        Near(Vector3.UnitY, contact.Normal);
        Near(new Vector3(2, 0, 0), contact.Point, 0.05f);
        // Fallen 3 units: sqrt(2 g h) downward, measured before the floor stopped it.
        Assert.Equal(-MathF.Sqrt(2 * 9.81f * 3), hit.RelativeVelocity.Y, 0.3f);

        // The floor sees the same impact mirrored: the normal and the relative velocity change
        // sign, and the ball's body is now the other side.
        var seenByFloor = floorProbe.Collisions[0];
        Assert.Same(ball, seenByFloor.Rigidbody);
        Near(-Vector3.UnitY, seenByFloor.Contacts[0].Normal);
        Assert.Equal(-hit.RelativeVelocity.Y, seenByFloor.RelativeVelocity.Y, 1e-4f);

        // Moving the ball away ends the contact. Three steps let it fall barely more than a
        // centimetre, so it can't touch the floor again, and the Exit carries no contact points.
        ball.Position = new Vector3(2, 5, 0);
        Simulate(0.05f);
        Assert.Equal("CollisionExit Floor", ballProbe.Collapsed()[^1]);
        Assert.Empty(ballProbe.Collisions[^1].Contacts);
        Assert.Equal("CollisionExit Ball", floorProbe.Collapsed()[^1]);
    }

    [Fact]
    public void Contacts_reach_the_body_object_when_the_collider_is_on_a_child()
    {
        Floor();
        var body = new Scenode("Body");
        body.Transform.Position = new Vector3(0, 1, 0);
        var rigidbody = body.AddComponent<Rigidbody>();
        var bodyProbe = body.AddComponent<ContactProbe>();
        var foot = new Scenode("Foot");
        foot.Transform.SetParent(body.Transform, worldPositionStays: false);
        // The foot's lowest point is 0.5 + 0.25 = 0.75 below the body's origin, which is the
        // height where the body must come to rest.
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<SphereCollider>().radius = 0.25f;
        var footProbe = foot.AddComponent<ContactProbe>();

        Simulate(1f);

        // Both the object holding the collider and the parent holding the Rigidbody get the
        // message.
        Assert.Equal("CollisionEnter Floor", footProbe.Events[0]);
        Assert.Equal("CollisionEnter Floor", bodyProbe.Events[0]);
        Assert.Equal(0.75f, rigidbody.Position.Y, 0.02f);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_silently()
    {
        var floor = Floor();
        floor.Scenode.Layer = 8;
        var ball = Ball(new Vector3(0, 1, 0));
        ball.Scenode.Layer = 4;
        var probe = ball.Scenode.AddComponent<ContactProbe>();
        Physics.IgnoreLayerCollision(4, 8);
        // The pair is symmetric: set as (4, 8), it reads the same as (8, 4).
        Assert.True(Physics.GetIgnoreLayerCollision(8, 4));

        Simulate(1f);

        Assert.True(ball.Position.Y < -1, "The ball should fall through an ignored layer.");
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void Disabling_or_destroying_one_side_ends_the_contact_for_the_other()
    {
        var zone = new Scenode("Zone").AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 2;
        var zoneProbe = zone.Scenode.AddComponent<ContactProbe>();
        // The visitor floats at the zone's centre without gravity, so no movement can end the
        // contact; the exits below come from disabling and destroying.
        var visitor = Ball(Vector3.Zero, name: "Visitor");
        visitor.useGravity = false;
        var visitorProbe = visitor.Scenode.AddComponent<ContactProbe>();
        Simulate(0.1f);

        zone.Enabled = false;
        Simulate(0.1f);
        Assert.Equal(["TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone"], visitorProbe.Collapsed());
        Assert.Equal("TriggerExit Visitor", zoneProbe.Events[^1]);

        zone.Enabled = true;
        Simulate(0.1f);
        EngineObject.DestroyImmediate(visitor.Scenode);
        Simulate(0.1f);
        // The zone's log still holds its first visit, so the last three entries are the second
        // one. Its Exit must still carry a collider whose name can be read.
        Assert.Equal(["TriggerEnter Visitor", "TriggerStay Visitor", "TriggerExit Visitor"], zoneProbe.Collapsed()[^3..]);
        // Once the exit is recorded, further steps must add neither a Stay nor a second Exit.
        int count = zoneProbe.Events.Count;
        Simulate(0.1f);
        Assert.Equal(count, zoneProbe.Events.Count);
    }
}
