using System.Numerics;

namespace Vexal.Skeletons;

/// <summary>
/// A posed bone: its local values (set from the setup pose, then by animations) and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its world frame: the 2×2 matrix (A B / C D) and origin
/// (WorldX, WorldY) in skeleton space (y up). Local rotation and shear are in degrees.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>The world rotation of the bone's x axis, in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180 / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
        ShearX = Data.ShearX;
        ShearY = Data.ShearY;
    }

    /// <summary>A point in the bone's frame in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>
    /// The world frame from the local values and the parent's frame: the local x axis turned by
    /// rotation + shearX and scaled by scaleX, the y axis turned by rotation + 90 + shearY and scaled
    /// by scaleY, both then carried by the parent's matrix; the origin is the parent's frame applied to (x, y).
    /// </summary>
    internal void UpdateWorldTransform()
    {
        const float ToRadians = MathF.PI / 180;
        float rx = (Rotation + ShearX) * ToRadians, ry = (Rotation + 90 + ShearY) * ToRadians;
        float la = MathF.Cos(rx) * ScaleX, lc = MathF.Sin(rx) * ScaleX;
        float lb = MathF.Cos(ry) * ScaleY, ld = MathF.Sin(ry) * ScaleY;
        if (Parent is not { } p)
        {
            var s = Skeleton;
            A = la * s.ScaleX;
            B = lb * s.ScaleX;
            C = lc * s.ScaleY;
            D = ld * s.ScaleY;
            WorldX = X * s.ScaleX + s.X;
            WorldY = Y * s.ScaleY + s.Y;
            return;
        }
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
    }
}
