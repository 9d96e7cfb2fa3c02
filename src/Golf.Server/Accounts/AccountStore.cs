using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>
/// The players' accounts in SQLite, kept across restarts in a file (or in memory for tests). Each
/// account is found by its auth id, the secret a client stores and logs in with; only a SHA-256 of
/// it is stored, so the file alone cannot be used to log in as anyone. Safe to use from the sessions'
/// handler threads (one connection, used under a lock).
/// </summary>
public sealed class AccountStore : IDisposable
{
    /// <summary>The database file inside the server's folder.</summary>
    public const string FileName = "accounts.db";

    /// <summary>The longest name kept; a longer one is cut.</summary>
    public const int MaxNameLength = 32;

    private readonly SqliteConnection connection;
    private readonly object gate = new();

    private AccountStore(string connectionString)
    {
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                auth_hash BLOB NOT NULL UNIQUE,
                name TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS account_keys (
                auth_hash BLOB PRIMARY KEY,
                account_id INTEGER NOT NULL)
            """);
        }
        catch
        {
            connection.Dispose(); // a file that is no database: nothing stays open
            throw;
        }
    }

    /// <summary>The store in <see cref="FileName"/> of folder (created when missing).</summary>
    public static AccountStore Open(string folder) => new(SqliteFile.In(folder, FileName));

    /// <summary>A store that lives as long as this object (tests).</summary>
    public static AccountStore InMemory() => new("Data Source=:memory:");

    /// <summary>How many accounts exist.</summary>
    public long Count
    {
        get
        {
            lock (gate)
            {
                using SqliteCommand command = connection.CreateCommand();
                command.CommandText = "SELECT COUNT(*) FROM accounts";
                return (long)command.ExecuteScalar()!;
            }
        }
    }

    /// <summary>The account whose auth id is authId, or null for an empty or unknown one.</summary>
    public Account? Find(string? authId)
    {
        if (string.IsNullOrEmpty(authId)) return null;
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = """
                SELECT id, name FROM accounts WHERE auth_hash = $hash
                UNION ALL
                SELECT a.id, a.name FROM account_keys k JOIN accounts a ON a.id = k.account_id WHERE k.auth_hash = $hash
                LIMIT 1
                """;
            command.Parameters.AddWithValue("$hash", Hash(authId));
            using SqliteDataReader reader = command.ExecuteReader();
            return reader.Read() ? new Account(reader.GetInt64(0), reader.GetString(1)) : null;
        }
    }

    /// <summary>
    /// A new account with a fresh auth id (returned once, never stored as such) and the name given,
    /// or a name of ours ("Golfer" and the id) when it is empty.
    /// </summary>
    public (Account Account, string AuthId) Register(string? name)
    {
        string authId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        string? wanted = Clean(name);
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            using SqliteCommand insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO accounts (auth_hash, name) VALUES ($hash, $name) RETURNING id";
            insert.Parameters.AddWithValue("$hash", Hash(authId));
            insert.Parameters.AddWithValue("$name", wanted ?? "");
            long id = (long)insert.ExecuteScalar()!;
            string finalName = wanted ?? DefaultName(id);
            if (wanted is null)
            {
                using SqliteCommand rename = connection.CreateCommand();
                rename.Transaction = transaction;
                rename.CommandText = "UPDATE accounts SET name = $name WHERE id = $id";
                rename.Parameters.AddWithValue("$name", finalName);
                rename.Parameters.AddWithValue("$id", id);
                rename.ExecuteNonQuery();
            }
            transaction.Commit();
            return (new Account(id, finalName), authId);
        }
    }

    /// <summary>Gives the account the name, when it is not empty; the account as it is now.</summary>
    public Account Rename(Account account, string? name)
    {
        if (Clean(name) is not { } wanted || wanted == account.Name) return account;
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "UPDATE accounts SET name = $name WHERE id = $id";
            command.Parameters.AddWithValue("$name", wanted);
            command.Parameters.AddWithValue("$id", account.Id);
            command.ExecuteNonQuery();
        }
        return account with { Name = wanted };
    }

    /// <summary>
    /// A further auth id for the account (returned once, kept only as a hash): it logs in to the
    /// account beside the ones its devices hold, which keep working. Null when there is no such account.
    /// </summary>
    public string? AddKey(long id)
    {
        string authId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "INSERT INTO account_keys (auth_hash, account_id) SELECT $hash, id FROM accounts WHERE id = $id";
            command.Parameters.AddWithValue("$hash", Hash(authId));
            command.Parameters.AddWithValue("$id", id);
            return command.ExecuteNonQuery() == 1 ? authId : null;
        }
    }

    /// <summary>The account of that id, or null.</summary>
    public Account? FindById(long id)
    {
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT id, name FROM accounts WHERE id = $id";
            command.Parameters.AddWithValue("$id", id);
            using SqliteDataReader reader = command.ExecuteReader();
            return reader.Read() ? new Account(reader.GetInt64(0), reader.GetString(1)) : null;
        }
    }

    public static string DefaultName(long id) => "Golfer " + id.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }

    private static byte[] Hash(string authId) => SHA256.HashData(Encoding.UTF8.GetBytes(authId));

    /// <summary>The name trimmed and cut to <see cref="MaxNameLength"/>, or null when nothing is left.</summary>
    private static string? Clean(string? name)
    {
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) return null;
        if (trimmed.Length > MaxNameLength)
        {
            int end = char.IsHighSurrogate(trimmed[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength; // never half a character
            trimmed = trimmed[..end].TrimEnd();
        }
        return trimmed;
    }

    private void Execute(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
