/*
 * Checks physics as scripts meet it: picking under the mouse, contact events sent through
 * LuaCollideListener, and helpers for materials, constraints and forces. The constructor defines
 * the global contacts table, whose event functions add lines to seen, before a test body runs.
 * Tests place colliders with At, run frames to let bodies move, and then compare seen or the
 * components' values. For events, the listener must be given the contacts table before the frames
 * run.
 */
using System.Numerics;
using Vexal;

namespace Vantor.Tests.luahost;

public sealed class PhysicsScriptTests : LuaBehaviourTest
{
    /// <summary>
    /// Each line names the event and the other object, so order and partner can be compared as
    /// text. Update writes a counter instead, which stays nil until it is called for the first
    /// time.
    /// </summary>
    public PhysicsScriptTests() => Run("""
        seen = {}
        contacts = {}
        function contacts:OnCollisionEnter(c) seen[#seen + 1] = "collision enter " .. c.Scenode.Name end
        function contacts:OnCollisionExit(c) seen[#seen + 1] = "collision exit " .. c.Scenode.Name end
        function contacts:OnTriggerEnter(other) seen[#seen + 1] = "trigger enter " .. other.Scenode.Name end
        function contacts:OnTriggerExit(other) seen[#seen + 1] = "trigger exit " .. other.Scenode.Name end
        function contacts:OnCollisionEnter2D(c) seen[#seen + 1] = "collision2D enter " .. c.Scenode.Name end
        function contacts:OnTriggerEnter2D(other) seen[#seen + 1] = "trigger2D enter " .. other.Scenode.Name end
        function contacts:OnTriggerExit2D(other) seen[#seen + 1] = "trigger2D exit " .. other.Scenode.Name end
        function contacts:Update() self.updates = (self.updates or 0) + 1 end
        """);

    /// <summary>
    /// The layer and position are set before the component is added, so the collider starts in its
    /// final place.
    /// </summary>
    private static T At<T>(string name, Vector3 position, int layer = 0) where T : Component, new()
    {
        var node = new Scenode(name) { Layer = layer };
        node.Transform.Position = position;
        return node.AddComponent<T>();
    }

    [Fact]
    public void Picks_under_the_mouse_find_the_nearest_collider_on_the_asked_layers()
    {
        var binding = Binding("Hall");
        var camera = At<Camera>("Camera", new Vector3(0, 0, -10));
        At<BoxCollider>("Front", Vector3.Zero);
        // Back lies straight behind Front as seen from the camera at z -10, so a pick on every
        // layer has to stop at Front.
        At<BoxCollider>("Back", new Vector3(0, 0, 5), layer: 9);
        At<SphereCollider>("Aside", new Vector3(4, 0, 0));
        RunFrames(1);
        Lua.SetGlobal("camera", camera);
        var center = camera.WorldToScreenPoint(Vector3.Zero);
        Engine.Input.MousePosition = new Vector2(center.X, center.Y);
        RunFrames(1);

        // The last argument is a bit mask: 2 ^ 9 is 512, the bit of layer 9. It leaves out Front
        // on layer 0, so the farther Back is found. Without a mask, Back is not the nearest hit
        // and its test is false.
        Run("""
            local find = Vexal.Scenode.Find
            front = binding:getTouchCollideObj(camera).Name
            onFront, onBack = binding:getTouchCollide(camera, find("Front")), binding:getTouchCollide(camera, find("Back"))
            layered = binding:GetTouchColliderObjForLayer(camera, 2 ^ 9).Name
            """);
        // The point (-4, 3, 0) is clear of the three colliders, so the object pick gives nil and
        // the test on Front gives false.
        var empty = camera.WorldToScreenPoint(new Vector3(-4, 3, 0));
        Engine.Input.MousePosition = new Vector2(empty.X, empty.Y);
        RunFrames(1);
        Run("nothing, nothingHit = binding:getTouchCollideObj(camera), binding:getTouchCollide(camera, Vexal.Scenode.Find('Front'))");

        Assert.Equal(("Front", true, false, "Back"), ((string)Global("front")!, (bool)Global("onFront")!, (bool)Global("onBack")!, (string)Global("layered")!));
        Assert.Null(Global("nothing"));
        Assert.Equal(false, Global("nothingHit"));
        _ = binding;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_falling_ball_reports_its_trigger_pass_and_its_landing_as_its_flags_allow(bool triggers, bool collisions)
    {
        var ground = At<BoxCollider>("Ground", Vector3.Zero);
        // The ground is 1 high and centred on 0, so its top is at 0.5. The gate spans 1.9 to 2.1,
        // and the ball starts above both at 3.5.
        ground.size = new Vector3(10, 1, 10);
        var gate = At<BoxCollider>("Gate", new Vector3(0, 2, 0));
        gate.size = new Vector3(2, 0.2f, 2);
        gate.isTrigger = true;
        var ball = At<SphereCollider>("Ball", new Vector3(0, 3.5f, 0));
        ball.Scenode.AddComponent<Rigidbody>();
        var listener = ball.Scenode.AddComponent<LuaCollideListener>();
        listener.SetLuaTable(Table("contacts"));
        listener.SetCallLuaTrigger(triggers);
        listener.SetCallLuaCollision(collisions);

        // 120 frames give the ball time to enter the gate, leave it and land.
        RunFrames(120);

        // The ball meets the gate before the ground, so trigger lines come first; a flag that is
        // off must remove its lines without touching the others.
        var expected = (triggers ? new[] { "trigger enter Gate", "trigger exit Gate" } : []).Concat(collisions ? ["collision enter Ground"] : []);
        Assert.Equal(expected, Table("seen").ToArray());
        // The listener forwards no Update until it is enabled, even though contacts has one; after
        // that, two frames count exactly 2.
        Assert.Null(Table("contacts")["updates"]);
        listener.SetUpdateEnable(true);
        RunFrames(2);
        Assert.Equal(2.0, Table("contacts")["updates"]);
    }

    [Fact]
    public void Flat_bodies_report_their_2D_triggers_and_collisions()
    {
        var ground = At<BoxCollider2D>("Floor", Vector3.Zero);
        ground.size = new Vector2(10, 1);
        var gate = At<BoxCollider2D>("Line", new Vector3(0, 2, 0));
        gate.size = new Vector2(2, 0.2f);
        gate.isTrigger = true;
        var coin = At<CircleCollider2D>("Coin", new Vector3(0, 3.5f, 0));
        coin.Scenode.AddComponent<Rigidbody2D>();
        // Neither flag is set here, so this also shows that triggers and collisions are both
        // reported by default.
        coin.Scenode.AddComponent<LuaCollideListener>().SetLuaTable(Table("contacts"));

        RunFrames(120);

        Assert.Equal(["trigger2D enter Line", "trigger2D exit Line", "collision2D enter Floor"], Table("seen").ToArray());
    }

    /// <summary>
    /// The type picks the mode to change: 0 for friction, 1 for bounce, and 2 leaves both at
    /// Average. Combine 2 gives Minimum and 3 gives Maximum. A friction of 0.5 is taken over, while
    /// -1 and 1.5 are out of range and end at 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0.5f, PhysicsMaterialCombine.Average, PhysicsMaterialCombine.Maximum, 0.5f)]
    [InlineData(0, 2, -1f, PhysicsMaterialCombine.Minimum, PhysicsMaterialCombine.Average, 0.6f)]
    [InlineData(2, 1, 0.5f, PhysicsMaterialCombine.Average, PhysicsMaterialCombine.Average, 0.5f)]
    [InlineData(2, 1, 1.5f, PhysicsMaterialCombine.Average, PhysicsMaterialCombine.Average, 0.6f)]
    public void Physics_material_combine_modes_and_friction_follow_the_type_and_range(
        int type, int combine, float friction, PhysicsMaterialCombine frictionCombine, PhysicsMaterialCombine bounceCombine, float expectedFriction)
    {
        Binding("Hall");
        var box = At<BoxCollider>("Box", Vector3.Zero);
        Lua.SetGlobal("box", box);
        // The invariant culture keeps the decimal point; a decimal comma would split 0.5 into two
        // Lua arguments.
        Run($"binding:SetPhysicMaterialCombine(box, {type}, {combine}, {friction.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        Assert.Equal((frictionCombine, bounceCombine, expectedFriction), (box.Material.frictionCombine, box.Material.bounceCombine, box.Material.dynamicFriction));
    }

    [Fact]
    public void Scripts_constrain_and_push_rigid_bodies_by_number()
    {
        Binding("Hall");
        var body = At<SphereCollider>("Puck", Vector3.Zero).Scenode.AddComponent<Rigidbody>();
        // With gravity off, the pushed force is all that can change the velocity during the frames
        // below.
        body.useGravity = false;
        body.mass = 2;
        Lua.SetGlobal("body", body);

        // 2 + 4 + 64 adds up the flags for freezing position x, position y and rotation z, so
        // movement along z stays free. Mode 1 acts as an impulse: force 4 divided by mass 2 gives
        // a velocity of 2. Mode 3 is refused with an error that pcall catches.
        Run("""
            binding:SetRigidbody(body, 2 + 4 + 64)
            binding:AddForce(body, System.Numerics.Vector3(0, 0, 4), 1)
            local ok, err = pcall(function() binding:AddForce(body, System.Numerics.Vector3(1, 0, 0), 3) end)
            badMode = err
            """);
        RunFrames(5);

        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationZ, body.constraints);
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
        Assert.Contains("Force modes are 0", (string)Global("badMode")!);
    }
}
