using System.Security.Cryptography;
using System.Text;

namespace Vexal;

/// <summary>
/// A stable identifier for this device that does not reveal the machine id: a keyed SHA-256 of it.
/// Without a machine id, a random identifier is made once and kept in the data folder.
/// </summary>
internal static class DeviceId
{
    public static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public const string FallbackFileName = "device-id";

    private static readonly byte[] s_salt = Encoding.UTF8.GetBytes("Vexal.SystemInfo.DeviceUniqueIdentifier/1");

    public static string Derive(IEnumerable<string> machineIdFiles, string dataFolder)
    {
        var machineId = machineIdFiles.Select(HostFacts.ReadFirstLine).FirstOrDefault(id => !string.IsNullOrEmpty(id));
        return machineId is null ? LoadOrCreateRandom(dataFolder) : FromMachineId(machineId);
    }

    private static string FromMachineId(string machineId) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(s_salt, Encoding.UTF8.GetBytes(machineId)));

    private static string LoadOrCreateRandom(string dataFolder)
    {
        var file = Path.Combine(dataFolder, FallbackFileName);
        var kept = HostFacts.ReadFirstLine(file);
        if (kept is { Length: 64 } && kept.All(char.IsAsciiHexDigitLower))
            return kept;
        var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(dataFolder);
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, made + "\n");
        File.Move(temporary, file, overwrite: true);
        return made;
    }
}
