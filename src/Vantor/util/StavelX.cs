using System.Globalization;
using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>
/// Arrays, booleans and 3-component vectors in the player preferences, stored as texts and integers that
/// later runs read back: numbers and booleans joined by "|" (floats in the current culture's form), string
/// arrays joined by a separator ("\n" unless given), booleans as 1 or 0. Separators are not escaped.
/// </summary>
public static class StavelX
{
    private const char NumberSeparator = '|';
    private const char LineSeparator = '\n';

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    /// <summary>Stores the integers joined by "|"; false, writing nothing, for an empty array or on any failure.</summary>
    public static bool SetIntArray(string key, int[] intArray) => SetJoined(key, intArray, i => i.ToString(CultureInfo.CurrentCulture));

    /// <summary>Stores the floats in the current culture's form joined by "|"; false, writing nothing, for an empty array or on any failure.</summary>
    public static bool SetFloatArray(string key, float[] floatArray) => SetJoined(key, floatArray, f => f.ToString(CultureInfo.CurrentCulture));

    /// <summary>Stores True or False for each element joined by "|"; false, writing nothing, for an empty array or on any failure.</summary>
    public static bool SetBoolArray(string key, bool[] boolArray) => SetJoined(key, boolArray, b => b.ToString());

    /// <summary>The stored integers; empty when the key does not exist.</summary>
    /// <exception cref="FormatException">A stored part is not an integer.</exception>
    public static int[] GetIntArray(string key) => GetSplit(key, s => int.Parse(s, CultureInfo.CurrentCulture));

    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) => HasKey(key) ? GetIntArray(key) : Filled(defaultValue, defaultSize);

    /// <summary>The stored floats, read in the current culture; empty when the key does not exist.</summary>
    /// <exception cref="FormatException">A stored part is not a float in the current culture.</exception>
    public static float[] GetFloatArray(string key) => GetSplit(key, s => float.Parse(s, CultureInfo.CurrentCulture));

    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) => HasKey(key) ? GetFloatArray(key) : Filled(defaultValue, defaultSize);

    /// <summary>The stored booleans; empty when the key does not exist.</summary>
    /// <exception cref="FormatException">A stored part is neither True nor False.</exception>
    public static bool[] GetBoolArray(string key) => GetSplit(key, bool.Parse);

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) => HasKey(key) ? GetBoolArray(key) : Filled(defaultValue, defaultSize);

    /// <summary>Stores the elements joined by <paramref name="separator"/> (an empty array stores the empty text); false when storing fails.</summary>
    public static bool SetStringArray(string key, char separator, string[] stringArray)
    {
        try
        {
            PlayerPrefs.SetString(key, string.Join(separator, stringArray));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning($"StavelX.SetStringArray(\"{key}\") failed: {e.Message}");
            return false;
        }
    }

    public static bool SetStringArray(string key, string[] stringArray) => SetStringArray(key, LineSeparator, stringArray);

    /// <summary>The stored text split at <paramref name="separator"/>; empty when the key does not exist.</summary>
    public static string[] GetStringArray(string key, char separator) => HasKey(key) ? PlayerPrefs.GetString(key).Split(separator) : [];

    public static string[] GetStringArray(string key) => GetStringArray(key, LineSeparator);

    public static string[] GetStringArray(string key, char separator, string defaultValue, int defaultSize) =>
        HasKey(key) ? GetStringArray(key, separator) : Filled(defaultValue, defaultSize);

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) => GetStringArray(key, LineSeparator, defaultValue, defaultSize);

    /// <summary>Stores 1 for true, 0 for false.</summary>
    public static bool SetBool(string key, bool value)
    {
        PlayerPrefs.SetInt(key, value ? 1 : 0);
        return true;
    }

    /// <summary>True when the key exists and holds 1.</summary>
    public static bool GetBool(string key) => PlayerPrefs.GetInt(key) == 1;

    public static bool SetVector3(string key, Vector3 vector) => SetFloatArray(key, [vector.X, vector.Y, vector.Z]);

    /// <summary>The first three floats stored under <paramref name="key"/>; the zero vector when fewer are stored.</summary>
    public static Vector3 GetVector3(string key) => GetFloatArray(key) is [var x, var y, var z, ..] ? new Vector3(x, y, z) : Vector3.Zero;

    private static bool SetJoined<T>(string key, T[] values, Func<T, string> format)
    {
        try
        {
            if (values.Length == 0)
                return false;
            PlayerPrefs.SetString(key, string.Join(NumberSeparator, values.Select(format)));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"StavelX: storing the array under \"{key}\" failed: {e.Message}");
            return false;
        }
    }

    private static T[] GetSplit<T>(string key, Func<string, T> parse) =>
        HasKey(key) ? PlayerPrefs.GetString(key).Split(NumberSeparator).Select(parse).ToArray() : [];

    private static T[] Filled<T>(T value, int size) => Enumerable.Repeat(value, size).ToArray();
}
