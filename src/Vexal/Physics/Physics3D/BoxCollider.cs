using System.Numerics;

namespace Vexal;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override WorldShape BuildShape()
    {
        var transform = Transform;
        return WorldShape.Box(transform.TransformPoint(center), transform.Rotation, size * 0.5f * Vector3.Abs(transform.LossyScale));
    }
}
