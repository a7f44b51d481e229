using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>
/// Small values kept by key across runs: integers, floats and texts, each keeping its type.
/// Stored in SQLite in <see cref="Application.PersistentDataPath"/>. Changes are written at the end
/// of the frame in which they were made, so they survive a crash once that frame has ended;
/// <see cref="Save"/> writes at once.
/// </summary>
public static class PlayerPrefs
{
    private static readonly ConditionalWeakTable<Engine, PrefsStore> s_stores = new();

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>The integer stored under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Get(key) is int v ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key) is float v ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Get(key) is string v ? v : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store();
        lock (store)
            return store.Has(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store();
        lock (store)
            store.Delete(key);
    }

    public static void DeleteAll()
    {
        var store = Store();
        lock (store)
            store.DeleteAll();
    }

    /// <summary>Writes the changes now instead of at the end of the frame.</summary>
    public static void Save()
    {
        var store = Store();
        lock (store)
            store.Commit();
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store();
        lock (store)
            store.Set(key, value);
    }

    private static object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store();
        lock (store)
            return store.Get(key);
    }

    private static PrefsStore Store() => s_stores.GetValue(Engine.Require(), Attach);

    private static PrefsStore Attach(Engine engine)
    {
        var store = PrefsStore.Open(Application.PersistentDataPath);
        engine.FrameEnded += () =>
        {
            lock (store)
                store.Commit();
        };
        engine.Disposing += () =>
        {
            lock (store)
                store.Dispose();
        };
        return store;
    }
}
