namespace Vexal;

/// <summary>
/// The engine's player class on the platform side: its static "currentActivity" is the activity object the
/// host registered for the running engine.
/// </summary>
public static class JavaPlayer
{
    public const string ClassName = "com.vexal.player.VexalPlayer";
    public const string CurrentActivityField = "currentActivity";

    private static object? s_activity;

    internal static readonly IReadOnlyDictionary<string, Func<object?>> Statics = new Dictionary<string, Func<object?>>
    {
        [CurrentActivityField] = () => s_activity ?? throw new JavaException(
            $"No activity is registered; the host calls {nameof(JavaPlayer)}.{nameof(RegisterActivity)} before the first scene loads."),
    };

    /// <summary>Makes <paramref name="activity"/> the current activity until the running engine is disposed.</summary>
    public static void RegisterActivity(object activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var engine = Engine.Require();
        s_activity = activity;
        engine.Disposing += () =>
        {
            if (ReferenceEquals(s_activity, activity))
                s_activity = null;
        };
    }
}
