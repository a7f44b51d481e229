using System.Text.RegularExpressions;

namespace Vexal.Tests.CodeRules;

/// <summary>A test method as declared in the sources under tests/.</summary>
internal sealed record TestMethod(string File, int Line, string Name)
{
    public override string ToString() => $"{File}:{Line} {Name}";
}

/// <summary>The repository's C# and Lua sources, read as text: its test methods and the identifiers its code uses.</summary>
internal static partial class TestSources
{
    private static readonly string[] CodeFolders = ["src", "tools", "content", "tests"];

    /// <summary>Every method under tests/ carrying a test attribute (Fact, Theory or one derived from them), in file order.</summary>
    public static IReadOnlyList<TestMethod> TestMethods()
    {
        var methods = new List<TestMethod>();
        foreach (var file in SourceFiles("tests", "*.cs"))
        {
            var text = File.ReadAllText(file);
            var relative = Path.GetRelativePath(RepositoryFolder.Root, file);
            foreach (Match attribute in TestAttribute().Matches(text))
            {
                var declaration = MethodDeclaration().Match(text, attribute.Index + attribute.Length);
                if (!declaration.Success)
                    throw new InvalidDataException($"{relative}: no method follows the test attribute at offset {attribute.Index}.");
                var name = declaration.Groups["name"];
                methods.Add(new TestMethod(relative, LineOf(text, name.Index), name.Value));
            }
        }
        return methods;
    }

    /// <summary>The identifiers of every C# and Lua source, and the parts of those holding underscores, leaving out <paramref name="testNames"/> so a test name never vouches for itself.</summary>
    public static IReadOnlySet<string> CodeNames(IReadOnlySet<string> testNames)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in CodeFolders)
        {
            foreach (var file in SourceFiles(folder, "*.cs").Concat(SourceFiles(folder, "*.lua")))
            {
                foreach (Match identifier in Identifier().Matches(File.ReadAllText(file)))
                {
                    if (testNames.Contains(identifier.Value))
                        continue;
                    names.Add(identifier.Value);
                    names.UnionWith(identifier.Value.Split('_', StringSplitOptions.RemoveEmptyEntries));
                }
            }
        }
        return names;
    }

    private static IEnumerable<string> SourceFiles(string folder, string pattern) =>
        Directory.EnumerateFiles(RepositoryFolder.Combine(folder), pattern, SearchOption.AllDirectories)
            .Where(file => !IsBuildOutput(Path.GetRelativePath(RepositoryFolder.Root, file)))
            .Order(StringComparer.Ordinal);

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    [GeneratedRegex(@"^\s*\[(?:Xunit\.)?\w*(?:Fact|Theory)\b", RegexOptions.Multiline)]
    private static partial Regex TestAttribute();

    [GeneratedRegex(@"^\s*public\s+(?:static\s+)?(?:async\s+)?[\w<>\[\],.?]+\s+(?<name>\w+)\s*\(", RegexOptions.Multiline)]
    private static partial Regex MethodDeclaration();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Identifier();
}
