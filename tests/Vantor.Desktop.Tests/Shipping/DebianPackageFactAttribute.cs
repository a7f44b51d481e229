namespace Vantor.Desktop.Tests.Shipping;

/// <summary>A test that builds or unpacks a Debian package; skipped with the reason when dpkg-deb is not on the PATH.</summary>
public sealed class DebianPackageFactAttribute : FactAttribute
{
    public DebianPackageFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(folder => File.Exists(Path.Combine(folder, "dpkg-deb"))))
            Skip = "dpkg-deb is not on the PATH (Debian package dpkg): the Debian package cannot be built or unpacked.";
    }
}
