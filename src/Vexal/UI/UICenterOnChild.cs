using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Put on the object that holds a scroll view's items: when a drag of the scroll view ends it springs
/// the panel so that the item nearest the clip region's centre sits at the centre.
/// </summary>
public sealed class UICenterOnChild : Behaviour
{
    public float springStrength = 8f;

    public Action? onFinished;

    private UIScrollView? _scrollView;

    /// <summary>The item the panel was last moved to.</summary>
    public Scenode? CenteredObject { get; private set; }

    protected override void Start()
    {
        _scrollView = GetComponentInParent<UIScrollView>();
        if (_scrollView is not null)
            _scrollView.onDragFinished += Recenter;
    }

    protected override void OnDestroy()
    {
        if (_scrollView is { IsAlive: true })
            _scrollView.onDragFinished -= Recenter;
    }

    /// <summary>Springs the panel to the item nearest the centre of the clip region.</summary>
    public void Recenter()
    {
        if (GetComponentInParent<UIPanel>() is not { } panel)
            return;
        var centre = ClipCentreWorld(panel);
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var child in Transform.Children)
        {
            if (!child.Scenode.ActiveSelf)
                continue;
            float d = Vector3.DistanceSquared(child.Position, centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }
        if (best is not null)
            CenterOn(best);
    }

    /// <summary>Springs the panel so that <paramref name="target"/> comes to the clip region's centre (along the scroll view's movement).</summary>
    public void CenterOn(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (GetComponentInParent<UIPanel>() is not { } panel)
            return;
        var panelTransform = panel.Transform;
        var region = panel.FinalClipRegion;
        var offset = panelTransform.InverseTransformPoint(target.Position) - new Vector3(region.X, region.Y, 0);
        var movement = (_scrollView ?? GetComponentInParent<UIScrollView>())?.movement ?? UIScrollMovement.Unrestricted;
        if (movement == UIScrollMovement.Horizontal)
            offset.Y = 0;
        else if (movement == UIScrollMovement.Vertical)
            offset.X = 0;
        offset.Z = 0;
        CenteredObject = target.Scenode;
        var spring = SpringPanel.Begin(panel.Scenode, panelTransform.LocalPosition - offset, springStrength);
        spring.onFinished = onFinished;
    }

    private static Vector3 ClipCentreWorld(UIPanel panel)
    {
        var region = panel.FinalClipRegion;
        return panel.Transform.TransformPoint(new Vector3(region.X, region.Y, 0));
    }
}
