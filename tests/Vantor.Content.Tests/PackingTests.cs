using Vantor.Pack;

namespace Vantor.Content.Tests;

/// <summary>The content folder builds into a content tree the way the demo and the packer build it.</summary>
public sealed class PackingTests : IDisposable
{
    private readonly string _output = Directory.CreateTempSubdirectory("vantor-content-test-").FullName;

    [Fact]
    public void The_hall_and_both_games_pack_without_errors()
    {
        var key = DeploymentSettings.Parse(File.ReadAllText(DeploymentFile()), "the desktop deployment").WavCode;

        var packages = ContentTreeBuilder.Build(SampleContent.Folder, _output, key, "ThemeA", SilentProgress.Instance);

        Assert.Equal(["hall (theme ThemeA)", "game 1", "game 2"], packages.Select(p => p.Kind.Describe()));
        Assert.True(File.Exists(Path.Combine(_output, "Android/ThemeA/lua/lua64/Logic/LuaStart.luac")));
        Assert.True(File.Exists(Path.Combine(_output, "Android/Game_1/lua/lua64/Type1/CardGame.luac")));
        Assert.True(File.Exists(Path.Combine(_output, "Android/Game_2/Frabels/DiceTable.vexal3d")));
    }

    private static string DeploymentFile() =>
        Path.Combine(SampleContent.Folder, "../src/Vantor.Desktop/Resources/Deployment.json");

    public void Dispose() => Directory.Delete(_output, recursive: true);
}
