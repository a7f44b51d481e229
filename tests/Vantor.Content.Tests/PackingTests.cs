using Vantor.Pack;

namespace Vantor.Content.Tests;

/// <summary>The content folder builds into a content tree the way the demo and the packer build it.</summary>
public sealed class PackingTests : IDisposable
{
    private readonly TempFolder _output = new("vantor-content-test-");

    [Fact]
    public void The_hall_and_both_games_pack_without_errors()
    {
        var key = DeploymentSettings.Parse(File.ReadAllText(DeploymentFile()), "the desktop deployment").WavCode;

        // The packer keeps its version record beside the root, so the root is a folder below the test's own.
        var root = _output.Combine("content");
        var packages = ContentTreeBuilder.Build(SampleContent.Folder, root, key, "ThemeA", SilentProgress.Instance);

        Assert.Equal(["hall (theme ThemeA)", "game 1", "game 2"], packages.Select(p => p.Kind.Describe()));
        Assert.True(File.Exists(Path.Combine(root, "Android/ThemeA/lua/lua64/Logic/LuaStart.luac")));
        Assert.True(File.Exists(Path.Combine(root, "Android/Game_1/lua/lua64/Type1/CardGame.luac")));
        Assert.True(File.Exists(Path.Combine(root, "Android/Game_2/Frabels/DiceTable.vexal3d")));
    }

    private static string DeploymentFile() =>
        Path.Combine(SampleContent.Folder, "../src/Vantor.Desktop/Resources/Deployment.json");

    public void Dispose() => _output.Dispose();
}
