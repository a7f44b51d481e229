using System.Numerics;

namespace Vexal.Tests.PhysicsTests;

/// <summary>Base of physics tests: one fixed step in every frame (1/60 s) and helpers to build small scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 1 / 60f;

    protected PhysicsTest()
    {
        Time.FixedDeltaTime = Step;
        // The first frame has no elapsed time; from the next one on each frame takes one fixed step.
        RunFrames(1);
    }

    protected void Simulate(float seconds) => RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>A static box whose top face is at y = 0.</summary>
    protected static BoxCollider Floor(float bounciness = 0, PhysicsMaterialCombine combine = PhysicsMaterialCombine.Average, float friction = 0.6f)
    {
        var floor = new Scenode("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(40, 1, 40);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Material.bounciness = bounciness;
        floor.Material.bounceCombine = combine;
        floor.Material.dynamicFriction = floor.Material.staticFriction = friction;
        return floor;
    }

    protected static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var node = new Scenode(name);
        node.Transform.Position = position;
        node.AddComponent<SphereCollider>().radius = radius;
        return node.AddComponent<Rigidbody>();
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}

/// <summary>Records the contact messages its object receives, one line each.</summary>
public sealed class ContactProbe : Component
{
    public readonly List<string> Events = [];
    public readonly List<Collision> Collisions = [];
    public readonly List<Collision2D> Collisions2D = [];

    private void OnCollisionEnter(Collision c) => Record("CollisionEnter", c.Collider.Name, c);
    private void OnCollisionStay(Collision c) => Record("CollisionStay", c.Collider.Name, c);
    private void OnCollisionExit(Collision c) => Record("CollisionExit", c.Collider.Name, c);
    private void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Name);
    private void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);
    private void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);
    private void OnCollisionEnter2D(Collision2D c) => Record2D("CollisionEnter2D", c);
    private void OnCollisionStay2D(Collision2D c) => Record2D("CollisionStay2D", c);
    private void OnCollisionExit2D(Collision2D c) => Record2D("CollisionExit2D", c);
    private void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter2D " + other.Name);
    private void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay2D " + other.Name);
    private void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit2D " + other.Name);

    private void Record(string what, string other, Collision collision)
    {
        Events.Add($"{what} {other}");
        Collisions.Add(collision);
    }

    private void Record2D(string what, Collision2D collision)
    {
        Events.Add($"{what} {collision.Collider.Name}");
        Collisions2D.Add(collision);
    }

    /// <summary>The events with runs of the same line collapsed, e.g. "TriggerStay x" once for a whole stay.</summary>
    public string[] Collapsed() => Events.Where((e, i) => i == 0 || Events[i - 1] != e).ToArray();
}
