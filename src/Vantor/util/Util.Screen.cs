using Vexal;

namespace Vantor;

public static partial class Util
{
    private const int Portrait = (int)ScreenOrientation.Portrait;
    private const int LandscapeLeft = (int)ScreenOrientation.LandscapeLeft;

    public static void SetScreenOrientationLeft() => Screen.Orientation = ScreenOrientation.LandscapeLeft;

    public static void SetScreenOrientationPortrait() => Screen.Orientation = ScreenOrientation.Portrait;

    /// <summary>
    /// Sets the orientation, then the resolution: for portrait (1) the app's chosen size turned
    /// (<see cref="AppConst.ScreenHeight"/> × <see cref="AppConst.ScreenWidth"/>), for landscape left (3) as chosen;
    /// any other code writes "未定义!" and leaves the resolution.
    /// </summary>
    public static void SetScreenOrientation(int orientation, bool fullscreen)
    {
        Screen.Orientation = (ScreenOrientation)orientation;
        switch (orientation)
        {
            case Portrait:
                Screen.SetResolution(AppConst.ScreenHeight, AppConst.ScreenWidth, fullscreen);
                break;
            case LandscapeLeft:
                Screen.SetResolution(AppConst.ScreenWidth, AppConst.ScreenHeight, fullscreen);
                break;
            default:
                Debug.Log("未定义!");
                break;
        }
    }

    /// <summary>Makes <paramref name="width"/> × <paramref name="height"/> the app's size: in <see cref="AppConst"/>, on the screen, and in the preferences ("AppScreenWidth", "AppScreenHeight").</summary>
    public static void SetResolution(int width, int height, bool isFullScreen)
    {
        AppConst.ScreenWidth = width;
        AppConst.ScreenHeight = height;
        Screen.SetResolution(width, height, isFullScreen);
        PlayerPrefs.SetInt("AppScreenWidth", width);
        PlayerPrefs.SetInt("AppScreenHeight", height);
    }

    /// <summary>Selects engine quality level <paramref name="level"/>, applying costly changes at once.</summary>
    public static void SetQualityLevel(int level) => QualitySettings.SetQualityLevel(level, applyExpensiveChanges: true);

    /// <summary>The computer's model as the firmware names it, else the processor's model.</summary>
    public static string GetDeviceModel() => SystemInfo.DeviceModel;

    /// <summary>Hands <paramref name="url"/> to the system: the browser, or the app registered for its scheme.</summary>
    public static void OpenURL(string url) => Application.OpenURL(url);

    public static void Log(string str) => Debug.Log(str);

    public static void LogWarning(string str) => Debug.LogWarning(str);

    public static void LogError(string str) => Debug.LogError(str);

    /// <summary>Stores <paramref name="value"/> as a one-element string array, which is the text itself.</summary>
    public static void SetStringArray(string key, string value) => StavelX.SetStringArray(key, [value]);

    /// <summary>The first element of the string array under <paramref name="key"/>: the stored text up to its first line feed.</summary>
    /// <exception cref="KeyNotFoundException">Nothing is stored under <paramref name="key"/>.</exception>
    public static string GetStringArray(string key) =>
        StavelX.GetStringArray(key) is [var first, ..] ? first : throw new KeyNotFoundException($"GetStringArray: no string array is stored under \"{key}\"; store one with SetStringArray first.");
}
