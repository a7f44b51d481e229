/*
 * Supplies the local scale to the inherited blend, whose two ends both default to one, meaning
 * unscaled.
 */
using System.Numerics;

namespace Vexal;

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale() : Vector3Tween(Vector3.One)
{
    public override Vector3 Value
    {
        get => Transform.LocalScale;
        protected set => Transform.LocalScale = value;
    }

    /// <summary>
    /// Starts from the scale read during this call.
    /// </summary>
    public static TweenScale Begin(Scenode node, float duration, Vector3 to) => Begin<TweenScale>(node, duration, to);
}
