/*
 * Reads a JSON template with 3D and 2D physics components, instantiates it twice and checks that
 * the values reach the components. The last step casts a ray with no frame run in between, so new
 * copies must be visible to queries at once.
 */
using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

public class PhysicsTemplateTests : PhysicsTest
{
    [Fact]
    public void Templates_configure_bodies_and_colliders_and_each_copy_owns_its_material()
    {
        // Flags are given as comma-separated names and must combine into one value, as the
        // constraints check shows.
        const string json = """
            { "name": "Crate", "transform": { "position": [0, 3, 0] }, "components": [
                { "type": "Rigidbody", "mass": 2.5, "useGravity": false, "constraints": "FreezePositionX, FreezeRotation" },
                { "type": "BoxCollider", "size": [2, 1, 1], "center": [0, 0.5, 0],
                  "material": { "bounciness": 0.7, "bounceCombine": "Maximum", "dynamicFriction": 0.2 } },
                { "type": "CircleCollider2D", "radius": 0.25, "isTrigger": true, "offset": [1, 0] } ] }
            """;
        var template = TemplateReader.Read(json, "crate", (_, _) => null);
        var first = Scenode.Instantiate(template);
        var second = Scenode.Instantiate(template);

        var body = first.GetComponent<Rigidbody>()!;
        Assert.Equal(2.5f, body.mass);
        Assert.False(body.useGravity);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, body.constraints);
        var box = first.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 1, 1), box.size);
        Assert.Equal(PhysicsMaterialCombine.Maximum, box.Material.bounceCombine);
        Assert.True(first.GetComponent<CircleCollider2D>()!.isTrigger);
        // Changing one copy's material must not reach the other, so the first keeps its 0.7.
        second.GetComponent<BoxCollider>()!.Material.bounciness = 0;
        Assert.Equal(0.7f, box.Material.bounciness);

        // The copy takes part in physics: a ray from above meets the box top at y = 3 + 0.5 + 0.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.9f, 10, 0), -Vector3.UnitY), out var hit));
        // From y = 10 to the top at y = 4. The ray's x of 0.9 meets the box because its size is 2
        // wide; a unit box would end at 0.5. Both copies stand in the same place, so either gives
        // this distance.
        Assert.Equal(6, hit.Distance, 1e-3f);
    }
}
