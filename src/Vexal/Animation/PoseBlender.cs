/*
 * Accumulates, per transform and channel, the sum of value times weight over any number of Add
 * calls, which Apply then turns into property writes. The targets dictionary is the only state:
 * Add fills it without touching the scene, and Apply empties it, so all clips of one pose must be
 * added before the single Apply that writes them. Mix settles each number from its sum, its weight
 * and the property's present value.
 */
using System.Numerics;

namespace Vexal;

/// <summary>
/// Gathers the weighted values that clips give each animated property, then writes them. Where the weights
/// add up to less than one, the rest of the weight keeps the property's present value.
/// </summary>
internal sealed class PoseBlender
{
    /// <summary>
    /// Sizes the arrays by the last enum member, so ColorA must stay last in ClipChannel.
    /// </summary>
    private const int ChannelCount = (int)ClipChannel.ColorA + 1;

    private readonly Dictionary<Transform, Target> _targets = new(ReferenceEqualityComparer.Instance);

    private sealed class Target
    {
        public readonly float[] Sum = new float[ChannelCount];
        public readonly float[] Weight = new float[ChannelCount];
    }

    public void Add(AnimationClip clip, float clipTime, float weight, Transform root)
    {
        if (weight <= 0)
            return;
        foreach (var curve in clip.Curves)
        {
            // A path that matches no child skips only that curve; the clip's other curves still
            // count.
            var transform = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (transform is null)
                continue;
            if (!_targets.TryGetValue(transform, out var target))
                _targets[transform] = target = new Target();
            int channel = (int)curve.Channel;
            target.Sum[channel] += weight * curve.Curve.Evaluate(clipTime);
            target.Weight[channel] += weight;
        }
    }

    public void Apply()
    {
        foreach (var (transform, target) in _targets)
        {
            // A transform can be destroyed between Add and Apply, so dead ones are passed over.
            if (transform.IsAlive)
                Write(transform, target);
        }
        _targets.Clear();
    }

    private static void Write(Transform transform, Target target)
    {
        // The whole vector is written if one axis has weight; Mix returns the present value for
        // the other axes.
        if (Any(target, ClipChannel.PositionX, ClipChannel.PositionZ))
            transform.LocalPosition = Blend(transform.LocalPosition, target, ClipChannel.PositionX);
        if (Any(target, ClipChannel.ScaleX, ClipChannel.ScaleZ))
            transform.LocalScale = Blend(transform.LocalScale, target, ClipChannel.ScaleX);
        if (Any(target, ClipChannel.EulerX, ClipChannel.EulerZ))
            transform.LocalEulerAngles = Blend(transform.LocalEulerAngles, target, ClipChannel.EulerX);
        if (Any(target, ClipChannel.ColorR, ClipChannel.ColorA))
            WriteColor(transform.Scenode, target);
    }

    private static void WriteColor(Scenode node, Target target)
    {
        if (node.GetComponent<IColorTarget>() is { } colored)
            colored.Color = Blend(colored.Color, target);
        else if (node.GetComponent<Renderer>() is { } renderer)
            renderer.Material.Color = Blend(renderer.Material.Color, target);
    }

    /// <summary>
    /// Relies on the X, Y and Z members of each group standing next to each other in ClipChannel.
    /// </summary>
    private static Vector3 Blend(Vector3 current, Target target, ClipChannel first) => new(
        Mix(current.X, target, (int)first), Mix(current.Y, target, (int)first + 1), Mix(current.Z, target, (int)first + 2));

    private static Color Blend(Color current, Target target)
    {
        int r = (int)ClipChannel.ColorR;
        return new Color(Mix(current.R, target, r), Mix(current.G, target, r + 1), Mix(current.B, target, r + 2), Mix(current.A, target, r + 3));
    }

    /// <summary>
    /// Weights 0.5 and 0.25 with values 10 and 20 give sum 10 and weight 0.75, so a present value
    /// of 4 becomes 4 * 0.25 + 10 = 11. From weight 1 up the sum is divided by the weight instead:
    /// 10 and 20 at weight 1 each give 30 / 2 = 15.
    /// </summary>
    private static float Mix(float current, Target target, int channel)
    {
        float weight = target.Weight[channel];
        if (weight <= 0)
            return current;
        return weight >= 1 ? target.Sum[channel] / weight : current * (1 - weight) + target.Sum[channel];
    }

    private static bool Any(Target target, ClipChannel from, ClipChannel to)
    {
        for (int i = (int)from; i <= (int)to; i++)
        {
            if (target.Weight[i] > 0)
                return true;
        }
        return false;
    }
}
