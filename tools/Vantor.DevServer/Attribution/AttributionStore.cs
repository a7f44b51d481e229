/*
 * Keeps attribution events in one table of a SQLite file, which is created when missing. Adding
 * and listing share one connection and one lock, so they never run at the same time and a listing
 * sees a batch either whole or not at all. The primary key settles repeats: the first row stored
 * under an id stays and later ones are ignored. Partner parameters are written as JSON text and
 * parsed again on reading.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Vantor.DevServer.Attribution;

/// <summary>The collector's events in a SQLite table; an event's id is stored once however often it is sent. Safe to use from several threads.</summary>
public sealed class AttributionStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Lock _lock = new();

    public AttributionStore(string path)
    {
        // SQLite creates a missing file but not a missing folder. GetFullPath comes first so that
        // a bare file name also yields a folder, the working one.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        _connection.Open();
        using var create = _connection.CreateCommand();
        // WAL lets other connections to this file read during a write, which matters because
        // DevServers opens an AccountStore on the same file.
        create.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS attribution_events (
              id TEXT PRIMARY KEY,
              adid TEXT NOT NULL,
              app_token TEXT NOT NULL,
              environment TEXT NOT NULL,
              token TEXT NOT NULL,
              partner_parameters TEXT NOT NULL,
              revenue REAL,
              currency TEXT,
              created_at TEXT NOT NULL,
              received_at TEXT NOT NULL);
            """;
        create.ExecuteNonQuery();
    }

    public sealed record StoredEvent(string Id, string Adid, string AppToken, string Environment, string Token, JsonObject PartnerParameters, double? Revenue, string? Currency, string CreatedAt);

    /// <summary>Stores the events in one transaction; returns how many were new.</summary>
    public int Add(IReadOnlyList<StoredEvent> events)
    {
        lock (_lock)
        {
            // If an insert throws, the transaction is disposed without a commit and the batch's
            // earlier rows are rolled back.
            using var transaction = _connection.BeginTransaction();
            int added = 0;
            foreach (var e in events)
            {
                using var insert = _connection.CreateCommand();
                // Microsoft.Data.Sqlite refuses a command that lacks the connection's pending
                // transaction.
                insert.Transaction = transaction;
                insert.CommandText = """
                    INSERT OR IGNORE INTO attribution_events (id, adid, app_token, environment, token, partner_parameters, revenue, currency, created_at, received_at)
                    VALUES ($id, $adid, $app, $env, $token, $params, $revenue, $currency, $created, $received)
                    """;
                insert.Parameters.AddWithValue("$id", e.Id);
                insert.Parameters.AddWithValue("$adid", e.Adid);
                insert.Parameters.AddWithValue("$app", e.AppToken);
                insert.Parameters.AddWithValue("$env", e.Environment);
                insert.Parameters.AddWithValue("$token", e.Token);
                insert.Parameters.AddWithValue("$params", e.PartnerParameters.ToJsonString());
                // A parameter whose value is a plain null counts as unset and makes the command
                // throw; DBNull stores NULL.
                insert.Parameters.AddWithValue("$revenue", (object?)e.Revenue ?? DBNull.Value);
                insert.Parameters.AddWithValue("$currency", (object?)e.Currency ?? DBNull.Value);
                insert.Parameters.AddWithValue("$created", e.CreatedAt);
                insert.Parameters.AddWithValue("$received", DateTime.UtcNow.ToString("o"));
                // An inserted row counts 1 and an ignored one 0, so three events of which two
                // share a new id add up to 2.
                added += insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return added;
        }
    }

    /// <summary>The stored events of one device (every device's when <paramref name="adid"/> is empty), oldest first.</summary>
    public IReadOnlyList<StoredEvent> Events(string adid)
    {
        lock (_lock)
        {
            using var select = _connection.CreateCommand();
            // created_at is compared as text, exactly as it was stored; rowid then puts equal
            // times in the order of insertion.
            select.CommandText = """
                SELECT id, adid, app_token, environment, token, partner_parameters, revenue, currency, created_at
                FROM attribution_events WHERE $adid = '' OR adid = $adid ORDER BY created_at, rowid
                """;
            select.Parameters.AddWithValue("$adid", adid);
            using var reader = select.ExecuteReader();
            var events = new List<StoredEvent>();
            while (reader.Read())
                events.Add(new StoredEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                    JsonNode.Parse(reader.GetString(5))!.AsObject(), reader.IsDBNull(6) ? null : reader.GetDouble(6),
                    reader.IsDBNull(7) ? null : reader.GetString(7), reader.GetString(8)));
            return events;
        }
    }

    public void Dispose() => _connection.Dispose();
}
