using System.Security.Cryptography;
using Vexal;

namespace Vantor.Desktop.Platform.Push;

/// <summary>This install's push registration token: made once, kept in the preferences.</summary>
internal static class PushToken
{
    public const string PreferenceKey = "Vantor_PushToken";

    /// <summary>Runs on the main thread (the preferences live there).</summary>
    public static string LoadOrCreate()
    {
        var kept = PlayerPrefs.GetString(PreferenceKey);
        if (kept.Length > 0)
            return kept;
        var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        PlayerPrefs.SetString(PreferenceKey, made);
        PlayerPrefs.Save();
        return made;
    }
}
