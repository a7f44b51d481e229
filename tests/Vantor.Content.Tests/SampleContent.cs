using System.Reflection;

namespace Vantor.Content.Tests;

/// <summary>The repository's content folder: the hall's and the games' package sources.</summary>
public static class SampleContent
{
    public static string Folder { get; } = Path.GetFullPath(
        typeof(SampleContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ContentFolder").Value!);

    /// <summary>Every file below the content folder with the extension, as paths relative to it.</summary>
    public static TheoryData<string> Files(string extension)
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Folder, file).Replace('\\', '/'));
        return data;
    }

    public static string PathOf(string relative) => Path.Combine(Folder, relative);
}
