namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>Tests that click into an app window through the X server: they run apart from every other test, so no other window lies where they click.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PointerInputCollection
{
    public const string Name = "pointer input";
}
