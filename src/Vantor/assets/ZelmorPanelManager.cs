namespace Vantor;

/// <summary>Builds game panels from asset bundles; registered at start-up as "ZelmorPanelManager". Its operations come with the panel stage.</summary>
public sealed class ZelmorPanelManager : Manager;
