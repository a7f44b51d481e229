using System.Runtime.InteropServices;

namespace Vexal;

/// <summary>Facts about the device: model and name, a stable identifier, processor, memory, graphics device and operating system.</summary>
public static class SystemInfo
{
    private static readonly Lazy<string> s_deviceModel = new(() =>
    {
        var vendor = HostFacts.ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        var product = HostFacts.ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        var model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrEmpty(s)));
        return model.Length > 0 ? model : CpuModel() ?? "PC";
    });

    private static string? CpuModel() => HostFacts.ReadField("/proc/cpuinfo", "model name", ':') is { Length: > 0 } model ? model : null;

    private static readonly Lazy<string> s_processorType = new(() => CpuModel() ?? RuntimeInformation.ProcessArchitecture.ToString());

    private static readonly Lazy<int> s_memoryMegabytes = new(() =>
    {
        var total = HostFacts.ReadField("/proc/meminfo", "MemTotal", ':');
        if (total is not null && long.TryParse(total.Split(' ')[0], out var kilobytes))
            return (int)(kilobytes / 1024);
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    });

    private static readonly Lazy<string> s_operatingSystem = new(() =>
    {
        var distribution = HostFacts.ReadField("/etc/os-release", "PRETTY_NAME", '=') ?? "";
        var bits = Environment.Is64BitOperatingSystem ? "64bit" : "32bit";
        return $"Linux {Environment.OSVersion.Version} {distribution} {bits}".Replace("  ", " ");
    });

    /// <summary>The maker and model of the computer; the processor's model when the firmware does not tell; "PC" when neither does.</summary>
    public static string DeviceModel => s_deviceModel.Value;

    /// <summary>The host name.</summary>
    public static string DeviceName => Environment.MachineName;

    /// <summary>
    /// 64 hex digits that stay the same for this device across runs, derived from the machine id
    /// without revealing it; with no machine id, a random value kept in the persistent data folder.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            Engine.Require();
            return DeviceId.Derive(DeviceId.MachineIdFiles, Application.PersistentDataPath);
        }
    }

    public static string ProcessorType => s_processorType.Value;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Installed memory in megabytes.</summary>
    public static int SystemMemorySize => s_memoryMegabytes.Value;

    public static string GraphicsDeviceName => Graphics.DeviceName;

    public static int GraphicsDeviceId => Graphics.DeviceId;

    public static string GraphicsDeviceVendor => Graphics.VendorName;

    public static int GraphicsDeviceVendorId => Graphics.VendorId;

    public static string GraphicsDeviceVersion => Graphics.Version;

    /// <summary>Kernel version, distribution and word size, e.g. "Linux 6.1.0 Debian GNU/Linux 12 (bookworm) 64bit".</summary>
    public static string OperatingSystem => s_operatingSystem.Value;

    private static GraphicsDeviceInfo Graphics => Engine.Require().Backend.Graphics;
}
