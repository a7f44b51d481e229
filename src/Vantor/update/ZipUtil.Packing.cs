/*
 * Packs folders into zip archives and unpacks them, by two routes. The filtered pair checks its
 * arguments and leaves the work to FastZip. The other two packers open a ZipOutputStream
 * themselves and hand it to AddFolder, which writes one entry per file; they differ in logging, in
 * how the target path is formed and in optional encryption. No state is kept between calls.
 */
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Vexal;

namespace Vantor;

public static partial class ZipUtil
{
    /// <summary>Extracts the whole archive into <paramref name="targetDirectory"/>, the files that match <paramref name="fileFilter"/>.</summary>
    public static void ExtractZip(string zipFileName, string targetDirectory, string fileFilter)
    {
        if (string.IsNullOrEmpty(zipFileName))
            throw new ArgumentNullException("ZIPFileName");
        if (!File.Exists(zipFileName))
            throw new FileNotFoundException("zipFileName");
        // Only the last extension counts, in any case: "a.Zip" passes, "a.zip.tmp" is refused.
        if (!Path.GetExtension(zipFileName).Equals(".ZIP", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("ZipFileName is not Zip ");
        // The filter is a FastZip name filter: regular expressions separated by semicolons, not
        // wildcards such as "*.txt".
        new FastZip().ExtractZip(zipFileName, targetDirectory, fileFilter);
    }

    /// <summary>Packs the folder (and its sub-folders when <paramref name="recurse"/>) into an archive, the files that match <paramref name="fileFilter"/>.</summary>
    public static void CreateZip(string zipFileName, string sourceDirectory, bool recurse, string fileFilter)
    {
        if (string.IsNullOrEmpty(sourceDirectory))
            throw new ArgumentNullException("SourceZipDirectory");
        if (string.IsNullOrEmpty(zipFileName))
            throw new ArgumentNullException("TargetZipName");
        if (!Directory.Exists(sourceDirectory))
            throw new DirectoryNotFoundException("SourceDirecotry");
        if (!Path.GetExtension(zipFileName).Equals(".ZIP", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("TargetZipName  is not zip");
        new FastZip().CreateZip(zipFileName, sourceDirectory, recurse, fileFilter);
    }

    /// <summary>Packs every file below <paramref name="sourceFilePath"/> under the entry prefix <paramref name="gameFolderName"/> + "/".</summary>
    public static void CreateZip(string sourceFilePath, string destinationZipFilePath, string gameFolderName)
    {
        // Truncates an existing archive at once, and needs its folder to exist. Disposing the
        // stream writes the central directory, without which the zip cannot be read.
        using var zip = new ZipOutputStream(File.Create(destinationZipFilePath));
        zip.SetLevel(6);
        AddFolder(zip, sourceFilePath, gameFolderName + "/", logFolders: true);
    }

    /// <summary>
    /// Packs <paramref name="DirectoryToZip"/> into <paramref name="ZipedPath"/>/<paramref name="ZipedFileName"/>.zip
    /// (the folder's own name when no name is given), entries prefixed by <paramref name="folderName"/> + "/".
    /// With <paramref name="IsEncrypt"/> every entry is AES-256 encrypted with the deployment's zip password.
    /// </summary>
    public static void ZipDirectory(string folderName, string DirectoryToZip, string ZipedPath, string? ZipedFileName = null, bool IsEncrypt = false)
    {
        if (!Directory.Exists(DirectoryToZip))
            throw new FileNotFoundException("指定的目录: " + DirectoryToZip + " 不存在!");
        // ".zip" is appended later, so pass the name without it: "hall" gives "hall.zip",
        // "hall.zip" would give "hall.zip.zip".
        var name = string.IsNullOrEmpty(ZipedFileName) ? new DirectoryInfo(DirectoryToZip).Name : ZipedFileName;
        var password = IsEncrypt ? DeploymentSettings.Current.ZipPassword : null;
        // Checked before anything is created, so a missing password leaves no file behind and
        // never yields a plain archive.
        if (IsEncrypt && string.IsNullOrEmpty(password))
            throw new InvalidOperationException("ZipDirectory was asked to encrypt, but the deployment settings give no \"zipPassword\"; add one to the deployment file.");
        Directory.CreateDirectory(ZipedPath);
        using var zip = new ZipOutputStream(File.Create(Path.Combine(ZipedPath, name + ".zip")));
        zip.SetLevel(6);
        zip.Password = password;
        AddFolder(zip, DirectoryToZip, folderName + "/", logFolders: false, encrypt: IsEncrypt);
    }

    /// <summary>
    /// Keep the archive outside the folder: it is already open here and would be picked up as
    /// input.
    /// </summary>
    private static void AddFolder(ZipOutputStream zip, string folder, string prefix, bool logFolders, bool encrypt = false)
    {
        var crc = new Crc32();
        // Folders are only logged; no entry is written for them, so empty ones are absent from the
        // archive.
        foreach (var sub in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (logFolders)
                Debug.Log("文件夹 file=" + sub);
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // With prefix "g/" and folder "/a", the file "/a/b/c.txt" becomes "g/b/c.txt"; zip
            // names use forward slashes on every platform.
            var entryName = prefix + Path.GetRelativePath(folder, path).Replace('\\', '/');
            var bytes = File.ReadAllBytes(path);
            // One checksum object serves all files, so without the reset a file's value would
            // include the files before it.
            crc.Reset();
            crc.Update(bytes);
            var entry = new ZipEntry(entryName) { DateTime = DateTime.Now, Size = bytes.Length, Crc = crc.Value };
            if (encrypt)
                entry.AESKeySize = 256;
            zip.PutNextEntry(entry);
            zip.Write(bytes, 0, bytes.Length);
            zip.CloseEntry();
            if (logFolders)
                Debug.Log("file path:" + entryName);
        }
    }
}
