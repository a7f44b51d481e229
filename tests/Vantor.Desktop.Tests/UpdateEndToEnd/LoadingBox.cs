namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>Where the loading screen's box puts its buttons in the 1280x720 window.</summary>
internal static class LoadingBox
{
    public const int OkX = 410, OkY = 471;

    public const int CancelX = 870, CancelY = 471;
}
