using Microsoft.Data.Sqlite;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Records;

/// <summary>
/// Records and accounts in one SQLite file, written ahead (WAL) and synced in full on every commit, so a write that
/// was answered survives the process being killed right after.
/// </summary>
public sealed class SqliteRecordStore : IRecordStore, IAccountStore, IDisposable
{
    public const string FileName = "records.db";

    private readonly string _connectionString;

    public SqliteRecordStore(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS user_records (
                id TEXT NOT NULL PRIMARY KEY,
                user_name TEXT NOT NULL,
                access_token TEXT NOT NULL,
                login_type TEXT NOT NULL,
                total_winning_hands INTEGER NOT NULL,
                total_lose_hands INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS device_secrets (
                device_id TEXT NOT NULL PRIMARY KEY,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL
            );
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT NOT NULL PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                password_salt BLOB NOT NULL,
                password_hash BLOB NOT NULL,
                password_iterations INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS tokens_valid_from (
                user_id TEXT NOT NULL PRIMARY KEY,
                valid_from_ms INTEGER NOT NULL
            );
            """;
        command.ExecuteNonQuery();
    }

    public async Task<UserRecord?> GetAsync(string id, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_name, access_token, login_type, total_winning_hands, total_lose_hands FROM user_records WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? RecordRows.Read(reader, 0) : null;
    }

    public async Task PutAsync(string id, UserRecord record, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO user_records (id, user_name, access_token, login_type, total_winning_hands, total_lose_hands)
            VALUES ($id, $name, $token, $login, $won, $lost)
            ON CONFLICT (id) DO UPDATE SET user_name = excluded.user_name, access_token = excluded.access_token,
                login_type = excluded.login_type, total_winning_hands = excluded.total_winning_hands,
                total_lose_hands = excluded.total_lose_hands
            """;
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$name", record.UserName);
        command.Parameters.AddWithValue("$token", record.AccessToken);
        command.Parameters.AddWithValue("$login", record.LoginType);
        command.Parameters.AddWithValue("$won", record.TotalWinningHands);
        command.Parameters.AddWithValue("$lost", record.TotalLoseHands);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public async Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> GetAllAsync(CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        // BINARY collation: ordinal order of the ids.
        command.CommandText = RecordRows.AllQuery;
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await RecordRows.ReadAllAsync(reader, cancellation);
    }

    public async Task<StoredSecret> BindDeviceAsync(string deviceId, StoredSecret candidate, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO device_secrets (device_id, salt, hash) VALUES ($device, $salt, $hash) ON CONFLICT (device_id) DO NOTHING;
            SELECT salt, hash FROM device_secrets WHERE device_id = $device;
            """;
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$salt", candidate.Salt);
        command.Parameters.AddWithValue("$hash", candidate.Hash);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        return new StoredSecret((byte[])reader[0], (byte[])reader[1]);
    }

    public async Task<AccountCreation> CreateAccountAsync(Account account, CancellationToken cancellation)
    {
        await using var connection = Open();
        // BEGIN IMMEDIATE: the checks and the inserts see no other writer in between.
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using (var reserve = connection.CreateCommand())
        {
            // The id becomes a device no secret opens, unless a device or a record has it already.
            reserve.Transaction = transaction;
            reserve.CommandText = """
                INSERT INTO device_secrets (device_id, salt, hash)
                SELECT $id, $salt, $hash WHERE NOT EXISTS (SELECT 1 FROM user_records WHERE id = $id)
                ON CONFLICT (device_id) DO NOTHING
                """;
            reserve.Parameters.AddWithValue("$id", account.Id);
            reserve.Parameters.AddWithValue("$salt", DeviceSecret.ReservedForAccount.Salt);
            reserve.Parameters.AddWithValue("$hash", DeviceSecret.ReservedForAccount.Hash);
            if (await reserve.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return AccountCreation.IdTaken;
            }
        }

        await using (var insert = connection.CreateCommand())
        {
            // Every account id is a reserved device, so the one conflict left is the name's.
            insert.Transaction = transaction;
            insert.CommandText = $"""
                INSERT INTO accounts ({AccountRows.Columns}) VALUES ($id, $name, $key, $salt, $hash, $iterations)
                ON CONFLICT DO NOTHING
                """;
            insert.Parameters.AddWithValue("$id", account.Id);
            insert.Parameters.AddWithValue("$name", account.Name);
            insert.Parameters.AddWithValue("$key", account.NameKey);
            insert.Parameters.AddWithValue("$salt", account.Password.Salt);
            insert.Parameters.AddWithValue("$hash", account.Password.Hash);
            insert.Parameters.AddWithValue("$iterations", account.Password.Iterations);
            if (await insert.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return AccountCreation.NameTaken;
            }
        }

        await transaction.CommitAsync(cancellation);
        return AccountCreation.Created;
    }

    public Task<Account?> FindAccountByNameAsync(string nameKey, CancellationToken cancellation) =>
        ReadAccountAsync("name_key", nameKey, cancellation);

    public Task<Account?> GetAccountAsync(string id, CancellationToken cancellation) =>
        ReadAccountAsync("id", id, cancellation);

    public async Task<long> GetTokensValidFromAsync(string userId, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT valid_from_ms FROM tokens_valid_from WHERE user_id = $id";
        command.Parameters.AddWithValue("$id", userId);
        return await command.ExecuteScalarAsync(cancellation) is long validFrom ? validFrom : 0;
    }

    public async Task RevokeTokensAsync(string userId, long nowMs, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO tokens_valid_from (user_id, valid_from_ms) VALUES ($id, $now + 1)
            ON CONFLICT (user_id) DO UPDATE SET valid_from_ms = MAX(tokens_valid_from.valid_from_ms + 1, excluded.valid_from_ms)
            """;
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$now", nowMs);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public void Dispose()
    {
        // Close the pooled handles so the file is free once the server is gone.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private async Task<Account?> ReadAccountAsync(string column, string value, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {AccountRows.Columns} FROM accounts WHERE {column} = $value";
        command.Parameters.AddWithValue("$value", value);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await AccountRows.ReadOneAsync(reader, cancellation);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // Per connection: every commit waits until the file system has it.
        command.CommandText = "PRAGMA synchronous = FULL";
        command.ExecuteNonQuery();
        return connection;
    }
}
