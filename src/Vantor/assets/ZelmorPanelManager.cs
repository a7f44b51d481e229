namespace Vantor;

/// <summary>Builds game panels from asset bundles; registered at start-up as "ZelmorPanelManager". Its operations come with the panel stage.</summary>
public sealed class ZelmorPanelManager : Manager
{
    /// <summary>The progress shown while a panel is built, 0 to 1; the loading screen's bar follows it in panel mode.</summary>
    public float panelProgress;
}
