/*
 * Keeps the thumb's offset from the centre and turns it by each change in slider value, so radius
 * and starting angle come from where the thumb is placed.
 */
using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>A thumb that circles its dial's centre as a slider moves: one full turn per slider range.</summary>
public sealed class ThumbRotate : Behaviour
{
    public Vector3 r;
    public UISlider? sld;
    public Scenode? center;
    public float lastValuve;

    protected override void Start()
    {
        if (sld == null || center == null)
        {
            Debug.LogError($"ThumbRotate on \"{Scenode.Name}\" needs its slider (sld) and its dial centre (center).");
            return;
        }
        sld.onChange.Add(OnValueChange);
        r = Transform.Position - center.Transform.Position;
    }

    private void OnValueChange(float value)
    {
        if (center == null)
            return;
        if (float.IsNaN(r.X))
            r = Transform.Position - center.Transform.Position;
        // Leaves lastValuve untouched, so changes made while the dial is hidden add up into the
        // next visible turn.
        if (!center.ActiveInHierarchy)
            return;
        // Moving from 0.25 to 0.5 gives π/2, a quarter turn.
        float radians = (value - lastValuve) * 2 * MathF.PI;
        r = Vector3.Transform(r, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
        Transform.Position = center.Transform.Position + r;
        lastValuve = value;
    }
}
