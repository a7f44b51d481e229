/*
 * Runs the packing command as a child process and checks its exit code, its printed text and the
 * files it leaves. Each test takes its source and output folders from a temporary PackageSource
 * and passes them as options through Run. The exit codes expected here tell the cases apart: 0 for
 * success, 1 for faulty content and 2 for wrong usage.
 */
namespace Vantor.Pack.Tests;

/// <summary>The command as a person runs it: a real process of vantor-pack.</summary>
public sealed class CommandTests : IDisposable
{
    private readonly PackageSource _source = new();

    [Fact]
    public void Packing_a_game_prints_a_summary_and_the_config_command_writes_the_document()
    {
        _source.WriteSampleHall();

        // DeploymentFile writes its file while the arguments are evaluated, so it exists before
        // the process starts.
        var (code, output, _) = Run("game", "--source", _source.Source, "--out", _source.Content, "--version", "4", "--id", "9", "--deployment", DeploymentFile());
        var (configCode, configOutput, _) = Run("config", "--out", _source.Content, "--update-server", "http://127.0.0.1:9000/", "--resource-version", "4");

        Assert.Equal(0, code);
        // These counts follow from what WriteSampleHall creates, so a change to that sample has to
        // be matched here.
        Assert.Contains("game 9 version 4: 7 files (2 scripts, 2 bundles, 1 other files)", output);
        // The digest is computed again from the zip on disk, so the summary must describe the file
        // that was really written.
        Assert.Contains(Digests.Md5File(Path.Combine(_source.Content, "Android/Zips/Game_9.zip")), output);
        Assert.Equal(0, configCode);
        // The address was given with a final slash, which is left out of the search so that the
        // check holds with or without it.
        Assert.Contains("http://127.0.0.1:9000", File.ReadAllText(Path.Combine(_source.Content, "config/domain")));
        Assert.Contains("config/domain", configOutput);
    }

    [Fact]
    public void A_broken_template_fails_the_command_with_its_file_and_line()
    {
        _source.WriteSampleHall();
        var template = _source.Write("bundles/Frabels/Table.bundle/Table.frabel", "{\n  \"name\": \"Table\",\n  \"components\": [ { \"type\": \"Nope\" } ]\n}");

        var (code, _, errors) = Run("hall", "--source", _source.Source, "--out", _source.Content, "--version", "1", "--deployment", DeploymentFile());

        Assert.Equal(1, code);
        Assert.Contains($"error: {template}:1: the root names the unknown component type \"Nope\"", errors);
        Assert.Contains("nothing was written", errors);
    }

    /// <summary>
    /// Each row is split at spaces, so no single argument can contain one. The folders named here
    /// need not exist, because the command must stop at the options.
    /// </summary>
    [Theory]
    [InlineData("hall --out x --version 1", "--source is required")]
    [InlineData("game --source s --out x --version one --id 1", "--version takes a whole number")]
    [InlineData("hall --source s --out x --version 1 --deployment d --colour red", "unknown option --colour")]
    [InlineData("publish", "unknown command \"publish\"")]
    public void Wrong_usage_says_what_is_wrong(string arguments, string message)
    {
        var (code, _, errors) = Run(arguments.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    /// <summary>A deployment settings file with the test scramble key.</summary>
    private string DeploymentFile()
    {
        var path = Path.Combine(_source.Root, "Deployment.json");
        File.WriteAllText(path, $$"""{ "wavCode": "{{PackageSource.Key}}" }""");
        return path;
    }

    private static ChildProcess.Result Run(params string[] arguments) => ChildProcess.RunBeside("vantor-pack.dll", arguments);

    public void Dispose() => _source.Dispose();
}
