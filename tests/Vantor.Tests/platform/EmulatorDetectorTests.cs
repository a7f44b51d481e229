/*
 * Builds a fake host file tree under the test root and runs EmulatorDetector on it, with the
 * device and renderer names supplied directly. Signs found in the files and the renderer name add
 * points, and the summary log line gives the verdict, the score and the evidence. Most cases start
 * from PhysicalPc, which scores 0, and change one thing, so the score belongs to that change.
 * Across these cases a score of 2 still means a physical machine and 3 means an emulator.
 */
namespace Vantor.Tests.platform;

/// <summary>Fake host folders (DMI files, cpuinfo, display cards, marker files) read through the detector.</summary>
public sealed class EmulatorDetectorTests : ShellTest
{
    private const string PhysicalGpu = "Mesa Intel(R) UHD Graphics 630 (CFL GT2)";

    private string HostRoot => Path.Combine(Root, "host");

    /// <summary>
    /// Path.Join is needed because the paths start with a slash; Path.Combine would drop "host" and
    /// keep the absolute path.
    /// </summary>
    private void HostFile(string path, string text) => WriteFile(Path.Join("host", path), System.Text.Encoding.UTF8.GetBytes(text + "\n"));

    /// <summary>A plain PC: a named board and an Intel display card, no hypervisor.</summary>
    private void PhysicalPc()
    {
        HostFile("/sys/class/dmi/id/sys_vendor", "Dell Inc.");
        HostFile("/sys/class/dmi/id/product_name", "OptiPlex 7070");
        HostFile("/sys/class/drm/card0/device/vendor", "0x8086");
        HostFile("/sys/class/drm/card0/device/device", "0x3e92");
        HostFile("/proc/cpuinfo", "processor\t: 0\nmodel name\t: Intel(R) Core(TM) i7-9700 CPU @ 3.00GHz\nflags\t\t: fpu vme sse2 avx2");
    }

    /// <summary>
    /// The renderer name is passed as a function, while the device name is a plain value.
    /// </summary>
    private bool Detect(string gpu = PhysicalGpu, string deviceName = "office-pc") =>
        EmulatorDetector.IsEmulator(new HostSigns(HostRoot, deviceName, () => gpu));

    /// <summary>
    /// Takes the last result because some tests run the detection more than once.
    /// </summary>
    private string ResultLine => Log.Last(l => l.StartsWith("[EmuDetect] result=", StringComparison.Ordinal));

    [Fact]
    public void A_physical_pc_has_no_evidence()
    {
        PhysicalPc();
        Assert.False(Detect());
        Assert.Equal("[EmuDetect] result=False, score=0, evidence=none", ResultLine);
        // The hex ids from the card files are logged in decimal: 0x3e92 is 16018 and 0x8086 is
        // 32902.
        Assert.Contains("[EmuDetect] GPU IDs: device=16018, vendor=32902", Log);
    }

    /// <summary>
    /// Weights depend on the marker: 1 for a board that merely says X86, 3 for generic_x86,
    /// VirtualBox or QEMU, 8 for LDPlayer, 10 for a hypervisor entry. A container file scores 4 for
    /// existing, and "memu" in its text adds 3, which makes 7.
    /// </summary>
    [Theory]
    [InlineData("/sys/class/dmi/id/product_name", "generic_x86", "True, score=3, evidence=DMI.product_name=generic_x86")]
    [InlineData("/sys/class/dmi/id/board_name", "LDPlayer", "True, score=8, evidence=DMI.board_name=LDPlayer")]
    [InlineData("/sys/class/dmi/id/product_name", "VirtualBox", "True, score=3, evidence=DMI.product_name=VirtualBox")]
    [InlineData("/sys/class/dmi/id/bios_version", "rel-1.16.0-prebuilt.qemu.org", "True, score=3, evidence=DMI.bios_version=rel-1.16.0-prebuilt.qemu.org")]
    [InlineData("/sys/class/dmi/id/board_name", "X86 Board", "False, score=1, evidence=DMI.board_name=X86 Board")]
    [InlineData("/sys/hypervisor/type", "xen", "True, score=10, evidence=sys.hypervisor=1")]
    [InlineData("/run/systemd/container", "docker", "True, score=4, evidence=FILE=/run/systemd/container")]
    [InlineData("/.dockerenv", "", "True, score=4, evidence=FILE=/.dockerenv")]
    [InlineData("/run/systemd/container", "lxc-memu", "True, score=7, evidence=container=lxc-memu;FILE=/run/systemd/container")]
    public void One_sign_on_a_physical_pc_scores_by_its_marker(string path, string content, string expected)
    {
        PhysicalPc();
        // For a path that PhysicalPc already wrote, such as product_name, this replaces the
        // ordinary value; the other paths are new.
        HostFile(path, content);
        bool result = Detect();
        Assert.Equal("[EmuDetect] result=" + expected, ResultLine);
        Assert.Equal(expected.StartsWith("True", StringComparison.Ordinal), result);
    }

    [Fact]
    public void The_hypervisor_flag_alone_is_strong()
    {
        PhysicalPc();
        // Replaces the whole cpuinfo. The "hypervisor" word among the flags gives 10 points; the
        // processor name adds none.
        HostFile("/proc/cpuinfo", "model name\t: Intel Xeon Processor (Icelake)\nflags\t\t: fpu sse2 hypervisor avx512f");
        Assert.True(Detect());
        Assert.Equal("[EmuDetect] result=True, score=10, evidence=cpu.hypervisor=1", ResultLine);
    }

    [Fact]
    public void No_display_card_scores_two_and_one_more_marker_makes_it_a_virtual_machine()
    {
        PhysicalPc();
        // Without the card folder both ids read as 0, which gives 2 points and stays just below
        // the limit.
        Directory.Delete(Path.Join(HostRoot, "/sys/class/drm"), recursive: true);
        Assert.False(Detect());
        Assert.Equal("[EmuDetect] result=False, score=2, evidence=GPU_ID_ZERO", ResultLine);
        Assert.Contains("[EmuDetect] GPU IDs: device=0, vendor=0", Log);

        // The QEMU processor name adds 3 to the 2 for the missing card; 5 crosses the limit.
        HostFile("/proc/cpuinfo", "model name\t: QEMU Virtual CPU version 2.5+");
        Assert.True(Detect());
        Assert.Equal("[EmuDetect] result=True, score=5, evidence=SystemInfo.processorType=QEMU Virtual CPU version 2.5+;GPU_ID_ZERO", ResultLine);
    }

    /// <summary>
    /// A renderer name is listed as evidence in lower case. The real display card from PhysicalPc
    /// is still present, so the 2 points come from the name alone.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "False, score=2, evidence=GPU=llvmpipe (llvm 15.0.6, 256 bits)")]
    [InlineData("virgl (Virtio-GPU)", "False, score=2, evidence=GPU=virgl (virtio-gpu)")]
    [InlineData("Google SwiftShader", "False, score=2, evidence=GPU=google swiftshader")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "False, score=0, evidence=none")]
    public void A_software_renderer_scores_two(string gpu, string expected)
    {
        PhysicalPc();
        Detect(gpu);
        Assert.Equal("[EmuDetect] result=" + expected, ResultLine);
    }

    [Fact]
    public void A_typical_virtual_machine_lists_all_its_evidence_in_order()
    {
        // PhysicalPc isn't used here, so there is no display card either. The product name gives
        // 3, the hypervisor flag 10, and the missing card and the renderer 2 each; the remaining 7
        // of the 24 come from the board name and the device file. The vendor name is not listed as
        // evidence.
        HostFile("/sys/class/dmi/id/sys_vendor", "innotek GmbH");
        HostFile("/sys/class/dmi/id/product_name", "VirtualBox");
        HostFile("/sys/class/dmi/id/board_name", "VirtualBox");
        HostFile("/proc/cpuinfo", "model name\t: AMD Ryzen 7 5800X\nflags\t\t: fpu hypervisor");
        HostFile("/dev/vboxguest", "");
        Assert.True(Detect("llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Equal(
            "[EmuDetect] result=True, score=24, evidence=DMI.product_name=VirtualBox;DMI.board_name=VirtualBox;cpu.hypervisor=1;FILE=/dev/vboxguest;GPU_ID_ZERO;GPU=llvmpipe (llvm 15.0.6, 256 bits)",
            ResultLine);
    }

    [Fact]
    public void An_unreadable_virtualisation_marker_warns_once_per_run_and_counts_nothing()
    {
        PhysicalPc();
        var link = Path.Join(HostRoot, "/run/systemd/container");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // A link that points to itself exists but fails when read. Its presence still scores 4,
        // while its text can't be checked for further markers.
        File.CreateSymbolicLink(link, link);
        Detect();
        Detect();
        // Two detections ran, yet the warning appears once.
        Assert.Single(Log, l => l.StartsWith("[EmuDetect] 读取 Android 系统属性失败，改用 Build/GPU/文件特征: ", StringComparison.Ordinal));
        Assert.Equal("[EmuDetect] result=True, score=4, evidence=FILE=/run/systemd/container", ResultLine);
    }

    [Fact]
    public void Each_read_through_app_const_runs_a_new_detection_of_the_running_host()
    {
        // This reads the real machine, whose verdict isn't known beforehand. The test therefore
        // compares the two answers with each other and with their log lines, and counts two lines
        // to show that the result isn't cached.
        var answers = new[] { AppConst.IsEmulator, AppConst.IsEmulator };
        var lines = Log.Where(l => l.StartsWith("[EmuDetect] result=", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("[EmuDetect] result=" + (answers[0] ? "True" : "False") + ",", l));
        Assert.Equal(answers[0], answers[1]);
    }
}
