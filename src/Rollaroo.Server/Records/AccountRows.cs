/*
 * Holds SQL text for reading and re-keying accounts, and turns the rows of any DbDataReader into
 * objects by column position.
 */
using System.Data.Common;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Records;

/// <summary>Reading accounts from a query's rows, the same for every store.</summary>
internal static class AccountRows
{
    /// <summary>
    /// ReadOneAsync reads these columns by position, 0 to 5, so a change of order here needs the
    /// same change there.
    /// </summary>
    public const string Columns = "id, name, name_key, password_salt, password_hash, password_iterations";

    public const string KeysQuery = "SELECT id, name, name_key FROM accounts";

    /// <summary>Takes "id", "old" and "new"; changes one row or none.</summary>
    public const string RekeyCommand = """
        UPDATE accounts SET name_key = @new
        WHERE id = @id AND name_key = @old AND NOT EXISTS (SELECT 1 FROM accounts AS other WHERE other.name_key = @new)
        """;

    /// <summary>
    /// Expects id, name and name_key at positions 0 to 2, as KeysQuery selects them; no rows give
    /// an empty list.
    /// </summary>
    public static async Task<IReadOnlyList<AccountKey>> ReadKeysAsync(DbDataReader reader, CancellationToken cancellation)
    {
        var keys = new List<AccountKey>();
        while (await reader.ReadAsync(cancellation))
        {
            keys.Add(new AccountKey(reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        }

        return keys;
    }

    /// <summary>
    /// Takes the first row only, or null when there is none; the caller still owns and disposes the
    /// reader.
    /// </summary>
    public static async Task<Account?> ReadOneAsync(DbDataReader reader, CancellationToken cancellation) =>
        await reader.ReadAsync(cancellation)
            ? new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                new StoredPassword((byte[])reader[3], (byte[])reader[4], reader.GetInt32(5)))
            : null;
}
