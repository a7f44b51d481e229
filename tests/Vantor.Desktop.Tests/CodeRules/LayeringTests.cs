/*
 * Guards the dependency rules between projects and between folders of the engine. The first two
 * tests need only the reference lists of the built assemblies. The third goes down to single
 * types: TypeUses lists what the engine's code names, EngineFolder places the user by its source
 * file, and FeatureOf decides whether the used type belongs to a feature. Failures list the
 * offending pairs.
 */
using System.Reflection.Metadata;

namespace Vantor.Desktop.Tests.CodeRules;

/// <summary>Which assembly and which engine folder may use which, read from the built assemblies' metadata.</summary>
public sealed class LayeringTests
{
    private const string WindowBackend = "Vexal.Raylib";
    private const string RaylibBinding = "Raylib-cs";
    /// <summary>
    /// The slash at the end keeps sibling projects out: "/src/Vexal.Raylib/" does not contain this
    /// text.
    /// </summary>
    private const string EngineSourceRoot = "/src/Vexal/";

    /// <summary>Every engine project under src/ (each builds the assembly of its folder's name).</summary>
    private static readonly string[] EngineAssemblies = [.. Directory.GetDirectories(RepositoryFolder.Combine("src"), "Vexal*").Select(dir => new DirectoryInfo(dir).Name).Order()];
    private static readonly string[] ShellAssemblies = ["Vantor.Shell", "vantor", "vantor-webview", "vantor-demo"];
    private static readonly string[] CoreFolders = ["Core", "Loop"];
    private static readonly string[] FeatureFolders = ["UI", "Physics", "Web", "Bundles"];
    private static readonly string[] FeatureNamespaces = ["Vexal.UI", "System.Net.Http"];

    [Fact]
    public void The_engine_assemblies_reference_no_shell_assembly()
    {
        var shellReferences = EngineAssemblies
            .SelectMany(name => ReferencesOf(name).Where(IsShell).Select(reference => $"{name} references {reference}"))
            .ToList();

        Assert.True(shellReferences.Count == 0, string.Join("\n", shellReferences));
    }

    [Fact]
    public void Only_the_window_backend_references_the_raylib_binding()
    {
        var users = EngineAssemblies.Concat(ShellAssemblies).Where(name => ReferencesOf(name).Contains(RaylibBinding));

        // Demands exactly this one user, so the test also fails when the window backend itself no
        // longer references the binding.
        Assert.Equal([WindowBackend], users);
    }

    [Fact]
    public void The_core_and_loop_folders_use_no_ui_physics_web_or_bundle_type()
    {
        using var engine = new CompiledAssembly("Vexal");
        // TypeUses.Of reads the metadata lazily; ToList finishes that while the assembly is open.
        var coreUses = TypeUses.Of(engine).Where(use => CoreFolders.Contains(EngineFolder(use.UserSource))).ToList();
        var featureUses = coreUses
            .Select(use => (use, feature: FeatureOf(engine, use.Used)))
            .Where(found => found.feature is not null)
            .Select(found => $"{found.use.User} ({Path.GetFileName(found.use.UserSource)}) uses {engine.NameOf(found.use.Used)} ({found.feature})")
            .Distinct()
            .ToList();

        // If no source path matched the core folders, the list of violations would be empty and
        // the rule would seem kept. This makes that case fail.
        Assert.NotEmpty(coreUses);
        Assert.True(featureUses.Count == 0, string.Join("\n", featureUses));
    }

    private static IReadOnlyList<string> ReferencesOf(string assembly)
    {
        using var compiled = new CompiledAssembly(assembly);
        return compiled.References();
    }

    /// <summary>
    /// Ignoring case covers both "Vantor.Shell" and "vantor-demo".
    /// </summary>
    private static bool IsShell(string assembly) => assembly.StartsWith("Vantor", StringComparison.OrdinalIgnoreCase);

    /// <summary>The engine folder (src/Vexal/&lt;folder&gt;/...) a source file is in; null outside the engine's main assembly.</summary>
    private static string? EngineFolder(string source)
    {
        // A path ending in "\src\Vexal\UI\Label.cs" gets forward slashes, leaves the rest
        // "UI/Label.cs" and gives "UI". A file directly in src/Vexal has no further slash and
        // gives null.
        var path = source.Replace('\\', '/');
        var root = path.LastIndexOf(EngineSourceRoot, StringComparison.Ordinal);
        if (root < 0)
            return null;
        var rest = path[(root + EngineSourceRoot.Length)..];
        var slash = rest.IndexOf('/');
        return slash < 0 ? null : rest[..slash];
    }

    /// <summary>The feature folder or namespace a used type belongs to; null for a type of no feature.</summary>
    private static string? FeatureOf(CompiledAssembly assembly, EntityHandle type)
    {
        // Only a type defined in this assembly has source files to go by; a referenced type can be
        // judged by its name alone.
        if (type.Kind == HandleKind.TypeDefinition)
        {
            var folder = assembly.SourcesOf((TypeDefinitionHandle)type).Select(EngineFolder).FirstOrDefault(FeatureFolders.Contains);
            if (folder is not null)
                return $"src/Vexal/{folder}";
        }
        // The added dot makes the match end at a whole namespace part: "Vexal.UI.Label" belongs to
        // "Vexal.UI", while "Vexal.UIExtra.Label" does not.
        var name = assembly.NameOf(type);
        return FeatureNamespaces.FirstOrDefault(ns => name.StartsWith(ns + ".", StringComparison.Ordinal));
    }
}
