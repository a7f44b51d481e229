/*
 * Casts 3D rays at colliders placed in an otherwise empty scene and checks which one is hit, how
 * far away, and under which filters. Place() builds a named object on a given layer, and queries
 * run right after placing, with no simulation step. The filters covered are layer masks, maximum
 * distance and the switch for triggers, and the last test starts its rays from a camera.
 */
using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

public class RaycastTests : PhysicsTest
{
    private static T Place<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var node = new Scenode(name) { Layer = layer };
        node.Transform.Position = position;
        return node.AddComponent<T>();
    }

    [Fact]
    public void Raycast_gives_the_nearest_hit_on_the_masked_layers_and_RaycastAll_gives_every_hit_in_order()
    {
        var near = Place<SphereCollider>("Near", new Vector3(0, 0, 5), layer: 8);
        var middle = Place<BoxCollider>("Middle", new Vector3(0, 0, 10));
        Place<CapsuleCollider>("Far", new Vector3(0, 0, 20));
        // Nearest of all, yet a ray without a mask reports Near: the default mask leaves out layer
        // 2. With AllLayers it comes first.
        Place<SphereCollider>("Ignored", new Vector3(0, 0, 2), layer: 2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        Near(new Vector3(0, 0, 4.5f), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);

        // A mask of 1 has just the bit of layer 0, so Near on layer 8 is passed over and Middle's
        // face at 10 - 0.5 is the nearest. The limit of 9 below stops short of that face.
        Assert.True(Physics.Raycast(ray, out hit, 100, layerMask: 1));
        Assert.Same(middle, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 1e-4f);
        Assert.False(Physics.Raycast(ray, 9f, 1));

        Assert.Equal(["Ignored", "Near", "Middle", "Far"], Physics.RaycastAll(ray, 100, Physics.AllLayers).Select(h => h.Collider.Name));
    }

    /// <summary>
    /// The sphere is met at 5 - 0.5. Turned by 45°, the box points an edge at the ray, half a
    /// diagonal (0.70711) before its centre. The capsule on its side points its end at the ray, 1
    /// before the centre.
    /// </summary>
    [Theory]
    // A ray along +x from the origin, hitting a shape placed at x = 5.
    [InlineData("sphere", 0f, 4.5f)]
    [InlineData("box turned 45°", 45f, 5 - 0.70711f)]
    [InlineData("capsule on its side", 90f, 4f)]
    public void Ray_hit_distances_follow_the_shape_and_its_rotation(string shape, float turnDegrees, float distance)
    {
        var node = new Scenode(shape);
        node.Transform.Position = new Vector3(5, 0, 0);
        // The box turns about y and the capsule about z, which lays its upright axis along the
        // ray.
        node.Transform.EulerAnglesWorld = new Vector3(0, shape.StartsWith("box") ? turnDegrees : 0, shape.StartsWith("capsule") ? turnDegrees : 0);
        if (shape == "sphere")
            node.AddComponent<SphereCollider>();
        else if (shape.StartsWith("box"))
            node.AddComponent<BoxCollider>();
        else
            node.AddComponent<CapsuleCollider>();
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal(distance, hit.Distance, 1e-3f);
    }

    [Fact]
    public void Rays_starting_inside_a_collider_do_not_hit_it_and_triggers_can_be_left_out()
    {
        // The ray starts at this sphere's centre and must pass out through it to the trigger
        // behind.
        Place<SphereCollider>("Around", Vector3.Zero).radius = 3;
        var trigger = Place<BoxCollider>("Trigger", new Vector3(0, 0, 5));
        trigger.isTrigger = true;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(trigger, hit.Collider);
        Physics.QueriesHitTriggers = false;
        // With triggers left out, only the surrounding sphere remains, so there must be no hit.
        Assert.False(Physics.Raycast(ray));
    }

    [Fact]
    public void Camera_ray_through_a_screen_point_picks_the_collider_under_it()
    {
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var target = Place<BoxCollider>("Target", new Vector3(2, 0, 0));
        // Projecting the target's centre to the screen and back to a ray must lead to the target
        // again. The mirrored point at x = -2 misses, as the box spans x = 1.5 to 2.5.
        var screen = camera.WorldToScreenPoint(new Vector3(2, 0, 0));

        Assert.True(Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, 10000, Physics.AllLayers));
        Assert.Same(target, hit.Collider);
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector3(-2, 0, 0))), 10000, Physics.AllLayers));
        // Collider.Raycast tests this one collider and must agree with the scene query on the
        // distance.
        Assert.True(target.Raycast(camera.ScreenPointToRay(screen), out var own, 100));
        Assert.Equal(hit.Distance, own.Distance, 1e-4f);
    }
}
