using System.Data.Common;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Records;

/// <summary>Reading records from a query's rows, the same for every store: name, identity, login, won, lost.</summary>
internal static class RecordRows
{
    public const string AllQuery =
        "SELECT id, user_name, access_token, login_type, total_winning_hands, total_lose_hands FROM user_records ORDER BY id";

    public static UserRecord Read(DbDataReader reader, int first) => new(
        reader.GetString(first), reader.GetString(first + 1), reader.GetString(first + 2), reader.GetInt32(first + 3), reader.GetInt32(first + 4));

    /// <summary>Every row of <see cref="AllQuery"/>: the id, then its record.</summary>
    public static async Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> ReadAllAsync(DbDataReader reader, CancellationToken cancellation)
    {
        var all = new List<KeyValuePair<string, UserRecord>>();
        while (await reader.ReadAsync(cancellation))
        {
            all.Add(new(reader.GetString(0), Read(reader, 1)));
        }

        return all;
    }
}
