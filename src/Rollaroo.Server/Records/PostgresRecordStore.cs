using System.Globalization;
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
        // Servers of one cluster start together: the lock lets one create the tables while the others wait, as
        // PostgreSQL's CREATE TABLE IF NOT EXISTS may fail when two run it at once.
        using var command = _source.CreateCommand("""
            BEGIN;
            SELECT pg_advisory_xact_lock(72407240);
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
            """ + StoreRows.MatchResultsTable + """

            COMMIT;
            """);
        command.ExecuteNonQuery();
    }

    public async Task<UserRecord?> GetAsync(string id, CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.RecordQuery, id);
        // Disposal runs in reverse order, so the reader is closed before its command.
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadRecordAsync(reader, cancellation);
    }

    public async Task PutAsync(string id, UserRecord record, CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.PutRecord, StoreRows.RecordValues(id, record));
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public async Task<bool> PutNamesAsync(string id, UserRecord record, CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.PutNames(record), StoreRows.RecordValues(id, record));
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }

    public async Task<bool> CountResultAsync(MatchOutcome outcome, CancellationToken cancellation)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        // A second writer of the same result waits here for the first one's commit, and then takes nothing.
        await using (var take = Bind(new NpgsqlCommand(StoreRows.TakeMatchResult, connection, transaction), StoreRows.ResultValues(outcome)))
        {
            if (await take.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return false;
            }
        }

        await using (var count = Bind(new NpgsqlCommand(string.Format(CultureInfo.InvariantCulture, StoreRows.CountResultTemplate, "LEAST"),
            connection, transaction), StoreRows.CountValues(outcome)))
        {
            await count.ExecuteNonQueryAsync(cancellation);
        }

        await transaction.CommitAsync(cancellation);
        return true;
    }

    public async Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> GetAllAsync(CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.AllRecordsQuery);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadAllRecordsAsync(reader, cancellation);
    }

    public async Task<IReadOnlyList<Leader>> GetLeadersAsync(int limit, CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.LeadersQuery, limit);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadLeadersAsync(reader, cancellation);
    }

    /// <summary>
    /// Inserts first and reads afterwards, so callers racing for one device agree. With candidates
    /// A and B, the insert that lands first, say A's, wins; B's does nothing, and both calls read
    /// back A.
    /// </summary>
    public async Task<StoredSecret> BindDeviceAsync(string deviceId, StoredSecret candidate, CancellationToken cancellation)
    {
        await using (var insert = Command(
            "INSERT INTO device_secrets (device_id, salt, hash) VALUES ($1, $2, $3) ON CONFLICT (device_id) DO NOTHING",
            deviceId, candidate.Salt, candidate.Hash))
        {
            await insert.ExecuteNonQueryAsync(cancellation);
        }

        // DO NOTHING returns no row on a conflict, so the winning secret needs a query of its own.
        // It runs after the insert has committed and therefore sees the row whichever call wrote
        // it.
        await using var select = Command("SELECT salt, hash FROM device_secrets WHERE device_id = $1", deviceId);
        await using var reader = await select.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadSecretAsync(reader, cancellation);
    }

    /// <summary>
    /// Reserves the id among the device secrets, then inserts the account, in one transaction. Zero
    /// affected rows mean a conflict: at the first step the id is taken, at the second the name.
    /// Either early return disposes the transaction uncommitted, which rolls it back, so a refused
    /// name leaves no reserved id behind.
    /// </summary>
    public async Task<AccountCreation> CreateAccountAsync(Account account, CancellationToken cancellation)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var reserve = Bind(new NpgsqlCommand(StoreRows.ReserveAccountId, connection, transaction),
            account.Id, DeviceSecret.ReservedForAccount.Salt, DeviceSecret.ReservedForAccount.Hash))
        {
            if (await reserve.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return AccountCreation.IdTaken;
            }
        }

        // Every account id is a reserved device, so the one conflict left is the name's; a concurrent insert of
        // the same name waits for this one and then does nothing.
        await using (var insert = Bind(new NpgsqlCommand(StoreRows.InsertAccount, connection, transaction), StoreRows.AccountValues(account)))
        {
            if (await insert.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return AccountCreation.NameTaken;
            }
        }

        // Until this commit neither row is visible to other connections.
        await transaction.CommitAsync(cancellation);
        return AccountCreation.Created;
    }

    public Task<Account?> FindAccountByNameAsync(string nameKey, CancellationToken cancellation) =>
        ReadAccountAsync("name_key", nameKey, cancellation);

    public Task<Account?> GetAccountAsync(string id, CancellationToken cancellation) =>
        ReadAccountAsync("id", id, cancellation);

    public async Task<IReadOnlyList<AccountKey>> GetAccountKeysAsync(CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.AccountKeysQuery);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadAccountKeysAsync(reader, cancellation);
    }

    /// <summary>
    /// True only when exactly one row changed. False covers both an update that matched nothing and
    /// a key that another account took first; any other database error reaches the caller.
    /// </summary>
    public async Task<bool> RekeyAccountAsync(string id, string oldKey, string newKey, CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.RekeyAccount, id, oldKey, newKey);
        try
        {
            // The await has to stay inside the try: returning the task itself would let the
            // violation surface outside the catch.
            return await command.ExecuteNonQueryAsync(cancellation) == 1;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            // Another server gave the key to an account in the meantime.
            return false;
        }
    }

    /// <summary>
    /// A user without a row yields a null scalar and so 0. The type test relies on BIGINT arriving
    /// as long; another column type would silently read as 0.
    /// </summary>
    public async Task<long> GetTokensValidFromAsync(string userId, CancellationToken cancellation)
    {
        await using var command = Command("SELECT valid_from_ms FROM tokens_valid_from WHERE user_id = $1", userId);
        return await command.ExecuteScalarAsync(cancellation) is long validFrom ? validFrom : 0;
    }

    /// <summary>
    /// Moves the user's mark forward on every call, even within one millisecond or after the clock
    /// steps back. With nowMs 1000 and no row it stores 1001; again at 1000 it stores max(1002,
    /// 1001) = 1002; then at 900 it stores max(1003, 901) = 1003. One statement does it, so
    /// concurrent revocations do not overwrite each other.
    /// </summary>
    public async Task RevokeTokensAsync(string userId, long nowMs, CancellationToken cancellation)
    {
        await using var command = Command("""
            INSERT INTO tokens_valid_from (user_id, valid_from_ms) VALUES ($1, $2 + 1)
            ON CONFLICT (user_id) DO UPDATE SET valid_from_ms = GREATEST(tokens_valid_from.valid_from_ms + 1, excluded.valid_from_ms)
            """, userId, nowMs);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// A column name cannot be bound as a parameter, so it goes into the query's text; pass only
    /// fixed names, as the two callers here do. The value is bound.
    /// </summary>
    private async Task<Account?> ReadAccountAsync(string column, string value, CancellationToken cancellation)
    {
        await using var command = Command(StoreRows.AccountQuery(column), value);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadAccountAsync(reader, cancellation);
    }

    /// <summary>
    /// An object[] passed alone becomes the whole parameter list, while a byte[] counts as one
    /// value.
    /// </summary>
    private NpgsqlCommand Command(string sql, params object[] values) => Bind(_source.CreateCommand(sql), values);

    // PostgreSQL binds $1, $2, ... to the parameters in order.
    private static NpgsqlCommand Bind(NpgsqlCommand command, params object[] values)
    {
        foreach (var value in values)
        {
            // Without a name the parameter is positional, and its database type follows from the
            // .NET type of the value.
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        }

        return command;
    }
}
