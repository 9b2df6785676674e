using System.Data.Common;
using Npgsql;

namespace Rollaroo.Server.Records;

/// <summary>Records in PostgreSQL, for servers that share one database. Tables are created when missing.</summary>
public sealed class PostgresRecordStore : IRecordStore, IAsyncDisposable, IDisposable
{
    private readonly NpgsqlDataSource _source;

    public PostgresRecordStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        using var command = _source.CreateCommand("""
            CREATE TABLE IF NOT EXISTS user_records (
                id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                user_name TEXT NOT NULL,
                access_token TEXT NOT NULL,
                login_type TEXT NOT NULL,
                total_winning_hands INTEGER NOT NULL,
                total_lose_hands INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS device_secrets (
                device_id TEXT NOT NULL PRIMARY KEY,
                salt BYTEA NOT NULL,
                hash BYTEA NOT NULL
            );
            """);
        command.ExecuteNonQuery();
    }

    public async Task<UserRecord?> GetAsync(string id, CancellationToken cancellation)
    {
        await using var command = _source.CreateCommand(
            "SELECT user_name, access_token, login_type, total_winning_hands, total_lose_hands FROM user_records WHERE id = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? RecordRows.Read(reader, 0) : null;
    }

    public async Task PutAsync(string id, UserRecord record, CancellationToken cancellation)
    {
        await using var command = _source.CreateCommand("""
            INSERT INTO user_records (id, user_name, access_token, login_type, total_winning_hands, total_lose_hands)
            VALUES ($1, $2, $3, $4, $5, $6)
            ON CONFLICT (id) DO UPDATE SET user_name = excluded.user_name, access_token = excluded.access_token,
                login_type = excluded.login_type, total_winning_hands = excluded.total_winning_hands,
                total_lose_hands = excluded.total_lose_hands
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        command.Parameters.Add(new NpgsqlParameter { Value = record.UserName });
        command.Parameters.Add(new NpgsqlParameter { Value = record.AccessToken });
        command.Parameters.Add(new NpgsqlParameter { Value = record.LoginType });
        command.Parameters.Add(new NpgsqlParameter { Value = record.TotalWinningHands });
        command.Parameters.Add(new NpgsqlParameter { Value = record.TotalLoseHands });
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public async Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> GetAllAsync(CancellationToken cancellation)
    {
        // The id column's "C" collation makes this the ordinal order of the ids.
        await using var command = _source.CreateCommand(RecordRows.AllQuery);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await RecordRows.ReadAllAsync(reader, cancellation);
    }

    public async Task<StoredSecret> BindDeviceAsync(string deviceId, StoredSecret candidate, CancellationToken cancellation)
    {
        await using (var insert = _source.CreateCommand(
            "INSERT INTO device_secrets (device_id, salt, hash) VALUES ($1, $2, $3) ON CONFLICT (device_id) DO NOTHING"))
        {
            insert.Parameters.Add(new NpgsqlParameter { Value = deviceId });
            insert.Parameters.Add(new NpgsqlParameter { Value = candidate.Salt });
            insert.Parameters.Add(new NpgsqlParameter { Value = candidate.Hash });
            await insert.ExecuteNonQueryAsync(cancellation);
        }

        await using var select = _source.CreateCommand("SELECT salt, hash FROM device_secrets WHERE device_id = $1");
        select.Parameters.Add(new NpgsqlParameter { Value = deviceId });
        await using var reader = await select.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        return new StoredSecret((byte[])reader[0], (byte[])reader[1]);
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    public void Dispose() => _source.Dispose();
}
