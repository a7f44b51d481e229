using System.Numerics;

namespace Vexal;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, turned about z and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override WorldShape BuildShape()
    {
        var scale = Transform.LossyScale;
        var half = size * 0.5f * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return WorldShape.Box(PlanarCenter(), PlanarRotation(), new Vector3(half, 0), planar: true);
    }
}
