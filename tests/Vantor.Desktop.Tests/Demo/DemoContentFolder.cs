using System.Reflection;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The repository's sample content, and copies of it for tests that change it.</summary>
internal static class DemoContentFolder
{
    public static string Repository { get; } = typeof(DemoContentFolder).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ContentFolder").Value!;

    public static string CopyTo(string folder)
    {
        foreach (var file in Directory.GetFiles(Repository, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(Repository, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }
}
