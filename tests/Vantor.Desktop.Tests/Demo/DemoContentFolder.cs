using System.Reflection;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The repository's sample content, and copies of it for tests that change it.</summary>
internal static class DemoContentFolder
{
    public static string Repository { get; } = typeof(DemoContentFolder).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ContentFolder").Value!;

    public static string CopyTo(string folder)
    {
        Vantor.Demo.DemoContent.CopyFolder(Repository, folder);
        return folder;
    }
}
