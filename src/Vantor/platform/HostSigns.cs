using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>
/// The signs of a virtual machine or container that a Linux host shows in its system files, read below
/// a root folder ("/" for the running host, a fixture folder in tests). Absent files read as empty.
/// </summary>
public sealed class HostSigns
{
    /// <summary>DMI fields (below sys/class/dmi/id/) that name the machine's maker, model, board and firmware.</summary>
    public static readonly string[] DmiFields =
        ["sys_vendor", "product_name", "product_version", "product_family", "board_vendor", "board_name", "bios_vendor", "bios_version", "chassis_vendor"];

    /// <summary>Files whose presence marks a container or a hypervisor's guest devices.</summary>
    public static readonly string[] MarkerFiles =
        ["/.dockerenv", "/run/.containerenv", "/run/systemd/container", "/proc/xen", "/dev/vboxguest", "/dev/vboxuser"];

    private readonly string _root;
    private readonly Func<string> _graphicsDeviceName;

    public HostSigns(string root, string deviceName, Func<string> graphicsDeviceName)
    {
        _root = root;
        DeviceName = deviceName;
        _graphicsDeviceName = graphicsDeviceName;
    }

    /// <summary>The running host, with the engine's graphics device name.</summary>
    public static HostSigns Current => new("/", Environment.MachineName, () => SystemInfo.GraphicsDeviceName);

    public string DeviceName { get; }

    /// <exception cref="InvalidOperationException">No engine runs to name the graphics device.</exception>
    public string GraphicsDeviceName => _graphicsDeviceName();

    public string Dmi(string field) => ReadText("/sys/class/dmi/id/" + field);

    /// <summary>The processor's model name from /proc/cpuinfo.</summary>
    public string ProcessorType => CpuInfoField("model name");

    /// <summary>Whether the processor reports the "hypervisor" flag, which hypervisors set for their guests.</summary>
    public bool HypervisorFlag => CpuInfoField("flags").Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("hypervisor");

    /// <summary>The hypervisor's type from /sys/hypervisor/type (e.g. "xen"), empty when none is exposed.</summary>
    public string HypervisorType => ReadText("/sys/hypervisor/type");

    /// <summary>The container manager's name that systemd leaves in /run/systemd/container.</summary>
    public string ContainerManager => ReadText("/run/systemd/container");

    public bool Exists(string path)
    {
        var full = Full(path);
        return File.Exists(full) || Directory.Exists(full);
    }

    /// <summary>PCI device and vendor ids of the first display card below /sys/class/drm; (0, 0) when there is none.</summary>
    /// <exception cref="IOException">The card's folder cannot be listed.</exception>
    public (int DeviceId, int VendorId) GraphicsIds()
    {
        var drm = Full("/sys/class/drm");
        if (!Directory.Exists(drm))
            return (0, 0);
        foreach (var card in Directory.GetDirectories(drm, "card*").Order(StringComparer.Ordinal))
        {
            var device = Path.Combine(card, "device");
            int deviceId = HexId(Path.Combine(device, "device")), vendorId = HexId(Path.Combine(device, "vendor"));
            if (deviceId != 0 || vendorId != 0)
                return (deviceId, vendorId);
        }
        return (0, 0);
    }

    /// <summary>The first line of the file, trimmed; empty when it does not exist.</summary>
    /// <exception cref="IOException">The file exists and cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public string ReadText(string path)
    {
        var full = Full(path);
        if (!File.Exists(full))
            return "";
        using var reader = new StreamReader(full);
        return reader.ReadLine()?.Trim() ?? "";
    }

    private string CpuInfoField(string name)
    {
        var full = Full("/proc/cpuinfo");
        if (!File.Exists(full))
            return "";
        foreach (var line in File.ReadLines(full))
        {
            int at = line.IndexOf(':');
            if (at > 0 && line[..at].Trim() == name)
                return line[(at + 1)..].Trim();
        }
        return "";
    }

    private static int HexId(string path)
    {
        if (!File.Exists(path))
            return 0;
        var text = File.ReadAllText(path).Trim();
        if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            text = text[2..];
        return int.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    private string Full(string path) => Path.Join(_root, path);
}
