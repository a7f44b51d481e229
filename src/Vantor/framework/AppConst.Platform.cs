using Vexal;

namespace Vantor;

public static partial class AppConst
{
    private const int DefaultPictureLimit = 8192;

    /// <summary>Whether the app runs in a virtual machine or container; each read runs the whole detection.</summary>
    public static bool IsEmulator => EmulatorDetector.IsEmulator();

    /// <summary>
    /// Applies the platform settings once the facade has started. The desktop takes the Android values
    /// (platform code 17, vertical sync off) except the frame rate and the largest picture decoded, which
    /// the deployment settings give.
    /// </summary>
    public static void initPlatform()
    {
        Application.TargetFrameRate = ConfiguredFrameRate();
        (Texture2D.MaxImageWidth, Texture2D.MaxImageHeight) = ConfiguredPictureLimit();
        Platform = 17;
        Debug.Log("运行在安卓平台");
        PlatformIntPtrSize = IntPtr.Size == 8 ? 64 : 32;
        Debug.Log("本机CPU架构是: " + PlatformIntPtrSize);
        QualitySettings.VSyncCount = 0;
    }

    private static int ConfiguredFrameRate()
    {
        const int fallback = 60;
        try
        {
            return DeploymentSettings.Current.TargetFrameRate;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            Debug.LogWarning($"The frame rate comes from the deployment settings, which cannot be read ({e.Message}); running at {fallback} frames per second.");
            return fallback;
        }
    }

    private static (int Width, int Height) ConfiguredPictureLimit()
    {
        try
        {
            var settings = DeploymentSettings.Current;
            return (settings.MaxPictureWidth, settings.MaxPictureHeight);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            Debug.LogWarning($"The picture size limit comes from the deployment settings, which cannot be read ({e.Message}); pictures up to {DefaultPictureLimit}×{DefaultPictureLimit} are decoded.");
            return (DefaultPictureLimit, DefaultPictureLimit);
        }
    }
}
