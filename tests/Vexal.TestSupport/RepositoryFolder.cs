namespace Vexal.TestSupport;

/// <summary>The repository the tests were built in: the folder holding "Vantor.slnx", found above the test's base directory.</summary>
public static class RepositoryFolder
{
    private static readonly Lazy<string> Found = new(Find);

    /// <summary>The repository's root folder.</summary>
    /// <exception cref="DirectoryNotFoundException">No folder above the test's base directory holds "Vantor.slnx".</exception>
    public static string Root => Found.Value;

    /// <summary>The full path of <paramref name="parts"/> below the repository's root.</summary>
    /// <inheritdoc cref="Root" path="/exception"/>
    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantor.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException($"No Vantor.slnx above {AppContext.BaseDirectory}: run the tests from a build inside the repository.");
    }
}
