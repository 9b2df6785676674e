using Microsoft.Data.Sqlite;

namespace Rollaroo.Server.Records;

/// <summary>
/// Records in one SQLite file, written ahead (WAL) and synced in full on every commit, so a write that was
/// answered survives the process being killed right after.
/// </summary>
public sealed class SqliteRecordStore : IRecordStore, IDisposable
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

    public void Dispose()
    {
        // Close the pooled handles so the file is free once the server is gone.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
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
