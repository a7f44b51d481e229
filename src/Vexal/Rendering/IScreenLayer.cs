namespace Vexal;

/// <summary>Something drawn in screen space after the cameras (a UI root), in the order of <see cref="LayerDepth"/>.</summary>
public interface IScreenLayer
{
    int LayerDepth { get; }

    void DrawLayer(IDrawSurface surface);
}
