using System.Numerics;

namespace Vexal;

/// <summary>
/// A cylinder with rounded ends along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z);
/// <see cref="height"/> includes both ends, so a height of at most twice the radius is a ball. A direction
/// outside 0..2 is taken as the nearest axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override WorldShape BuildShape()
    {
        int axisIndex = Math.Clamp(direction, 0, 2);
        var transform = Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        float axisScale = axisIndex == 0 ? scale.X : axisIndex == 1 ? scale.Y : scale.Z;
        float worldRadius = radius * LargestScale(scale, skipAxis: axisIndex);
        float halfCore = MathF.Max(0, height * axisScale * 0.5f - worldRadius);
        var axis = transform.TransformDirection(axisIndex == 0 ? Vector3.UnitX : axisIndex == 1 ? Vector3.UnitY : Vector3.UnitZ);
        var middle = transform.TransformPoint(center);
        return WorldShape.Capsule(middle - axis * halfCore, middle + axis * halfCore, worldRadius);
    }
}
