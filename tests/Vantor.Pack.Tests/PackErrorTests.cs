/*
 * Checks that the package builder refuses broken sources. Each test writes the sample hall to a
 * temporary source folder, adds or overwrites files to break it, and expects the build to throw a
 * PackException whose Errors name the file and, for faults inside a template or script, the line.
 * xUnit makes a new instance per test case, so no case sees another's folders.
 */
namespace Vantor.Pack.Tests;

public sealed class PackErrorTests : IDisposable
{
    private readonly PackageSource _source = new();

    public static TheoryData<string, int, string> BrokenTemplates => new()
    {
        { "{\n  \"name\": \"Table\",\n  \"children\": [ { \"name\": \"Seat\" }\n}", 4, "is not valid JSON" },
        { "{\n  \"name\": \"Table\",\n  \"children\": [\n    { \"name\": \"Seat\",\n      \"components\": [ { \"type\": \"NoSuchWidget\" } ] }\n  ]\n}", 4, "NoSuchWidget" },
        { "{\n  \"name\": \"Table\",\n  \"components\": [\n    { \"type\": \"UITexture\",\n      \"mainTexture\": { \"$asset\": \"Missing\" } } ]\n}", 5, "\"Missing\"" },
        { "{\n  \"name\": \"Table\",\n  \"children\": [ { \"name\": \"A\" },\n    { \"name\": \"B\", \"components\": [ { \"type\": \"UITexture\", \"noSuchField\": 1 } ] } ]\n}", 4, "noSuchField" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_template_the_app_could_not_read_is_reported_with_its_file_and_line_and_nothing_is_written(string template, int line, string mentioned)
    {
        _source.WriteSampleHall();
        // WriteSampleHall writes this path too, so the broken template must come second to replace
        // the good one and be the only fault.
        var file = _source.Write("bundles/Frabels/Table.bundle/Table.frabel", template);

        var error = Assert.Single(Assert.Throws<PackException>(() => Build()).Errors);

        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(mentioned, error.Message);
        Assert.False(Directory.Exists(Path.Combine(_source.Content, "Android")));
        // GetFileSystemEntries throws when the folder is absent, so the content root must exist
        // after the failed build, yet be empty.
        Assert.Empty(Directory.GetFileSystemEntries(_source.Content));
    }

    [Theory]
    [InlineData("Logic/Broken.lua", "local M = {}\nfunction M.Start()\n  if true then\nend\n\nfunction M.Stop() end\nreturn M\n", 8, "'end' expected")]
    [InlineData("Main.lua", "function Main()\n  local x = = 1\nend\n", 2, "unexpected symbol")]
    public void A_script_that_does_not_compile_is_reported_with_its_file_and_line_and_nothing_is_written(string path, string script, int line, string mentioned)
    {
        _source.WriteSampleHall();
        var file = _source.Write("lua/" + path, script);

        var error = Assert.Single(Assert.Throws<PackException>(() => Build()).Errors);

        Assert.Equal((file, line), (error.File, error.Line));
        Assert.Contains(mentioned, error.Message);
        Assert.Contains($"{file}:{line}: does not compile", error.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(_source.Content));
    }

    [Fact]
    public void Every_problem_of_the_sources_is_reported_naming_its_file()
    {
        _source.WriteSampleHall();
        var stray = Path.GetDirectoryName(_source.Write("art/Logo.png", PackageSource.Png()))!;
        var noMain = Path.GetDirectoryName(_source.Write("bundles/Panels/Shop.bundle/Button.png", PackageSource.Png()))!;
        var unknownKind = _source.Write("bundles/Data/Table.xyz", "?");
        _source.Write("bundles/Textures/Icon.jpg", PackageSource.Png());
        var clash = Path.Combine(_source.Source, "bundles/Textures/Icon.png");   // the second one to claim Textures/Icon.vexal3d
        var badName = _source.Write("files/a|b.txt", "x");
        var reserved = _source.Write("files/files.txt", "x");
        var reservedDigest = _source.Write("files/files.txt.md5", "x");

        var errors = Assert.Throws<PackException>(() => Build()).Errors;

        // Sorting both sides leaves the order of reporting free, but the count must match: seven
        // faults, one error each, with the stray and main-less folders named as folders.
        Assert.Equal(
            new[] { stray, noMain, unknownKind, clash, badName, reserved, reservedDigest }.Order(StringComparer.Ordinal),
            errors.Select(e => e.File).Order(StringComparer.Ordinal));
        Assert.All(errors, e => Assert.Null(e.Line));
        Assert.False(Directory.Exists(Path.Combine(_source.Content, "Android")));
    }

    private PackResult Build() => PackageBuilder.Build(_source.Options(new PackageKind.Hall("ThemeA"), 1), SilentProgress.Instance);

    public void Dispose() => _source.Dispose();
}
