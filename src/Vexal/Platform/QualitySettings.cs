using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>Named quality levels and the vertical-sync setting of the running engine, reset with each engine.</summary>
public static class QualitySettings
{
    private const int MaxVSyncCount = 4;

    private static readonly (string Name, int VSyncCount)[] s_levels =
    [
        ("Very Low", 0),
        ("Low", 0),
        ("Medium", 1),
        ("High", 1),
        ("Very High", 1),
        ("Ultra", 1),
    ];

    private const int DefaultLevel = 3;

    private sealed class Settings
    {
        public int Level = DefaultLevel;
        public int VSyncCount = s_levels[DefaultLevel].VSyncCount;
    }

    private static readonly ConditionalWeakTable<Engine, Settings> s_settings = new();

    private static Settings Current => s_settings.GetValue(Engine.Require(), _ => new Settings());

    public static string[] Names => s_levels.Select(l => l.Name).ToArray();

    /// <summary>Screen refreshes per frame (0 = no sync), 0 to 4; a window backend applies it.</summary>
    public static int VSyncCount
    {
        get => Current.VSyncCount;
        set => Current.VSyncCount = Math.Clamp(value, 0, MaxVSyncCount);
    }

    public static int GetQualityLevel() => Current.Level;

    /// <summary>
    /// Switches to a level of <see cref="Names"/>, taking its vertical sync. Levels outside the list are
    /// refused with a warning. Nothing here is costly to change, so <paramref name="applyExpensiveChanges"/> changes nothing.
    /// </summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        if (level < 0 || level >= s_levels.Length)
        {
            Debug.LogWarning($"QualitySettings.SetQualityLevel: level {level} does not exist (0 to {s_levels.Length - 1}); the level stays {Current.Level}.");
            return;
        }
        var settings = Current;
        settings.Level = level;
        settings.VSyncCount = s_levels[level].VSyncCount;
    }
}
