using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    /// <summary>
    /// Checks that every file the local manifest lists is on disk, with the manifest's size when it gives
    /// one. A missing or wrong-sized file (an unpack cut short, a zip without it, a damaged disk) drops the
    /// version file, so that the sync that follows compares every file and fetches it; a wrong-sized file
    /// is deleted first so that it counts as missing. Logged as a warning.
    /// </summary>
    internal void ResyncWhenFilesAreDamaged(int resID)
    {
        var root = GetResLocalUrl(resID);
        var damaged = new List<string>();
        try
        {
            foreach (var line in ResourceManifest.Lines(GetLocalFiles(resID)))
            {
                if (ResourceManifest.IsEmpty(line))
                    continue;
                var entry = ResourceManifest.Parse(line);
                var file = new FileInfo((root + entry.Path).Trim());
                if (file.Exists && (entry.Size <= 0 || file.Length == entry.Size))
                    continue;
                damaged.Add(entry.Path);
                if (file.Exists)
                    file.Delete();
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            damaged.Add("(the manifest: " + e.Message + ")");
        }
        if (damaged.Count == 0)
            return;
        Debug.LogWarning("Package " + resID + ": " + damaged.Count + " installed files are missing or not of their manifest size (first: "
            + damaged[0] + "); its version file is dropped so that the sync fetches them.");
        try
        {
            File.Delete(GetLoaclResVersionPath(resID));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Package " + resID + ": the version file " + GetLoaclResVersionPath(resID) + " cannot be deleted (" + e.Message + "); the damaged files stay until the server announces another version.");
        }
    }
}
