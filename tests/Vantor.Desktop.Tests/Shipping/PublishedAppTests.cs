/*
 * Publishes the app into a temporary folder and checks that no development tool or private key is
 * in it. A second test runs the same search where such files do exist, so an empty result means
 * something.
 */
namespace Vantor.Desktop.Tests.Shipping;

[Collection(PublishingCollection.Name)]
public sealed class PublishedAppTests : IDisposable
{
    private readonly TempFolder _folder = new("vantor-publish-test-");

    [Fact]
    public void The_published_app_holds_no_development_server_packer_or_private_key()
    {
        // With --no-build, a Release build must already exist.
        var (exit, output) = ShippedFolder.Run("dotnet", ["publish", "src/Vantor.Desktop/Vantor.Desktop.csproj", "-c", "Release", "--no-build", "-nologo", "-o", _folder.Path]);
        Assert.True(exit == 0, output);
        // Checked first, since an empty folder would also pass the search below.
        Assert.True(File.Exists(_folder.Combine("vantor.dll")), "the publish wrote no vantor.dll:\n" + output);
        Assert.True(File.Exists(_folder.Combine("Resources", "Deployment.json")), "the publish wrote no deployment settings:\n" + output);

        Assert.Empty(ShippedFolder.DevelopmentFiles(_folder.Path));
    }

    [Fact]
    public void A_folder_with_the_demo_beside_the_app_is_seen_to_hold_the_development_tools()
    {
        var found = ShippedFolder.DevelopmentFiles(AppContext.BaseDirectory); // the tests run the demo from here

        // Each entry is a relative path followed by the reason, hence the prefix match.
        Assert.Contains(found, f => f.StartsWith("devserver-settings.json", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("Vantor.DevServer.dll", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("vantor-pack.dll", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Dispose();
}
