namespace Vexal;

/// <summary>
/// A behaviour with an immediate-mode GUI step: <see cref="OnGUI"/> runs once a frame in the GUI pass,
/// after the cameras and the UI, and draws with <see cref="Gui"/> over everything else.
/// Types that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base.
/// </summary>
public abstract class GuiBehaviour : Behaviour
{
    protected abstract void OnGUI();

    internal void RunGui() => OnGUI();

    protected override void OnEnable() => Engine.Require().Rendering.Add(this);

    protected override void OnDisable() => Engine.Current?.Rendering.Remove(this);
}
