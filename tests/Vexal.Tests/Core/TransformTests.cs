/*
 * Checks positions, rotations, scales and parenting of transforms. Small trees are built from
 * nodes, and values are compared through Near, which allows for float rounding. The tests also
 * cover the order of children, lookup by path, the refusal of cycles, and how a parent's active
 * state reaches its children.
 */
using System.Numerics;

namespace Vexal.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, since rotation and scaling leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_values_convert_through_the_parent_chain()
    {
        var parent = new Scenode("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new Scenode("child").Transform;
        // Keeps the child's local values instead of its place in the world. The local position set
        // next is then read in the parent's space: (1, 0, 0) becomes (2, 0, 0) by scale, (0, 2, 0)
        // by rotation and (10, 2, 0) by offset.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(10, 2, 0), child.Position);                  // scaled by 2, turned 90° about Z
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // A direction is turned but neither scaled nor moved, so the result keeps length 1.
        Near(new Vector3(0, 1, 0), parent.TransformDirection(Vector3.UnitX));
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(parent.Right, child.Right);

        // The child stays where it is in the world, so without a parent its local values must take
        // over the world ones: scale 2 and 90° about Z.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Near(new Vector3(0, 0, 90), child.LocalEulerAngles);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(angles));
        var q1 = EulerAngles.ToQuaternion(angles);
        var q2 = EulerAngles.ToQuaternion(back);
        // The same turn can be written with different angles, 350° and -10° for instance, so the
        // rotations are compared and not the numbers. A quaternion and its negative also mean the
        // same rotation, hence the absolute value of the dot product, which is 1 for equal turns.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{angles} came back as {back}");
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_path()
    {
        var root = new Scenode("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var name in names)
            new Scenode(name).Transform.SetParent(root);
        new Scenode("deep").Transform.SetParent(root.Find("b"));

        Assert.Equal(names, root.Children.Select(c => c.Name));
        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Children.Select(c => c.Name));
        // The index is the place the child ends up at: c leaves [c, a, b] and lands at 2, giving
        // [a, b, c].
        root.Find("c")!.SiblingIndex = 2;
        Assert.Equal(["a", "b", "c"], root.Children.Select(c => c.Name));
        Assert.Equal("deep", root.Find("b/deep")?.Name);
        // Find follows the path step by step and does not search the whole tree, so "deep" under b
        // is not found through a.
        Assert.Null(root.Find("a/deep"));
        Assert.True(root.Find("b/deep")!.IsChildOf(root));
        // The node lies two levels below root, so accepting it as the parent would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.Find("b/deep")));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_children_in_hierarchy_only()
    {
        var parent = new Scenode("p");
        var child = new Scenode("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The child's own flag is untouched; what changes is the state that takes its ancestors
        // into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(Scenode.Find("c"));
        // Leaving the inactive parent is enough to make the child active again, with no SetActive
        // call on it.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }
}
