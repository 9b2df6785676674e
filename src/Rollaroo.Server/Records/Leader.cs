using System.Data.Common;

namespace Rollaroo.Server.Records;

/// <summary>One row of the leaderboard: an account's id, its name as registered, its matches won and lost.</summary>
public sealed record Leader(string Id, string Name, int Won, int Lost);

/// <summary>The leaderboard's query, the same for every store: accounts only, most wins first, then by id.</summary>
internal static class LeaderRows
{
    /// <summary>Takes one parameter, "limit". Ties keep the ordinal order of the ids, as the all-records read has them.</summary>
    public const string Query = """
        SELECT r.id, a.name, r.total_winning_hands, r.total_lose_hands
        FROM user_records r JOIN accounts a ON a.id = r.id
        WHERE r.login_type = 'FB'
        ORDER BY r.total_winning_hands DESC, r.id
        LIMIT @limit
        """;

    public static async Task<IReadOnlyList<Leader>> ReadAllAsync(DbDataReader reader, CancellationToken cancellation)
    {
        var leaders = new List<Leader>();
        while (await reader.ReadAsync(cancellation))
        {
            leaders.Add(new Leader(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3)));
        }

        return leaders;
    }
}
