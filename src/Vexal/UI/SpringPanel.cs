using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Moves a clipping panel towards <see cref="target"/> (a local position) with a spring: quickly at
/// first, slower as it nears. The clip offset moves the other way, so the clip stays on the screen
/// while the content moves. Turns itself off on arrival and runs <see cref="onFinished"/>.
/// </summary>
public sealed class SpringPanel : Behaviour
{
    public Vector3 target;
    public float strength = 10f;

    public Action? onFinished;

    /// <summary>Starts (or retargets) the spring of the panel on <paramref name="go"/>.</summary>
    public static SpringPanel Begin(Scenode go, Vector3 position, float strength)
    {
        ArgumentNullException.ThrowIfNull(go);
        var spring = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        spring.target = position;
        spring.strength = strength;
        spring.onFinished = null;
        spring.Enabled = true;
        return spring;
    }

    protected override void Update()
    {
        var before = Transform.LocalPosition;
        float k = 1f - MathF.Exp(-strength * Time.DeltaTime);
        var after = Vector3.Lerp(before, target, k);
        if (Vector3.DistanceSquared(after, target) < 0.01f)
            after = target;
        Move(Scenode, after - before);
        if (after == target)
        {
            Enabled = false;
            onFinished?.Invoke();
        }
    }

    /// <summary>Moves a panel's object by <paramref name="delta"/> and its clip offset back by the same, so the clip stays put.</summary>
    internal static void Move(Scenode panelObject, Vector3 delta)
    {
        panelObject.Transform.LocalPosition += delta;
        if (panelObject.GetComponent<UIPanel>() is { } panel)
            panel.ClipOffset -= new Vector2(delta.X, delta.Y);
    }
}
