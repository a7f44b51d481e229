namespace Vexal;

/// <summary>The properties a clip can animate, one number each.</summary>
internal enum ClipChannel
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    EulerX, EulerY, EulerZ,
    ColorR, ColorG, ColorB, ColorA,
}

/// <summary>
/// One animated number: the object at <see cref="Path"/> below the animated object ("" for itself, else
/// child names joined by "/") and its <see cref="Property"/>: "localPosition.x", "localScale.y",
/// "localEulerAngles.z" (degrees), "color.r" to "color.a", or "alpha" (the same as "color.a"). Colours are
/// those of the object's colour target (such as a UI widget), else of its renderer's own material.
/// </summary>
public sealed class ClipCurve
{
    private static readonly Dictionary<string, ClipChannel> s_channels = new(StringComparer.OrdinalIgnoreCase)
    {
        ["localPosition.x"] = ClipChannel.PositionX, ["localPosition.y"] = ClipChannel.PositionY, ["localPosition.z"] = ClipChannel.PositionZ,
        ["localScale.x"] = ClipChannel.ScaleX, ["localScale.y"] = ClipChannel.ScaleY, ["localScale.z"] = ClipChannel.ScaleZ,
        ["localEulerAngles.x"] = ClipChannel.EulerX, ["localEulerAngles.y"] = ClipChannel.EulerY, ["localEulerAngles.z"] = ClipChannel.EulerZ,
        ["color.r"] = ClipChannel.ColorR, ["color.g"] = ClipChannel.ColorG, ["color.b"] = ClipChannel.ColorB, ["color.a"] = ClipChannel.ColorA,
        ["alpha"] = ClipChannel.ColorA,
    };

    public ClipCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Path = path ?? "";
        Property = property;
        Curve = curve;
        Channel = s_channels.TryGetValue(property ?? "", out var channel)
            ? channel
            : throw new ArgumentException($"\"{property}\" is not an animatable property; use one of {string.Join(", ", s_channels.Keys)}.", nameof(property));
    }

    public string Path { get; }
    public string Property { get; }
    public AnimationCurve Curve { get; }

    internal ClipChannel Channel { get; }
}
