namespace Vexal;

/// <summary>A disc of <see cref="radius"/> around <see cref="Collider2D.offset"/>, scaled by the larger of its object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override WorldShape BuildShape()
    {
        var scale = Transform.LossyScale;
        return WorldShape.Sphere(PlanarCenter(), radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), planar: true);
    }
}
