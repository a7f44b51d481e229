using System.Numerics;
using Vexal;

namespace Vantor;

public sealed partial class LuaBehaviour
{
    /// <summary>A copy of this object at its world position and rotation, at the scene root, named <paramref name="objName"/>.</summary>
    public Scenode CloneSelf(string objName) => CloneAtWorldPlacement(Scenode, objName);

    /// <summary>A copy of <paramref name="srcObj"/> at its world position and rotation, named <paramref name="objName"/>, moved under its parent keeping its world placement.</summary>
    public Scenode CloneObject(Scenode srcObj, string objName) => CloneObject(srcObj, objName, false);

    /// <summary>As <see cref="CloneObject(Scenode, string)"/>; with <paramref name="resetLocalScale"/> the copy's local scale is then (1, 1, 1).</summary>
    public Scenode CloneObject(Scenode srcObj, string objName, bool resetLocalScale)
    {
        ArgumentNullException.ThrowIfNull(srcObj);
        var copy = CloneAtWorldPlacement(srcObj, objName);
        copy.Transform.SetParent(srcObj.Transform.Parent, worldPositionStays: true);
        if (resetLocalScale)
            copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame.</summary>
    public void DestroyObj(EngineObject? obj) => Destroy(obj);

    /// <summary>Sets the local Euler angles (degrees) of <paramref name="obj"/>.</summary>
    public void SetLocalRotation(Scenode obj, Vector3 ve) => obj.Transform.LocalEulerAngles = ve;

    /// <summary>
    /// Turns an object that moves from the current position to the new one: it looks along the move
    /// (unless <paramref name="notChangeDir"/>), its x scale is mirrored to show the move's sense, and
    /// a backward move turns it half round. The result is then turned -90 degrees about its own up axis.
    /// With <paramref name="notChangeDir"/> the rotation is left as it is and only the mirror applies.
    /// </summary>
    public void SetScenobRotationByNewPos(Transform scenobTran, float curPosX, float curPosY, float curPosZ,
        float newPosX, float newPosY, float newPosZ, bool notChangeDir, bool moveBackward)
    {
        ArgumentNullException.ThrowIfNull(scenobTran);
        var scale = scenobTran.LocalScale;
        if ((!moveBackward && scale.X > 0) || (moveBackward && scale.X < 0))
            scale.X = -scale.X;
        scenobTran.LocalScale = scale;
        if (notChangeDir)
            return;
        var q = LookRotation(new Vector3(newPosX - curPosX, newPosY - curPosY, newPosZ - curPosZ));
        if (moveBackward)
            q *= AboutUp(180);
        scenobTran.Rotation = q * AboutUp(-90);
    }

    /// <summary>The world point under the first touch (else the mouse) at the depth of <paramref name="obj"/> seen by <paramref name="camera"/>.</summary>
    public Vector3 getTouchPositionForScenode(Camera camera, Scenode obj)
    {
        float depth = camera.WorldToScreenPoint(obj.Transform.Position).Z;
        var pointer = PointerScreenPosition();
        return camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
    }

    /// <summary>The world point for <paramref name="desCamera"/> with <paramref name="src"/>'s screen x and <paramref name="des"/>'s screen y and depth.</summary>
    public Vector3 ConvertScreenPositionForScenode(Camera srcCamera, Camera desCamera, Scenode src, Scenode des)
    {
        float x = srcCamera.WorldToScreenPoint(src.Transform.Position).X;
        var target = desCamera.WorldToScreenPoint(des.Transform.Position);
        return desCamera.ScreenToWorldPoint(new Vector3(x, target.Y, target.Z));
    }

    /// <summary>True exactly for not-a-number values; infinities are numbers.</summary>
    public bool IsNaN(float value) => float.IsNaN(value);

    /// <summary>The first touch's position, else the mouse position.</summary>
    private static Vector2 PointerScreenPosition() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    private static Scenode CloneAtWorldPlacement(Scenode original, string name)
    {
        var copy = Scenode.Instantiate(original);
        copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        copy.Name = name;
        return copy;
    }

    private static Quaternion AboutUp(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans to world up; identity for a zero direction.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, f);
        right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(f, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
