using System.Data.Common;
using Npgsql;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Records;

/// <summary>Records and accounts in PostgreSQL, for servers that share one database. Tables are created when missing.</summary>
public sealed class PostgresRecordStore : IRecordStore, IAccountStore, IAsyncDisposable, IDisposable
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
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT COLLATE "C" NOT NULL UNIQUE,
                password_salt BYTEA NOT NULL,
                password_hash BYTEA NOT NULL,
                password_iterations INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS tokens_valid_from (
                user_id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                valid_from_ms BIGINT NOT NULL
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

    public async Task<AccountCreation> CreateAccountAsync(Account account, CancellationToken cancellation)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var reserve = new NpgsqlCommand("""
            INSERT INTO device_secrets (device_id, salt, hash)
            SELECT $1, $2, $3 WHERE NOT EXISTS (SELECT 1 FROM user_records WHERE id = $1)
            ON CONFLICT (device_id) DO NOTHING
            """, connection, transaction))
        {
            // The id becomes a device no secret opens, unless a device or a record has it already.
            reserve.Parameters.Add(new NpgsqlParameter { Value = account.Id });
            reserve.Parameters.Add(new NpgsqlParameter { Value = DeviceSecret.ReservedForAccount.Salt });
            reserve.Parameters.Add(new NpgsqlParameter { Value = DeviceSecret.ReservedForAccount.Hash });
            if (await reserve.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return AccountCreation.IdTaken;
            }
        }

        // Every account id is a reserved device, so the one conflict left is the name's; a concurrent insert of
        // the same name waits for this one and then does nothing.
        await using (var insert = new NpgsqlCommand(
            $"INSERT INTO accounts ({AccountRows.Columns}) VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT DO NOTHING", connection, transaction))
        {
            insert.Parameters.Add(new NpgsqlParameter { Value = account.Id });
            insert.Parameters.Add(new NpgsqlParameter { Value = account.Name });
            insert.Parameters.Add(new NpgsqlParameter { Value = account.NameKey });
            insert.Parameters.Add(new NpgsqlParameter { Value = account.Password.Salt });
            insert.Parameters.Add(new NpgsqlParameter { Value = account.Password.Hash });
            insert.Parameters.Add(new NpgsqlParameter { Value = account.Password.Iterations });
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
        await using var command = _source.CreateCommand("SELECT valid_from_ms FROM tokens_valid_from WHERE user_id = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = userId });
        return await command.ExecuteScalarAsync(cancellation) is long validFrom ? validFrom : 0;
    }

    public async Task RevokeTokensAsync(string userId, long nowMs, CancellationToken cancellation)
    {
        await using var command = _source.CreateCommand("""
            INSERT INTO tokens_valid_from (user_id, valid_from_ms) VALUES ($1, $2 + 1)
            ON CONFLICT (user_id) DO UPDATE SET valid_from_ms = GREATEST(tokens_valid_from.valid_from_ms + 1, excluded.valid_from_ms)
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = userId });
        command.Parameters.Add(new NpgsqlParameter { Value = nowMs });
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    public void Dispose() => _source.Dispose();

    private async Task<Account?> ReadAccountAsync(string column, string value, CancellationToken cancellation)
    {
        await using var command = _source.CreateCommand($"SELECT {AccountRows.Columns} FROM accounts WHERE {column} = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = value });
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await AccountRows.ReadOneAsync(reader, cancellation);
    }
}
