using System.Globalization;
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

    /// <summary>
    /// Also the key of the connection pool: Dispose finds the pooled handles by this same string.
    /// </summary>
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
            """ + StoreRows.MatchResultsTable;
        command.ExecuteNonQuery();
    }

    public async Task<UserRecord?> GetAsync(string id, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.RecordQuery, id);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadRecordAsync(reader, cancellation);
    }

    /// <summary>
    /// Inserts the record or, when the id exists, overwrites all its columns: the last write wins,
    /// and nothing is merged or added to the old totals.
    /// </summary>
    public async Task PutAsync(string id, UserRecord record, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.PutRecord, StoreRows.RecordValues(id, record));
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public async Task<bool> PutNamesAsync(string id, UserRecord record, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.PutNames(record), StoreRows.RecordValues(id, record));
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }

    public async Task<bool> CountResultAsync(MatchOutcome outcome, CancellationToken cancellation)
    {
        await using var connection = Open();
        // BEGIN IMMEDIATE: the result is taken and counted with no other writer in between, or neither is.
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using (var take = Command(connection, StoreRows.TakeMatchResult, StoreRows.ResultValues(outcome)))
        {
            take.Transaction = transaction;
            if (await take.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return false;
            }
        }

        await using (var count = Command(connection, string.Format(CultureInfo.InvariantCulture, StoreRows.CountResultTemplate, "MIN"),
            StoreRows.CountValues(outcome)))
        {
            count.Transaction = transaction;
            await count.ExecuteNonQueryAsync(cancellation);
        }

        await transaction.CommitAsync(cancellation);
        return true;
    }

    public async Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> GetAllAsync(CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.AllRecordsQuery);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadAllRecordsAsync(reader, cancellation);
    }

    /// <summary>
    /// The limit goes straight into SQL's LIMIT: 0 gives an empty list, and SQLite takes a negative
    /// number as no limit.
    /// </summary>
    public async Task<IReadOnlyList<Leader>> GetLeadersAsync(int limit, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.LeadersQuery, limit);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadLeadersAsync(reader, cancellation);
    }

    /// <summary>
    /// The first secret bound to a device stays. If A is stored and a call brings B, the insert
    /// does nothing and the select returns A, so the caller must compare the result with its
    /// candidate to learn whether the device is its own. An id reserved for an account returns the
    /// reserved secret in the same way.
    /// </summary>
    public async Task<StoredSecret> BindDeviceAsync(string deviceId, StoredSecret candidate, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, """
            INSERT INTO device_secrets (device_id, salt, hash) VALUES ($1, $2, $3) ON CONFLICT (device_id) DO NOTHING;
            SELECT salt, hash FROM device_secrets WHERE device_id = $1;
            """, deviceId, candidate.Salt, candidate.Hash);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadSecretAsync(reader, cancellation);
    }

    /// <summary>
    /// Reserves the id among the devices first, then inserts the account, and commits only when
    /// both wrote a row. Leaving early disposes the uncommitted transaction, which rolls it back.
    /// </summary>
    public async Task<AccountCreation> CreateAccountAsync(Account account, CancellationToken cancellation)
    {
        await using var connection = Open();
        // BEGIN IMMEDIATE: the checks and the inserts see no other writer in between.
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using (var reserve = Command(connection, StoreRows.ReserveAccountId,
            account.Id, DeviceSecret.ReservedForAccount.Salt, DeviceSecret.ReservedForAccount.Hash))
        {
            reserve.Transaction = transaction;
            if (await reserve.ExecuteNonQueryAsync(cancellation) == 0)
            {
                // No row was written: a device, an account or a guest's record already has this
                // id.
                return AccountCreation.IdTaken;
            }
        }

        await using (var insert = Command(connection, StoreRows.InsertAccount, StoreRows.AccountValues(account)))
        {
            // Every account id is a reserved device, so the one conflict left is the name's.
            insert.Transaction = transaction;
            if (await insert.ExecuteNonQueryAsync(cancellation) == 0)
            {
                // The rollback also takes back the reservation made above, so the id stays free
                // for another try.
                return AccountCreation.NameTaken;
            }
        }

        await transaction.CommitAsync(cancellation);
        return AccountCreation.Created;
    }

    /// <summary>
    /// Matches the name key, not the displayed name, so the caller passes the name already in its
    /// key form.
    /// </summary>
    public Task<Account?> FindAccountByNameAsync(string nameKey, CancellationToken cancellation) =>
        ReadAccountAsync("name_key", nameKey, cancellation);

    public Task<Account?> GetAccountAsync(string id, CancellationToken cancellation) =>
        ReadAccountAsync("id", id, cancellation);

    public async Task<IReadOnlyList<AccountKey>> GetAccountKeysAsync(CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.AccountKeysQuery);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadAccountKeysAsync(reader, cancellation);
    }

    /// <summary>
    /// Swaps the key only if the account still has oldKey, so a stale caller changes nothing. False
    /// means that the account is gone, its key has changed, or newKey is in use; passing the same
    /// key twice is also false, since the account's own row then holds newKey.
    /// </summary>
    public async Task<bool> RekeyAccountAsync(string id, string oldKey, string newKey, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.RekeyAccount, id, oldKey, newKey);
        try
        {
            return await command.ExecuteNonQueryAsync(cancellation) == 1;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // SQLITE_CONSTRAINT: another writer gave the key to an account in the meantime.
            return false;
        }
    }

    /// <summary>
    /// SQLite integers arrive as long; with no row the scalar is null, and 0 stands for a user
    /// whose tokens were never revoked.
    /// </summary>
    public async Task<long> GetTokensValidFromAsync(string userId, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, "SELECT valid_from_ms FROM tokens_valid_from WHERE user_id = $1", userId);
        return await command.ExecuteScalarAsync(cancellation) is long validFrom ? validFrom : 0;
    }

    /// <summary>
    /// Moves the cut-off past nowMs, and forward on every call even if the clock stands still or
    /// steps back. With nowMs 1000 the first call stores 1001; a second at 1000 stores MAX(1002,
    /// 1001) = 1002.
    /// </summary>
    public async Task RevokeTokensAsync(string userId, long nowMs, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, """
            INSERT INTO tokens_valid_from (user_id, valid_from_ms) VALUES ($1, $2 + 1)
            ON CONFLICT (user_id) DO UPDATE SET valid_from_ms = MAX(tokens_valid_from.valid_from_ms + 1, excluded.valid_from_ms)
            """, userId, nowMs);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public void Dispose()
    {
        // Close the pooled handles so the file is free once the server is gone.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// The column name becomes part of the SQL text, so it must be a fixed name from this class,
    /// never input; only the value is bound. Both columns in use are unique, so at most one row
    /// matches.
    /// </summary>
    private async Task<Account?> ReadAccountAsync(string column, string value, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var command = Command(connection, StoreRows.AccountQuery(column), value);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await StoreRows.ReadAccountAsync(reader, cancellation);
    }

    // SQLite takes $1, $2, ... as parameter names: the values are bound to them in order.
    private static SqliteCommand Command(SqliteConnection connection, string sql, params object[] values)
    {
        // The first value becomes $1, the second $2, so the order of the arguments must follow the
        // numbers in the statement. A number used twice in the SQL still takes one value.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int i = 0; i < values.Length; i++)
        {
            command.Parameters.AddWithValue("$" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), values[i]);
        }

        return command;
    }

    /// <summary>
    /// Returns an open connection that the caller must dispose, which gives it back to the pool.
    /// </summary>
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
