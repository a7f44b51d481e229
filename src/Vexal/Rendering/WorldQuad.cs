using System.Numerics;

namespace Vexal;

/// <summary>A textured quad in world space, corners in drawing order, as renderers hand them to a camera.</summary>
public readonly record struct WorldQuad(Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight, Vector3 BottomLeft, Rect Uv, Color Color, Texture2D? Texture);
