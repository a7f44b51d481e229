using System.Runtime;

namespace Vantor.Desktop;

/// <summary>
/// The runtime's multi-core start-up compilation: each start records which methods it compiled, and the
/// next start compiles them ahead on other cores while the main thread runs. The record lives in the
/// user's cache folder ($XDG_CACHE_HOME/Vantor, else ~/.cache/Vantor), apart from the app's data.
/// </summary>
internal static class StartupProfile
{
    private const string FileName = "startup.jitprofile";

    public static void Use()
    {
        try
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home))
                    return; // nowhere to keep the record
                cache = Path.Combine(home, ".cache");
            }
            var folder = Directory.CreateDirectory(Path.Combine(cache, DesktopApp.ProductName)).FullName;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache folder: the start compiles on the main thread as usual.
        }
    }
}
