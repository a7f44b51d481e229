using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Vantor.DevServer.Accounts;

/// <summary>
/// Accounts, their coins, login tokens and used purchase tokens in one SQLite file. Login tokens are
/// kept as SHA-256 digests only. Every change is one statement or one transaction, so a balance never
/// goes below zero and a purchase token credits at most once. Safe to use from several threads.
/// </summary>
public sealed class AccountStore : IDisposable
{
    private const int TokenBytes = 32;

    private readonly SqliteConnection _connection;
    private readonly AccountSettings _settings;
    private readonly Lock _lock = new();
    private SqliteTransaction? _transaction;

    public AccountStore(string path, AccountSettings settings)
    {
        _settings = settings;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode = WAL");
        Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
              id INTEGER PRIMARY KEY,
              device_id TEXT NOT NULL UNIQUE,
              name TEXT NOT NULL,
              coins INTEGER NOT NULL CHECK (coins >= 0));
            CREATE TABLE IF NOT EXISTS tokens (
              digest TEXT PRIMARY KEY,
              account_id INTEGER NOT NULL REFERENCES accounts(id));
            CREATE TABLE IF NOT EXISTS purchases (
              purchase_token TEXT PRIMARY KEY,
              product_id TEXT NOT NULL,
              account_id INTEGER NOT NULL REFERENCES accounts(id),
              coins INTEGER NOT NULL,
              checked_at TEXT NOT NULL);
            """);
    }

    /// <summary>Finds or creates the guest account of <paramref name="deviceId"/> and gives it a new token.</summary>
    public Login GuestLogin(string deviceId)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TokenBytes));
        lock (_lock)
        {
            using var transaction = Begin();
            Execute("INSERT OR IGNORE INTO accounts (device_id, name, coins) VALUES ($device, $name, $coins)",
                ("$device", deviceId), ("$name", GuestName(deviceId)), ("$coins", _settings.StartingCoins));
            long id = (long)Scalar("SELECT id FROM accounts WHERE device_id = $device", ("$device", deviceId))!;
            Execute("INSERT INTO tokens (digest, account_id) VALUES ($digest, $id)", ("$digest", Digest(token)), ("$id", id));
            transaction.Commit();
            return new Login(token, Read(id)!);
        }
    }

    /// <summary>The account a login token belongs to, or null for a token never given out.</summary>
    public Account? FindByToken(string token)
    {
        lock (_lock)
        {
            var id = Scalar("SELECT account_id FROM tokens WHERE digest = $digest", ("$digest", Digest(token)));
            return id is long accountId ? Read(accountId) : null;
        }
    }

    public Account? Find(long accountId)
    {
        lock (_lock)
            return Read(accountId);
    }

    /// <summary>
    /// Takes <paramref name="stake"/> and pays <paramref name="payout"/> in one step; the new balance, or
    /// null (and no change) when the account holds less than the stake.
    /// </summary>
    public long? Settle(long accountId, long stake, long payout)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(stake);
        ArgumentOutOfRangeException.ThrowIfNegative(payout);
        lock (_lock)
        {
            var balance = Scalar("UPDATE accounts SET coins = coins - $stake + $payout WHERE id = $id AND coins >= $stake RETURNING coins",
                ("$stake", stake), ("$payout", payout), ("$id", accountId));
            return balance as long?;
        }
    }

    /// <summary>Credits the product's coins for a purchase token seen for the first time; a token already checked credits nothing.</summary>
    public PurchaseCheck CheckPurchase(long accountId, string productId, string purchaseToken, long coins)
    {
        lock (_lock)
        {
            using var transaction = Begin();
            int inserted = Execute("INSERT OR IGNORE INTO purchases (purchase_token, product_id, account_id, coins, checked_at) VALUES ($token, $product, $id, $coins, $at)",
                ("$token", purchaseToken), ("$product", productId), ("$id", accountId), ("$coins", coins), ("$at", DateTime.UtcNow.ToString("O")));
            if (inserted == 1)
                Execute("UPDATE accounts SET coins = coins + $coins WHERE id = $id", ("$coins", coins), ("$id", accountId));
            transaction.Commit();
            var balance = Read(accountId)!.Coins;
            return inserted == 1
                ? new PurchaseCheck(PurchaseOutcome.Credited, coins, balance)
                : new PurchaseCheck(PurchaseOutcome.AlreadyUsed, 0, balance);
        }
    }

    public void Dispose()
    {
        lock (_lock)
            _connection.Dispose();
    }

    private Account? Read(long accountId)
    {
        using var command = Command("SELECT id, name, coins FROM accounts WHERE id = $id", [("$id", accountId)]);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new Account(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)) : null;
    }

    /// <summary>A transaction that the commands made until it is disposed take part in.</summary>
    private Scope Begin()
    {
        _transaction = _connection.BeginTransaction();
        return new Scope(this);
    }

    private readonly struct Scope(AccountStore store) : IDisposable
    {
        public void Commit()
        {
            store._transaction!.Commit();
            Dispose();
        }

        /// <summary>Rolls back what was not committed.</summary>
        public void Dispose()
        {
            store._transaction?.Dispose();
            store._transaction = null;
        }
    }

    private static string GuestName(string deviceId) =>
        "Guest-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)))[..6];

    private static string Digest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    private SqliteCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = _transaction;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
