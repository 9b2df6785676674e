using System.Data.Common;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Records;

/// <summary>Reading accounts from a query's rows, the same for every store.</summary>
internal static class AccountRows
{
    public const string Columns = "id, name, name_key, password_salt, password_hash, password_iterations";

    public static async Task<Account?> ReadOneAsync(DbDataReader reader, CancellationToken cancellation) =>
        await reader.ReadAsync(cancellation)
            ? new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                new StoredPassword((byte[])reader[3], (byte[])reader[4], reader.GetInt32(5)))
            : null;
}
