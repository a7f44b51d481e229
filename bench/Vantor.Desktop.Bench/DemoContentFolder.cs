using System.Reflection;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The repository's sample content, where the shared layout reader finds its templates.</summary>
internal static class DemoContentFolder
{
    public static string Repository { get; } = typeof(DemoContentFolder).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ContentFolder").Value!;
}
