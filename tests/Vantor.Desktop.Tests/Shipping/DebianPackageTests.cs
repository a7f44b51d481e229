/*
 * Builds the Debian package with the repository's script, unpacks it into a temporary folder and
 * starts the app from there. The steps depend on each other: the one .deb found in dist is
 * unpacked, its files and declared dependencies are checked, and then its wrapper runs headless
 * for 30 frames.
 */
namespace Vantor.Desktop.Tests.Shipping;

[Collection(PublishingCollection.Name)]
public sealed class DebianPackageTests : IDisposable
{
    private readonly TempFolder _folder = new("vantor-deb-test-");

    [DebianPackageFact]
    public void The_package_unpacked_into_a_scratch_root_runs_its_vantor_without_dotnet()
    {
        var dist = _folder.Combine("dist");
        var root = _folder.Combine("root");
        var (built, buildOutput) = ShippedFolder.Run("bash", ["scripts/package-deb.sh", dist]);
        Assert.True(built == 0, buildOutput);
        var deb = Assert.Single(Directory.GetFiles(dist, "*.deb"));
        // Extracting with -x neither installs the package nor runs its maintainer scripts, so the
        // system stays untouched.
        var (unpacked, unpackOutput) = ShippedFolder.Run("dpkg-deb", ["-x", deb, root]);
        Assert.True(unpacked == 0, unpackOutput);

        foreach (var file in (string[])["usr/bin/vantor", "usr/share/applications/vantor.desktop", "usr/share/icons/hicolor/256x256/apps/vantor.png",
                     "opt/vantor/vantor", "opt/vantor/libcoreclr.so", "opt/vantor/vantor-webview", "opt/vantor/Resources/Deployment.json"])
            Assert.True(File.Exists(Path.Combine(root, file)), $"the package holds no {file}");
        Assert.Empty(ShippedFolder.DevelopmentFiles(Path.Combine(root, "opt", "vantor")));
        var (_, depends) = ShippedFolder.Run("dpkg-deb", ["-f", deb, "Depends"]);
        // Entries are compared whole, so a dependency written with a version condition would not
        // match its bare name.
        var needed = depends.Split(',', StringSplitOptions.TrimEntries);
        Assert.All((string[])["libluajit-5.1-2", "lua-cjson", "libfribidi0", "fonts-noto-core", "libx11-6", "libgl1", "libwebkit2gtk-4.1-0", "libicu72"],
            package => Assert.Contains(package, needed));

        // Self-contained: it runs with a PATH that holds only what the wrapper uses, no dotnet.
        var tools = Directory.CreateDirectory(_folder.Combine("tools")).FullName;
        // With just these links on the PATH, a wrapper that starts to use another tool fails here
        // until that tool is added.
        foreach (var tool in (string[])["sh", "dirname", "readlink"])
            File.CreateSymbolicLink(Path.Combine(tools, tool), Path.Combine("/usr/bin", tool));
        var (exit, output) = ShippedFolder.Run(Path.Combine(root, "usr", "bin", "vantor"), ["--headless", "--frames", "30", "--data-dir", _folder.Combine("data")],
            new Dictionary<string, string> { ["PATH"] = tools, ["DOTNET_ROOT"] = "" }, timeoutSeconds: 60);
        Assert.True(exit == 0, output);
        Assert.Contains("Vantor 1.0.0 started", output);
        // Together with exit code 0 this shows that the app ran all its frames and shut down in
        // order, not merely that it started.
        Assert.Contains("Application quit in order after 30 frames.", output);
    }

    public void Dispose() => _folder.Dispose();
}
