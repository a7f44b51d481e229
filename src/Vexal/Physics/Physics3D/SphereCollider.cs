namespace Vexal;

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/>, scaled by its object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override WorldShape BuildShape()
    {
        var transform = Transform;
        return WorldShape.Sphere(transform.TransformPoint(center), radius * LargestScale(transform.LossyScale));
    }
}
