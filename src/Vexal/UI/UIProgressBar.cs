using System.Numerics;

namespace Vexal.UI;

public enum UIBarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value from 0 to 1 shown by its foreground widget: a filled sprite's fill amount, otherwise the
/// foreground's width (or height) as that share of the background's. With <see cref="numberOfSteps"/>
/// above 1 the value snaps to that many steps. <see cref="onChange"/> runs when the value changes.
/// </summary>
public class UIProgressBar : Behaviour
{
    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public Transform? thumb;
    public UIBarDirection fillDirection = UIBarDirection.LeftToRight;
    public int numberOfSteps;
    [SerializeField] private float rawValue = 1f;

    /// <summary>Handlers called with the new value.</summary>
    public readonly ChangeHandlers<float> onChange = new();

    /// <summary>The bar whose handlers are running, for handlers shared between bars.</summary>
    public static UIProgressBar? Current { get; private set; }

    private bool _started;

    public float Value
    {
        get => Snap(rawValue);
        set
        {
            float before = Value;
            rawValue = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            float after = Value;
            ApplyVisuals();
            if (after != before && _started)
                RaiseChange();
        }
    }

    private float Snap(float v) => numberOfSteps > 1 ? MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1) : v;

    private bool Horizontal => fillDirection is UIBarDirection.LeftToRight or UIBarDirection.RightToLeft;

    private bool Inverted => fillDirection is UIBarDirection.RightToLeft or UIBarDirection.TopToBottom;

    protected override void Start()
    {
        _started = true;
        ApplyVisuals();
    }

    private void RaiseChange()
    {
        var previous = Current;
        Current = this;
        try
        {
            onChange.Invoke(Value);
        }
        finally
        {
            Current = previous;
        }
    }

    /// <summary>Shows the value on the foreground and places the thumb.</summary>
    public void ApplyVisuals()
    {
        float v = Value;
        if (foregroundWidget is { IsAlive: true } fg)
        {
            if (fg is UISprite { spriteType: UISpriteType.Filled } filled)
            {
                filled.fillDirection = Horizontal ? UIFillDirection.Horizontal : UIFillDirection.Vertical;
                filled.invert = Inverted;
                filled.FillAmount = v;
            }
            else if (backgroundWidget is { IsAlive: true } bg)
            {
                if (Horizontal)
                    fg.width = Math.Max(0, (int)MathF.Round(bg.width * v));
                else
                    fg.height = Math.Max(0, (int)MathF.Round(bg.height * v));
            }
        }
        if (thumb is { IsAlive: true } && (backgroundWidget ?? foregroundWidget) is { IsAlive: true } track)
        {
            var r = track.LocalRect;
            float t = Inverted ? 1 - v : v;
            var local = Horizontal
                ? new Vector3(r.X + (r.Z - r.X) * t, (r.Y + r.W) / 2, 0)
                : new Vector3((r.X + r.Z) / 2, r.Y + (r.W - r.Y) * t, 0);
            thumb.Position = track.Transform.TransformPoint(local);
        }
    }

    /// <summary>The value under a screen point along the bar's track, from the last layout.</summary>
    protected float ValueAt(Vector2 screenPoint)
    {
        var track = backgroundWidget ?? foregroundWidget;
        if (track is not { IsAlive: true } || track.LayoutFrame < 0 || UIGeometry.ToLocal(track.ScreenMatrix, screenPoint) is not { } local)
            return Value;
        var r = track.LocalRect;
        float t = Horizontal ? (local.X - r.X) / MathF.Max(1e-6f, r.Z - r.X) : (local.Y - r.Y) / MathF.Max(1e-6f, r.W - r.Y);
        t = Math.Clamp(t, 0f, 1f);
        return Inverted ? 1 - t : t;
    }
}
