/*
 * Keeps one engine's preferences in memory and mirrors them to an SQLite table. Open connects and
 * loads the rows into _values, which then answers every read without touching the file. Changes go
 * to _values at once and are queued in _pending and _clearAll until Commit writes them in one
 * transaction. PlayerPrefs commits at each frame's end and on Save, and disposes the store with
 * its engine. The class takes no lock itself: PlayerPrefs locks the store around reads, changes,
 * commits and disposal.
 */
using Microsoft.Data.Sqlite;

namespace Vexal;

/// <summary>
/// One engine's preferences: an in-memory copy for reads, and the changes not yet written, which
/// <see cref="Commit"/> writes to the SQLite file in one transaction (WAL journal, full sync).
/// </summary>
internal sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.sqlite";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// The last unwritten change of each key; null marks a deletion, so repeated changes within a
    /// frame cost one statement.
    /// </summary>
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private readonly string _path;
    private SqliteConnection? _connection;
    /// <summary>
    /// Set when the table must be emptied before _pending is applied.
    /// </summary>
    private bool _clearAll;
    /// <summary>
    /// Limits the error log to the first of a row of failed commits, since a commit is tried every
    /// frame.
    /// </summary>
    private bool _lastCommitFailed;

    private PrefsStore(string path) => _path = path;

    /// <summary>Opens (or creates) the file; a damaged file is moved aside, and an unusable folder leaves the preferences in memory only.</summary>
    public static PrefsStore Open(string folder)
    {
        var store = new PrefsStore(Path.Combine(folder, FileName));
        try
        {
            store.Connect();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            // The file must be closed before it can be moved on platforms that lock open files.
            store.Disconnect();
            var aside = store.MoveAside();
            Debug.LogWarning($"PlayerPrefs: \"{store._path}\" was damaged ({e.Message}); it was moved to \"{aside}\" and the preferences start empty.");
            store.TryConnect();
        }
        catch (SqliteException e)
        {
            store.Disconnect();
            store.ReportUnusable(e);
        }
        return store;
    }

    public object? Get(string key) => _values.GetValueOrDefault(key);

    public bool Has(string key) => _values.ContainsKey(key);

    public void Set(string key, object value)
    {
        _values[key] = value;
        _pending[key] = value;
    }

    public void Delete(string key)
    {
        // A key absent from memory queues nothing, so deleting it again causes no write.
        if (_values.Remove(key))
            _pending[key] = null;
    }

    public void DeleteAll()
    {
        // Earlier queued changes are dropped because the clearing overrides them. Setting a,
        // calling DeleteAll, then setting b leaves only b pending, and Commit empties the table
        // before inserting b.
        _values.Clear();
        _pending.Clear();
        _clearAll = true;
    }

    /// <summary>Writes the changes made since the last commit, in one transaction. On failure they stay pending for the next try.</summary>
    public void Commit()
    {
        // Without a connection the changes stay in memory; with nothing queued no transaction is
        // opened, which keeps idle frames cheap.
        if (_connection is null || (!_clearAll && _pending.Count == 0))
            return;
        try
        {
            // Disposing the transaction before it is committed rolls it back, so a failure midway
            // leaves the table as it was.
            using var transaction = _connection.BeginTransaction();
            if (_clearAll)
                Run(transaction, "DELETE FROM prefs");
            foreach (var (key, value) in _pending)
            {
                if (value is null)
                    Run(transaction, "DELETE FROM prefs WHERE key = $key", ("$key", key));
                else
                    Run(transaction, "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                        ("$key", key), ("$kind", KindOf(value)), ("$value", Stored(value)));
            }
            transaction.Commit();
            // The queue is cleared only after the transaction succeeded; an exception skips these
            // lines and the same changes are tried again.
            _pending.Clear();
            _clearAll = false;
            _lastCommitFailed = false;
        }
        catch (SqliteException e)
        {
            if (!_lastCommitFailed)
                Debug.LogError($"PlayerPrefs: saving to \"{_path}\" failed ({e.Message}); the changes are kept and saving is retried every frame.");
            _lastCommitFailed = true;
        }
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        // Must precede Disconnect, because Commit does nothing once the connection is gone.
        Commit();
        Disconnect();
    }

    private void TryConnect()
    {
        try
        {
            Connect();
        }
        catch (SqliteException e)
        {
            Disconnect();
            ReportUnusable(e);
        }
    }

    /// <summary>
    /// SQLite may notice damage only when it first reads the file, so the statements and the load
    /// belong to the same attempt as opening. On an exception _connection stays set, and the caller
    /// must call Disconnect.
    /// </summary>
    private void Connect()
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _connection.Open();
        Run(null, "PRAGMA journal_mode = WAL");
        Run(null, "PRAGMA synchronous = FULL");
        Run(null, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL)");
        LoadAll();
    }

    private void LoadAll()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetString(1);
            if (Parse(kind, reader.GetValue(2)) is { } value)
                _values[key] = value;
            else
                Debug.LogWarning($"PlayerPrefs: the stored value of \"{key}\" (kind \"{kind}\") cannot be read and is ignored.");
        }
    }

    private void Disconnect()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private string MoveAside()
    {
        var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        File.Move(_path, aside, overwrite: true);
        // The journal's side files belong to the old database and must not be picked up by the new
        // one created under the same name. Deleting a missing file does nothing.
        foreach (var suffix in new[] { "-wal", "-shm" })
            File.Delete(_path + suffix);
        return aside;
    }

    private void ReportUnusable(SqliteException e) =>
        Debug.LogError($"PlayerPrefs: \"{_path}\" cannot be opened ({e.Message}); preferences are kept in memory only and will be lost on exit. Check that the data folder is writable.");

    private void Run(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = _connection!.CreateCommand();
        // The provider rejects a command that does not carry the connection's open transaction;
        // null is right only outside one.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    private static string KindOf(object value) => value switch
    {
        int => "int",
        float => "float",
        _ => "string",
    };

    // SQLite turns NaN into NULL, so a NaN float is stored as text.
    private static object Stored(object value) => value is float f && float.IsNaN(f) ? "NaN" : value;

    /// <summary>
    /// SQLite returns integers as long and reals as double, so the stored kind decides the type to
    /// restore. An int beyond its range, such as 3000000000, or a mismatched pair gives null, which
    /// LoadAll logs and skips.
    /// </summary>
    private static object? Parse(string kind, object stored) => (kind, stored) switch
    {
        ("int", long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
        ("float", double d) => (float)d,
        ("float", long l) => (float)l,
        ("float", "NaN") => float.NaN,
        ("string", string s) => s,
        _ => null,
    };
}
