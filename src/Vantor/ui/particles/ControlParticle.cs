using Vexal;

namespace Vantor;

/// <summary>
/// Sets the render queue of its object's shared material when it starts, and again every
/// <see cref="mDelayTime"/> seconds; with <see cref="runOnlyOnce"/> it applies once and switches itself off.
/// </summary>
public sealed class ControlParticle : Behaviour
{
    public int renderQueue = 3000;
    public bool runOnlyOnce;

    private Renderer? _renderer;
    private double _lastApplyTime;
    public float mDelayTime = 1f;

    protected override void Start()
    {
        Apply();
        _lastApplyTime = Time.CurrentTime;
    }

    protected override void Update()
    {
        if (runOnlyOnce || Time.CurrentTime - _lastApplyTime < mDelayTime)
            return;
        Apply();
        _lastApplyTime = Time.CurrentTime;
    }

    private void Apply()
    {
        _renderer ??= GetComponent<Renderer>();
        if (_renderer?.SharedMaterial is { } material)
            material.RenderQueue = renderQueue;
        if (runOnlyOnce && Application.IsPlaying)
            Enabled = false;
    }
}
