using System.Numerics;

namespace Vexal;

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition() : Vector3Tween(Vector3.Zero)
{
    public override Vector3 Value
    {
        get => Transform.LocalPosition;
        protected set => Transform.LocalPosition = value;
    }

    /// <summary>Moves <paramref name="node"/> from where it is to <paramref name="to"/>.</summary>
    public static TweenPosition Begin(Scenode node, float duration, Vector3 to) => Begin<TweenPosition>(node, duration, to);
}
