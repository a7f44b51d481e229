using System.Text.Json;
using System.Text.RegularExpressions;
using Vexal;

namespace Vantor.Pack;

/// <summary>
/// Reads each template of a bundle the way the app will: from the bundle opened in a headless engine,
/// with its asset references resolved from that bundle and its component types from the engine and the
/// shell. Problems are reported with the template file and the line of the node concerned.
/// Uses the running engine when there is one, otherwise runs its own while it lives.
/// </summary>
public sealed partial class TemplateValidator : IDisposable
{
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Engine? _ownEngine;
    private readonly string? _ownFolder;

    public TemplateValidator()
    {
        ComponentRegistry.RegisterAssembly(typeof(ZelmorResourceManager).Assembly);
        if (Engine.Current is not null)
            return;
        _ownFolder = Directory.CreateTempSubdirectory("vantor-pack-engine-").FullName;
        _ownEngine = new Engine(new EngineOptions
        {
            ProductName = "vantor-pack",
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = _ownFolder,
            StreamingAssetsPath = _ownFolder,
            ResourcesPath = _ownFolder,
        });
    }

    /// <summary>Adds an error for every template of the assets that the app could not read.</summary>
    public void Check(string bundleSource, IReadOnlyList<(string Name, string File, AssetKind Kind, byte[] Bytes)> assets, List<PackError> errors)
    {
        var templates = assets.Where(a => a.Kind == AssetKind.Template)
            .Select(a => (a.Name, a.File, Json: new TextAsset(a.Bytes).Text)).ToArray();
        if (templates.Length == 0)
            return;
        int before = errors.Count;
        foreach (var (_, file, json) in templates)
            CheckSyntax(file, json, errors);
        if (errors.Count > before)
            return;

        byte[] bytes;
        try
        {
            // A name of its own, so that it never meets an open bundle of the app under test.
            bytes = BundlePacker.Builder("vantor-pack-check-" + Guid.NewGuid().ToString("N"), assets).Build();
        }
        catch (InvalidOperationException e)
        {
            errors.Add(MissingReference(e.Message, templates) ?? new PackError(bundleSource, null, e.Message));
            return;
        }
        var bundle = AssetBundle.LoadFromMemory(bytes);
        if (bundle is null)
        {
            errors.Add(new PackError(bundleSource, null, "could not be opened as a bundle (see the log line above)"));
            return;
        }
        try
        {
            foreach (var (_, file, json) in templates)
                CheckRead(file, json, bundle, errors);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    private static void CheckSyntax(string file, string json, List<PackError> errors)
    {
        try
        {
            using var _ = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            errors.Add(new PackError(file, e.LineNumber is { } line ? (int)line + 1 : null, "is not valid JSON: " + FirstSentence(e.Message)));
        }
    }

    private static void CheckRead(string file, string json, AssetBundle bundle, List<PackError> errors)
    {
        try
        {
            var root = TemplateReader.Read(json, file, (name, type) => bundle.LoadAsset(name, type));
            EngineObject.DestroyImmediate(root);
        }
        catch (TemplateException e)
        {
            var (path, what) = SplitTemplateMessage(e.Message, file);
            errors.Add(new PackError(file, path is null ? null : TemplateLines.OfNode(json, path), what));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A component's own set-up failed while the template was built.
            errors.Add(new PackError(file, null, $"cannot be built: {e.GetType().Name}: {e.Message}"));
        }
    }

    /// <summary>The node path and the rest of a template error ("Object template "f": "A/B" names ..."), or no path when it has none.</summary>
    private static (string? Path, string What) SplitTemplateMessage(string message, string file)
    {
        var prefix = $"Object template \"{file}\": ";
        var rest = message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..] : message;
        if (rest.StartsWith("the root ", StringComparison.Ordinal))
            return ("", rest);
        var quoted = QuotedStart().Match(rest);
        return quoted.Success ? (quoted.Groups[1].Value, rest) : (null, rest);
    }

    private static PackError? MissingReference(string message, IEnumerable<(string Name, string File, string Json)> templates)
    {
        var match = MissingAsset().Match(message);
        if (!match.Success)
            return null;
        var template = templates.FirstOrDefault(t => t.Name == match.Groups[1].Value);
        if (template.File is null)
            return null;
        var asset = match.Groups[2].Value;
        return new PackError(template.File, TemplateLines.OfAssetReference(template.Json, asset),
            $"refers to the asset \"{asset}\", which the bundle lacks; add the file {asset}.<ext> to the bundle or fix the name");
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd(' ', '|', '.');
    }

    [GeneratedRegex("^\"([^\"]*)\" ")]
    private static partial Regex QuotedStart();

    [GeneratedRegex("\"([^\"]*)\" of bundle \"[^\"]*\" names the asset \"([^\"]*)\"")]
    private static partial Regex MissingAsset();

    public void Dispose()
    {
        _ownEngine?.Dispose();
        if (_ownFolder is not null)
            Directory.Delete(_ownFolder, recursive: true);
    }
}
