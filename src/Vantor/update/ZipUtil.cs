using ICSharpCode.SharpZipLib.Zip;
using Vexal;

namespace Vantor;

/// <summary>
/// Package archives: <see cref="UnzipFile"/> unpacks downloaded and shipped package zips into the data
/// folder; the packing and whole-archive operations serve tools and scripts.
/// </summary>
public static partial class ZipUtil
{
    private const int CopyBufferSize = 2048;
    private const string PartialSuffix = ".unzip-part";

    /// <summary>The unpacking of a downloaded package: the folder made when missing, the zip unpacked into it, then deleted.</summary>
    /// <exception cref="IOException">The folder cannot be made or the zip cannot be deleted (unpacking errors are logged, as <see cref="UnzipFile"/> does).</exception>
    internal static void UnpackPackage(string zipFilePath, string folder)
    {
        Directory.CreateDirectory(folder);
        UnzipFile(zipFilePath, folder);
        if (File.Exists(zipFilePath))
            File.Delete(zipFilePath);
    }

    /// <summary>
    /// Unpacks every file entry of the archive, in archive order, below the folder part of
    /// <paramref name="dirpath"/> (so a path ending in "/" unpacks into that folder). Folder entries
    /// create nothing; names that would leave the folder are skipped; a file standing where a folder must
    /// go is replaced by the folder. Each file is written to a temporary name beside it and renamed into
    /// place once its bytes and CRC check out, so an interrupted unpack never leaves a truncated file under
    /// a real name. Version files and manifests, which mark a package as installed, are renamed into place
    /// only once every other entry is on disk, whatever their place in the archive. Errors end the unpack,
    /// are logged, and are not raised: files completed before them stay, held-back ones are dropped.
    /// </summary>
    public static void UnzipFile(string zipFilePath, string dirpath)
    {
        var root = RootOf(dirpath);
        string? partial = null;
        var heldBack = new List<(string Partial, string Target)>();
        try
        {
            using var input = new ZipInputStream(new FileStream(zipFilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan));
            var buffer = new byte[CopyBufferSize];
            ZipEntry? entry;
            while ((entry = input.GetNextEntry()) is not null)
            {
                if (string.IsNullOrEmpty(entry.Name))
                    continue;
                if (ZipEntryTarget.Resolve(root, entry.Name) is not { } target)
                {
                    if (!entry.IsDirectory)
                        Debug.LogWarning("Unzip: skipped the entry \"" + entry.Name + "\" of " + zipFilePath + ": it names no file inside " + root + ".");
                    continue;
                }
                PackageFolder.Create(root, target.Folder);
                partial = target.FilePath + PartialSuffix;
                using (var output = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
                {
                    int count;
                    while ((count = input.Read(buffer, 0, buffer.Length)) > 0)
                        output.Write(buffer, 0, count);
                }
                if (MarksInstalled(target.File))
                    heldBack.Add((partial, target.FilePath));
                else
                    File.Move(partial, target.FilePath, overwrite: true);
                partial = null;
            }
            // Version files before manifests: a manifest is what makes a package count as installed.
            foreach (var (held, target) in heldBack.OrderBy(h => Path.GetFileName(h.Target) == ResourceManifest.FileName))
                File.Move(held, target, overwrite: true);
            heldBack.Clear();
        }
        catch (Exception e)
        {
            Debug.Log("解压出错!! ex:" + e);
        }
        finally
        {
            if (partial is not null)
                DeleteQuietly(partial);
            foreach (var (held, _) in heldBack)
                DeleteQuietly(held);
        }
    }

    private static bool MarksInstalled(string fileName) => fileName is ResourceManifest.FileName or ZelmorGameManager.VersionFileName;

    /// <summary>The folder part of <paramref name="dirpath"/>: the path itself without its trailing "/", or its parent without one.</summary>
    private static string RootOf(string dirpath)
    {
        int slash = dirpath.LastIndexOf('/');
        return slash switch
        {
            < 0 => ".",
            0 => "/",
            _ => dirpath[..slash],
        };
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Unzip: the partial file " + path + " could not be removed (" + e.Message + ").");
        }
    }
}
