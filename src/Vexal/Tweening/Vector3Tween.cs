using System.Numerics;

namespace Vexal;

/// <summary>Base of the tweens that drive a vector of the transform, blended per component.</summary>
public abstract class Vector3Tween(Vector3 rest) : ValueTween<Vector3>(rest)
{
    protected sealed override Vector3 Lerp(Vector3 start, Vector3 end, float progress) => Vector3.Lerp(start, end, progress);
}
