namespace Vantor.DevServer.Accounts;

/// <summary>What a guest login accepts as a device id.</summary>
public static class DeviceIds
{
    public const int MaxLength = 128;

    /// <summary>Why <paramref name="deviceId"/> cannot name a device, or null when it can.</summary>
    public static string? Problem(string? deviceId)
    {
        if (string.IsNullOrWhiteSpace(deviceId))
            return "give a non-empty \"deviceId\"";
        if (deviceId.Length > MaxLength)
            return $"give a \"deviceId\" of at most {MaxLength} characters";
        if (deviceId.Any(char.IsControl))
            return "give a \"deviceId\" without control characters";
        return null;
    }
}
