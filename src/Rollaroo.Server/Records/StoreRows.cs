using System.Data.Common;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Records;

/// <summary>
/// The rows of every store, the same whatever the database: what a query selects, how a row is read back into a
/// record, an account or a secret (through ADO.NET's reader), and the values a row is written from, in column order.
/// Statements use positional parameters $1, $2, ...: PostgreSQL's own, and names SQLite takes as they are.
/// </summary>
internal static class StoreRows
{
    public const string RecordColumns = "user_name, access_token, login_type, total_winning_hands, total_lose_hands";

    public const string AccountColumns = "id, name, name_key, password_salt, password_hash, password_iterations";

    public const string RecordQuery = $"SELECT {RecordColumns} FROM user_records WHERE id = $1";

    /// <summary>Every record with its id; the id's collation (PostgreSQL's "C", SQLite's BINARY) makes this ordinal order.</summary>
    public const string AllRecordsQuery = $"SELECT id, {RecordColumns} FROM user_records ORDER BY id";

    public const string PutRecord = $"""
        INSERT INTO user_records (id, {RecordColumns})
        VALUES ($1, $2, $3, $4, $5, $6)
        ON CONFLICT (id) DO UPDATE SET user_name = excluded.user_name, access_token = excluded.access_token,
            login_type = excluded.login_type, total_winning_hands = excluded.total_winning_hands,
            total_lose_hands = excluded.total_lose_hands
        """;

    /// <summary>
    /// A client's write of a record whose counts are 0: a new record, or the names of one whose counts are 0 as well.
    /// No row is changed when the stored counts are others.
    /// </summary>
    public const string PutNamesOfNewRecord = $"""
        INSERT INTO user_records (id, {RecordColumns})
        VALUES ($1, $2, $3, $4, $5, $6)
        ON CONFLICT (id) DO UPDATE SET user_name = excluded.user_name, access_token = excluded.access_token,
            login_type = excluded.login_type
        WHERE user_records.total_winning_hands = excluded.total_winning_hands
            AND user_records.total_lose_hands = excluded.total_lose_hands
        """;

    /// <summary>A client's write of the names of a stored record, when its counts are the stored ones; else no row is changed.</summary>
    public const string PutNamesOfStoredRecord = """
        UPDATE user_records SET user_name = $2, access_token = $3, login_type = $4
        WHERE id = $1 AND total_winning_hands = $5 AND total_lose_hands = $6
        """;

    public const string MatchResultsTable = """
        CREATE TABLE IF NOT EXISTS match_results (
            match_id TEXT NOT NULL,
            player INTEGER NOT NULL,
            record_id TEXT NOT NULL,
            won INTEGER NOT NULL,
            PRIMARY KEY (match_id, player)
        );
        """;

    /// <summary>The result of one player of one match, unless it is counted already ($1 match, $2 player, $3 record, $4 won).</summary>
    public const string TakeMatchResult =
        "INSERT INTO match_results (match_id, player, record_id, won) VALUES ($1, $2, $3, $4) ON CONFLICT DO NOTHING";

    /// <summary>
    /// Counts a result in the record $1 (made with the names $2 to $4 when there is none): $5 wins and $6 losses more,
    /// each at most the largest count a record holds. {0} is the dialect's smaller-of-two function.
    /// </summary>
    public const string CountResultTemplate = $$"""
        INSERT INTO user_records (id, {{RecordColumns}})
        VALUES ($1, $2, $3, $4, $5, $6)
        ON CONFLICT (id) DO UPDATE SET
            total_winning_hands = {0}(CAST(user_records.total_winning_hands AS BIGINT) + excluded.total_winning_hands, 2147483647),
            total_lose_hands = {0}(CAST(user_records.total_lose_hands AS BIGINT) + excluded.total_lose_hands, 2147483647)
        """;

    public static object[] ResultValues(MatchOutcome outcome) =>
        [outcome.MatchId, outcome.JoinNumber, outcome.RecordId, outcome.Won ? 1 : 0];

    public static object[] CountValues(MatchOutcome outcome) =>
        [outcome.RecordId, outcome.UserName, outcome.AccessToken, outcome.LoginType, outcome.Won ? 1 : 0, outcome.Won ? 0 : 1];

    /// <summary>The write of a client's record: only its names, so its counts must be as stored (0 and 0 for a new one).</summary>
    public static string PutNames(UserRecord record) =>
        record.TotalWinningHands == 0 && record.TotalLoseHands == 0 ? PutNamesOfNewRecord : PutNamesOfStoredRecord;

    /// <summary>An account, unless its name (or id) is taken: then no row is written.</summary>
    public const string InsertAccount = $"INSERT INTO accounts ({AccountColumns}) VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT DO NOTHING";

    /// <summary>The id as a reserved device, unless a device or a record has it already ($1 id, $2 salt, $3 hash).</summary>
    public const string ReserveAccountId = """
        INSERT INTO device_secrets (device_id, salt, hash)
        SELECT $1, $2, $3 WHERE NOT EXISTS (SELECT 1 FROM user_records WHERE id = $1)
        ON CONFLICT (device_id) DO NOTHING
        """;

    /// <summary>Every account's id, name and name key.</summary>
    public const string AccountKeysQuery = "SELECT id, name, name_key FROM accounts";

    /// <summary>Gives account $1 the name key $3 in place of $2, unless another account has $3: one row changed or none.</summary>
    public const string RekeyAccount = """
        UPDATE accounts SET name_key = $3
        WHERE id = $1 AND name_key = $2 AND NOT EXISTS (SELECT 1 FROM accounts AS other WHERE other.name_key = $3)
        """;

    /// <summary>
    /// The leaderboard, at most $1 rows: accounts only, most wins first; ties keep the ordinal order of the ids, as
    /// <see cref="AllRecordsQuery"/> has them.
    /// </summary>
    public const string LeadersQuery = """
        SELECT r.id, a.name, r.total_winning_hands, r.total_lose_hands
        FROM user_records r JOIN accounts a ON a.id = r.id
        WHERE r.login_type = 'FB'
        ORDER BY r.total_winning_hands DESC, r.id
        LIMIT $1
        """;

    public static string AccountQuery(string column) => $"SELECT {AccountColumns} FROM accounts WHERE {column} = $1";

    public static object[] RecordValues(string id, UserRecord record) =>
        [id, record.UserName, record.AccessToken, record.LoginType, record.TotalWinningHands, record.TotalLoseHands];

    public static object[] AccountValues(Account account) =>
        [account.Id, account.Name, account.NameKey, account.Password.Salt, account.Password.Hash, account.Password.Iterations];

    /// <summary>The record of the first row of <see cref="RecordQuery"/>, or null when there is none.</summary>
    public static async Task<UserRecord?> ReadRecordAsync(DbDataReader reader, CancellationToken cancellation) =>
        await reader.ReadAsync(cancellation) ? Record(reader, 0) : null;

    /// <summary>Every row of <see cref="AllRecordsQuery"/>: the id, then its record.</summary>
    public static async Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> ReadAllRecordsAsync(DbDataReader reader, CancellationToken cancellation)
    {
        var all = new List<KeyValuePair<string, UserRecord>>();
        while (await reader.ReadAsync(cancellation))
        {
            all.Add(new(reader.GetString(0), Record(reader, 1)));
        }

        return all;
    }

    /// <summary>The account of the first row of <see cref="AccountQuery"/>, or null when there is none.</summary>
    public static async Task<Account?> ReadAccountAsync(DbDataReader reader, CancellationToken cancellation) =>
        await reader.ReadAsync(cancellation)
            ? new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                new StoredPassword((byte[])reader[3], (byte[])reader[4], reader.GetInt32(5)))
            : null;

    /// <summary>Every row of <see cref="AccountKeysQuery"/>.</summary>
    public static async Task<IReadOnlyList<AccountKey>> ReadAccountKeysAsync(DbDataReader reader, CancellationToken cancellation)
    {
        var keys = new List<AccountKey>();
        while (await reader.ReadAsync(cancellation))
        {
            keys.Add(new AccountKey(reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        }

        return keys;
    }

    /// <summary>Every row of <see cref="LeadersQuery"/>.</summary>
    public static async Task<IReadOnlyList<Leader>> ReadLeadersAsync(DbDataReader reader, CancellationToken cancellation)
    {
        var leaders = new List<Leader>();
        while (await reader.ReadAsync(cancellation))
        {
            leaders.Add(new Leader(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3)));
        }

        return leaders;
    }

    /// <summary>The secret of the first row of a query of salt, then hash.</summary>
    public static async Task<StoredSecret> ReadSecretAsync(DbDataReader reader, CancellationToken cancellation) =>
        await reader.ReadAsync(cancellation)
            ? new StoredSecret((byte[])reader[0], (byte[])reader[1])
            : throw new InvalidOperationException("The device's secret was not there to read back.");

    private static UserRecord Record(DbDataReader reader, int first) => new(
        reader.GetString(first), reader.GetString(first + 1), reader.GetString(first + 2), reader.GetInt32(first + 3), reader.GetInt32(first + 4));
}
