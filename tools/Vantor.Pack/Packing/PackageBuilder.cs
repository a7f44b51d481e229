using System.Diagnostics;

namespace Vantor.Pack;

/// <summary>
/// Builds one package into a content tree: scripts (enciphered or plain, per pointer width), scrambled
/// bundles and plain files, the manifest "files.txt" with its digest "files.txt.md5", "ResVersion.txt", the package zip (the files, the
/// manifest and the version file, below the package's entry prefix) and the zip's digest file. Everything
/// is made in a staging folder first and put in place only when the whole package was made, replacing
/// the package's previous tree.
/// </summary>
public static class PackageBuilder
{
    /// <exception cref="PackException">The sources have problems; nothing was written.</exception>
    public static PackResult Build(PackageOptions options, IPackProgress progress)
    {
        var watch = Stopwatch.StartNew();
        var errors = new List<PackError>();
        var items = SourceScanner.Scan(options.SourceFolder, errors);
        Directory.CreateDirectory(options.ContentRoot);
        var staging = Path.Combine(options.ContentRoot, ".vantor-pack-staging-" + Guid.NewGuid().ToString("N"));
        var tree = Path.Combine(staging, "tree");
        try
        {
            var output = new PackageTree(tree);
            MakeContent(options, items, output, progress, errors);

            var manifest = output.Stored;
            var manifestBytes = System.Text.Encoding.UTF8.GetBytes(Manifest.Text(manifest));
            output.WriteControl(Manifest.FileName, manifestBytes);
            output.WriteControl(Manifest.DigestFileName, System.Text.Encoding.ASCII.GetBytes(Digests.Md5(manifestBytes)));
            output.WriteControl(Manifest.VersionFileName, System.Text.Encoding.ASCII.GetBytes(options.Version.ToString()));

            var zipStaging = Path.Combine(staging, options.Kind.ZipName);
            PackageZip.Write(zipStaging, tree, manifest.Select(f => f.Path), [Manifest.FileName, Manifest.VersionFileName], options.Kind.EntryPrefix, progress);
            var zipMd5 = Digests.Md5File(zipStaging);

            var treeTarget = Path.Combine(options.ContentRoot, options.Kind.TreeFolder);
            var zipFolder = Path.Combine(options.ContentRoot, options.Kind.ZipFolder);
            var zipTarget = Path.Combine(zipFolder, options.Kind.ZipName);
            var digestTarget = Path.Combine(zipFolder, options.Kind.DigestName);
            if (options.Kind is PackageKind.Hall)
            {
                // The hall's zip lives inside its own tree ("Android/<theme>/Zips/"): it moves in with the tree.
                var zipsInTree = Path.Combine(tree, PackageKind.ZipsFolder);
                Directory.CreateDirectory(zipsInTree);
                File.Move(zipStaging, Path.Combine(zipsInTree, options.Kind.ZipName));
                File.WriteAllText(Path.Combine(zipsInTree, options.Kind.DigestName), zipMd5);
                OutputFiles.ReplaceFolder(tree, treeTarget);
            }
            else
            {
                OutputFiles.ReplaceFolder(tree, treeTarget);
                Directory.CreateDirectory(zipFolder);
                File.Move(zipStaging, zipTarget, overwrite: true);
                OutputFiles.WriteAtomically(digestTarget, System.Text.Encoding.ASCII.GetBytes(zipMd5));
            }
            return new PackResult(options.Kind, options.Version, output.Count(SourceKind.Script), output.Count(SourceKind.Bundle), output.Count(SourceKind.File),
                manifest, treeTarget, zipTarget, digestTarget, zipMd5, watch.Elapsed);
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
    }

    /// <exception cref="PackException">Any problem was found, in the scan before or while making the content.</exception>
    private static void MakeContent(PackageOptions options, IReadOnlyList<SourceItem> items, PackageTree output, IPackProgress progress, List<PackError> errors)
    {
        using var validator = new TemplateValidator();
        using var compiler = new ScriptCompiler();
        var bundles = new BundlePacker(validator, options.ScrambleKey);
        foreach (var group in items.GroupBy(i => i.Kind))
        {
            var step = group.Key switch { SourceKind.Script => "scripts", SourceKind.Bundle => "bundles", _ => "files" };
            var list = group.ToArray();
            for (int i = 0; i < list.Length; i++)
            {
                Make(options, list[i], output, bundles, compiler, errors);
                progress.Report(step, i + 1, list.Length);
            }
            progress.Finish(step);
        }
        errors.AddRange(output.Errors);
        if (errors.Count > 0)
            throw new PackException(errors);
    }

    private static void Make(PackageOptions options, SourceItem item, PackageTree output, BundlePacker bundles, ScriptCompiler compiler, List<PackError> errors)
    {
        switch (item.Kind)
        {
            case SourceKind.Script:
                var source = File.ReadAllBytes(item.SourcePath);
                if (compiler.Check(item.SourcePath, source) is { } compileError)
                {
                    errors.Add(compileError);
                    break;
                }
                var script = ScriptEncoder.Encode(source, options.ScrambleKey, options.PlainScripts);
                foreach (var width in options.PointerWidths)
                    output.Store(ScriptEncoder.PackagePath(item.PackagePath, width, options.PlainScripts), script, item);
                break;
            case SourceKind.Bundle:
                var name = options.Kind.EntryPrefix + item.PackagePath[..^ZelmorResourceManager.BundleExtension.Length];
                var mainAsset = Path.GetFileNameWithoutExtension(item.PackagePath);
                if (bundles.Pack(item.SourcePath, name, mainAsset, item.AssetFiles, errors) is { } bundle)
                    output.Store(item.PackagePath, bundle, item);
                break;
            default:
                output.Store(item.PackagePath, File.ReadAllBytes(item.SourcePath), item);
                break;
        }
    }
}
