namespace Vexal.TestSupport;

/// <summary>A test's own fresh temporary folder, removed with all below it on dispose (quietly, as <see cref="TestFiles.DeleteFolder"/>).</summary>
/// <param name="prefix">What the folder's name starts with, to tell whose a folder left behind is.</param>
public sealed class TempFolder(string prefix) : IDisposable
{
    /// <summary>The folder's full path.</summary>
    public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The full path of <paramref name="parts"/> below the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose() => TestFiles.DeleteFolder(Path);
}
