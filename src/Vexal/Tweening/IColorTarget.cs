namespace Vexal;

/// <summary>Something with a tint that colour and alpha tweens can drive, such as a UI widget.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
