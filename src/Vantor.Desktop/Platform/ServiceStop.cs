namespace Vantor.Desktop.Platform;

/// <summary>How long disposing a desktop service waits for its thread, whose every wait and request ends with the stop signal.</summary>
internal static class ServiceStop
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
}
