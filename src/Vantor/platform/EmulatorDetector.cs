/*
 * Passes one HostSigns through five readers, each adding points and evidence to the same
 * Detection, and judges only after the last has run. Text signs are matched against marker lists
 * in Detection.AddValue, yes/no signs go through AddTruthy, and marker files and display-card
 * signs add their points directly. The readers of machine names, virtualisation markers and card
 * ids turn I/O and access errors into log warnings, so an unreadable sign lowers the evidence
 * instead of stopping the check.
 */
using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>
/// Decides whether the app runs in a virtual machine (or a container), from the host's own signs: the
/// DMI names of maker, model, board and firmware, the processor, the hypervisor flag and
/// /sys/hypervisor, the container and guest-device markers, and the display card's ids and name.
/// Each sign is scored; a strong sign or a score above 2 is a yes. One log line lists the evidence.
/// Nothing is cached: each call reads the signs again.
/// </summary>
public static class EmulatorDetector
{
    /// <summary>
    /// AddValue lower-cases the value and takes the first entry here that it contains, so entries
    /// must be lower case and one value scores for one marker at most.
    /// </summary>
    public static readonly string[] EmulatorMarkers =
    [
        "ldplayer", "leidian", "generic", "sdk_gphone", "sdk_phone", "emulator", "simulator", "qemu", "goldfish", "ranchu",
        "vbox", "virtualbox", "vbox86", "nox", "ttvm", "bluestacks", "memu", "genymotion", "droid4x", "android_x86", "aosp_x86", "sdk_x86",
    ];

    /// <summary>
    /// Each of these must also stand in EmulatorMarkers, because AddValue searches that list first
    /// and only then asks whether the hit is strong.
    /// </summary>
    private static readonly string[] StrongMarkers = ["ldplayer", "leidian", "android_x86", "aosp_x86"];

    /// <summary>
    /// Compared with the lower-cased device name, so entries must be lower case.
    /// </summary>
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "swiftshader", "virgl", "goldfish", "emulator"];

    /// <summary>
    /// Static, so the warning in Property appears once per process, however many reads or checks
    /// fail.
    /// </summary>
    private static bool systemPropertyWarningLogged;

    public static bool IsEmulator() => IsEmulator(HostSigns.Current);

    public static bool IsEmulator(HostSigns signs)
    {
        // A new Detection for each call keeps points from an earlier check out of this one.
        var detection = new Detection();
        ReadMachineNames(signs, detection);
        ReadVirtualisationMarkers(signs, detection);
        ReadMarkerFiles(signs, detection);
        ReadGraphicsIds(signs, detection);
        ReadGraphicsName(signs, detection);
        // One ordinary marker (3) is enough. A zero card id (2) alone is not, but together with a
        // plain "x86" value (1) it makes 3 and a yes.
        bool result = detection.Strong || detection.Score > 2;
        var evidence = detection.Evidence.Count > 0 ? string.Join(";", detection.Evidence) : "none";
        Debug.Log("[EmuDetect] result=" + (result ? "True" : "False") + ", score=" + detection.Score.ToString(CultureInfo.InvariantCulture) + ", evidence=" + evidence);
        return result;
    }

    private static void ReadMachineNames(HostSigns signs, Detection detection)
    {
        // One try covers the loop and both names: the first unreadable field skips the rest, while
        // points already added stay.
        try
        {
            foreach (var field in HostSigns.DmiFields)
                detection.AddValue("DMI." + field, signs.Dmi(field));
            detection.AddValue("SystemInfo.deviceName", signs.DeviceName);
            detection.AddValue("SystemInfo.processorType", signs.ProcessorType);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[EmuDetect] 读取 Build 信息失败: " + e.Message);
        }
    }

    /// <summary>What systemd-detect-virt reads besides DMI: the hypervisor flag and /sys/hypervisor (strong), the hypervisor type and the container manager's name.</summary>
    private static void ReadVirtualisationMarkers(HostSigns signs, Detection detection)
    {
        // The read is passed as a lambda so that it runs inside Property's try; read as a plain
        // argument, its exception would escape.
        detection.AddTruthy("cpu.hypervisor", Property(() => signs.HypervisorFlag ? "1" : ""));
        // A type that is present counts as strong whatever it says; its text is matched separately
        // in the next step.
        detection.AddTruthy("sys.hypervisor", Property(() => signs.HypervisorType.Length > 0 ? "1" : ""));
        // "xen", for example, contains no marker and adds nothing here, having already scored 10
        // through sys.hypervisor.
        detection.AddValue("hypervisor.type", Property(() => signs.HypervisorType));
        detection.AddValue("container", Property(() => signs.ContainerManager));
    }

    /// <summary>
    /// Turns a failed read into an empty string, which neither AddTruthy nor AddValue scores.
    /// </summary>
    private static string Property(Func<string> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!systemPropertyWarningLogged)
            {
                systemPropertyWarningLogged = true;
                Debug.LogWarning("[EmuDetect] 读取 Android 系统属性失败，改用 Build/GPU/文件特征: " + e.Message);
            }
            return "";
        }
    }

    private static void ReadMarkerFiles(HostSigns signs, Detection detection)
    {
        // The 4 points are added once however many files exist, though each is listed as evidence.
        // As 4 is above 2, a single file decides the result.
        bool any = false;
        foreach (var path in HostSigns.MarkerFiles.Where(signs.Exists))
        {
            detection.Evidence.Add("FILE=" + path);
            any = true;
        }
        if (any)
            detection.Score += 4;
    }

    private static void ReadGraphicsIds(HostSigns signs, Detection detection)
    {
        try
        {
            var (deviceId, vendorId) = signs.GraphicsIds();
            Debug.Log("[EmuDetect] GPU IDs: device=" + deviceId.ToString(CultureInfo.InvariantCulture) + ", vendor=" + vendorId.ToString(CultureInfo.InvariantCulture));
            // GraphicsIds gives (0, 0) when it finds no card, and a single id is 0 when its file
            // is absent or not hexadecimal. Either case adds 2, which needs another sign to reach
            // a yes.
            if (deviceId == 0 || vendorId == 0)
            {
                detection.Score += 2;
                detection.Evidence.Add("GPU_ID_ZERO");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[EmuDetect] 读取 GPU ID 失败: " + e.Message);
        }
    }

    private static void ReadGraphicsName(HostSigns signs, Detection detection)
    {
        string name;
        try
        {
            // The name comes from the engine and throws InvalidOperationException when none runs;
            // the sign is then left out rather than scored.
            name = signs.GraphicsDeviceName.ToLowerInvariant();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        // Any match adds 2 once, even if the name contains several entries.
        if (SoftwareRenderers.Any(name.Contains))
        {
            detection.Score += 2;
            detection.Evidence.Add("GPU=" + name);
        }
    }

    private sealed class Detection
    {
        public int Score;
        public bool Strong;
        public readonly List<string> Evidence = [];

        /// <summary>
        /// Scores a text by its best-placed rule: a strong marker 8, another marker 3, a bare "x86"
        /// 1. "QEMU Virtual CPU" gets 3 through "qemu", and "x86_64" gets 1. Empty or unmatched
        /// values return before the evidence line, so the log lists only what scored.
        /// </summary>
        public void AddValue(string source, string? value)
        {
            if (string.IsNullOrEmpty(value))
                return;
            var lower = value.ToLowerInvariant();
            var marker = EmulatorMarkers.FirstOrDefault(lower.Contains);
            if (marker is not null && StrongMarkers.Contains(marker))
            {
                Score += 8;
                Strong = true;
            }
            else if (marker is not null)
                Score += 3;
            else if (lower.Contains("x86"))
                Score += 1;
            else
                return;
            Evidence.Add(source + "=" + value);
        }

        /// <summary>
        /// Accepts "1", or "true" and "yes" in any case; anything else, including an empty string,
        /// adds nothing. A hit settles the result through Strong, whatever the score.
        /// </summary>
        public void AddTruthy(string key, string value)
        {
            bool truthy = value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase) || value.Equals("yes", StringComparison.OrdinalIgnoreCase);
            if (!truthy)
                return;
            Score += 10;
            Strong = true;
            Evidence.Add(key + "=" + value);
        }
    }
}
