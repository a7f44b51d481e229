namespace Vexal.Tests.Tweening;

/// <summary>A component with a colour, standing for a widget that colour and alpha tweens drive.</summary>
public sealed class TintedBox : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
