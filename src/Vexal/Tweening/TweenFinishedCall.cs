namespace Vexal;

/// <summary>
/// A finished callback a template can hold: the method named <see cref="method"/> is sent to the
/// components of <see cref="target"/> (a method taking the tween component, or none).
/// </summary>
[Serializable]
public sealed class TweenFinishedCall
{
    public Scenode? target;
    public string method = "";
}
