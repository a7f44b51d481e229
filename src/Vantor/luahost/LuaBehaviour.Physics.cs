using System.Numerics;
using Vexal;

namespace Vantor;

public sealed partial class LuaBehaviour
{
    private const float PickDistance = 10000f;

    /// <summary>True when the ray under the first touch (else the mouse) hits <paramref name="obj"/> before any other collider.</summary>
    public bool getTouchCollide(Camera camera, Scenode obj)
    {
        var hit = Pick(camera, Physics.AllLayers);
        return hit is not null && hit == obj;
    }

    /// <summary>The object whose collider the ray under the first touch (else the mouse) hits first, or null.</summary>
    public Scenode? getTouchCollideObj(Camera camera) => Pick(camera, Physics.AllLayers);

    /// <summary>As <see cref="getTouchCollideObj"/> with only the colliders on the layers of <paramref name="layerMask"/>.</summary>
    public Scenode? GetTouchColliderObjForLayer(Camera camera, int layerMask) => Pick(camera, layerMask);

    /// <summary>Sets the body's constraint flags to the bit set <paramref name="nRigidbodyConstraints"/>.</summary>
    public void SetRigidbody(Rigidbody rd, int nRigidbodyConstraints)
    {
        ArgumentNullException.ThrowIfNull(rd);
        rd.constraints = (RigidbodyConstraints)nRigidbodyConstraints;
    }

    /// <summary>Applies <paramref name="ve"/> with the force mode numbered <paramref name="mode"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> names no force mode.</exception>
    public void AddForce(Rigidbody rd, Vector3 ve, int mode)
    {
        ArgumentNullException.ThrowIfNull(rd);
        if (!Enum.IsDefined((ForceMode)mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Force modes are 0 (force), 1 (impulse), 2 (velocity change) and 5 (acceleration).");
        rd.AddForce(ve, (ForceMode)mode);
    }

    /// <summary>
    /// Type 1 sets the bounce-combine mode of the collider's own material, type 0 its friction-combine
    /// mode, other types neither; then a <paramref name="dynamicFriction"/> from 0 to 1 becomes its dynamic friction.
    /// </summary>
    public void SetPhysicMaterialCombine(Collider collider, int type, int nCombine, float dynamicFriction)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var material = collider.Material;
        if (type == 1)
            material.bounceCombine = (PhysicsMaterialCombine)nCombine;
        else if (type == 0)
            material.frictionCombine = (PhysicsMaterialCombine)nCombine;
        if (dynamicFriction is >= 0 and <= 1)
            material.dynamicFriction = dynamicFriction;
    }

    private static Scenode? Pick(Camera camera, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(new Vector3(PointerScreenPosition(), 0));
        return Physics.Raycast(ray, out var hit, PickDistance, layerMask) ? hit.Collider.Scenode : null;
    }
}
