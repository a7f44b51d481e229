using Vexal;

namespace Vantor;

public static partial class AppConst
{
    /// <summary>
    /// Applies the platform settings once the facade has started. The desktop takes the Android values
    /// (platform code 17, vertical sync off) except the frame rate, which the deployment settings give.
    /// </summary>
    public static void initPlatform()
    {
        Application.TargetFrameRate = ConfiguredFrameRate();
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
}
