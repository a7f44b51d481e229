/*
 * Checks what SystemInfo reports about the host, and how DeviceId derives the device identifier.
 * Derive takes a list of candidate machine ID files and a data folder: a usable machine ID decides
 * the result alone, and otherwise a random ID is created and kept in the folder. The tests call
 * Derive with files of their own, so they do not depend on the host's real ID.
 */
namespace Vexal.Tests.Platform;

public sealed class SystemInfoTests : EngineTest
{
    /// <summary>
    /// The first candidate that exists on this host, or an empty path, which makes the test below
    /// skip its comparisons with the real machine ID.
    /// </summary>
    private static readonly string s_machineIdPath = DeviceId.MachineIdFiles.FirstOrDefault(File.Exists) ?? "";

    [Fact]
    public void The_DeviceId_is_stable_hex_and_hides_the_machine_ID()
    {
        var id = SystemInfo.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal(id, SystemInfo.DeviceUniqueIdentifier);
        if (s_machineIdPath.Length > 0)
        {
            var machineId = File.ReadAllText(s_machineIdPath).Trim();
            Assert.DoesNotContain(machineId, id);
            // A bare SHA-256 of the machine ID would let anyone who knows that ID recognise it, so
            // the identifier must differ from that too. The hex is decoded so that bytes are
            // compared with bytes.
            Assert.NotEqual(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(machineId)), Convert.FromHexString(id));
        }
    }

    [Fact]
    public void Machine_IDs_map_to_distinct_IDs_that_do_not_depend_on_the_data_folder()
    {
        var first = WriteMachineId("a", "4c8e3a1f0b2d4e6f8a9b0c1d2e3f4a5b");
        // Differs from the first ID in the last digit alone.
        var second = WriteMachineId("b", "4c8e3a1f0b2d4e6f8a9b0c1d2e3f4a5c");

        var id = DeviceId.Derive([first], Path.Combine(DataDir, "one"));

        Assert.Equal(id, DeviceId.Derive([first], Path.Combine(DataDir, "two")));
        Assert.NotEqual(id, DeviceId.Derive([second], Path.Combine(DataDir, "one")));
        Assert.DoesNotContain("4c8e3a1f0b2d4e6f8a9b0c1d2e3f4a5b", id);
        // With a machine ID at hand, no fallback file may be written.
        Assert.False(File.Exists(Path.Combine(DataDir, "one", DeviceId.FallbackFileName)));
    }

    [Fact]
    public void Without_a_machine_ID_a_random_ID_is_kept_in_the_data_folder()
    {
        var missing = Path.Combine(DataDir, "no-machine-id");
        // The helper adds a line break, so this file exists but holds nothing except whitespace.
        // It has to count as missing.
        var empty = WriteMachineId("empty", "");
        var folder = Path.Combine(DataDir, "kept");

        var id = DeviceId.Derive([missing, empty], folder);

        Assert.Matches("^[0-9a-f]{64}$", id);
        // The same ID can come back only from the file kept in the folder, as there is no machine
        // ID to derive it from.
        Assert.Equal(id, DeviceId.Derive([missing], folder));
        Assert.True(File.Exists(Path.Combine(folder, DeviceId.FallbackFileName)));
        Assert.NotEqual(id, DeviceId.Derive([missing], Path.Combine(DataDir, "elsewhere")));
    }

    [Fact]
    public void Host_and_graphics_facts_are_filled_in()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.DeviceModel));
        Assert.Equal(Environment.MachineName, SystemInfo.DeviceName);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.ProcessorType));
        Assert.InRange(SystemInfo.SystemMemorySize, 64, int.MaxValue);
        // These two checks pass on 64-bit Linux and fail on other systems.
        Assert.StartsWith("Linux ", SystemInfo.OperatingSystem);
        Assert.EndsWith("64bit", SystemInfo.OperatingSystem);
        var graphics = Engine.Backend.Graphics;
        Assert.Equal((graphics.DeviceName, graphics.DeviceId, graphics.VendorName, graphics.VendorId, graphics.Version),
            (SystemInfo.GraphicsDeviceName, SystemInfo.GraphicsDeviceId, SystemInfo.GraphicsDeviceVendor, SystemInfo.GraphicsDeviceVendorId, SystemInfo.GraphicsDeviceVersion));
    }

    private string WriteMachineId(string name, string content)
    {
        var path = Path.Combine(DataDir, $"machine-id-{name}");
        File.WriteAllText(path, content + "\n");
        return path;
    }
}
