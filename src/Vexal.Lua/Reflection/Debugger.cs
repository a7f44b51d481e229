namespace Vexal.Lua;

/// <summary>
/// The binding's log for scripts: formatted lines at the engine log's levels, each marked "[Lua]",
/// that scripts can switch off as a whole with <see cref="Enabled"/> (errors are always written).
/// </summary>
public static class Debugger
{
    public static bool Enabled { get; set; } = true;

    public static void Log(string format, params object?[] args)
    {
        if (Enabled)
            Debug.Log(Line(format, args));
    }

    public static void LogWarning(string format, params object?[] args)
    {
        if (Enabled)
            Debug.LogWarning(Line(format, args));
    }

    public static void LogError(string format, params object?[] args) => Debug.LogError(Line(format, args));

    private static string Line(string format, object?[] args) =>
        "[Lua] " + (args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format ?? "", args) : format);
}
