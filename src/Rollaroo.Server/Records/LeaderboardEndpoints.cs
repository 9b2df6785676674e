using System.Globalization;
using Rollaroo.Server.Graph;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Records;

/// <summary>
/// GET /db/leaderboard?limit=10: the accounts with the most wins, names and counts only (and where each one's picture
/// is), 1 to 100 rows. Guests never appear; the full records stay behind the all-records read's admin token.
/// </summary>
internal static class LeaderboardEndpoints
{
    public const int DefaultRows = 10;
    public const int MaxRows = 100;

    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet("/db/leaderboard", GetAsync);

    private static async Task GetAsync(HttpContext context, IRecordStore store)
    {
        var limit = context.Request.Query["limit"];
        var rows = DefaultRows;
        if (limit.Count > 1 || (limit.Count == 1 && !(int.TryParse(limit[0], NumberStyles.None, CultureInfo.InvariantCulture, out rows) && rows is >= 1 and <= MaxRows)))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, $"limit is a whole number from 1 to {MaxRows}, given at most once");
            return;
        }

        var leaders = await store.GetLeadersAsync(rows, context.RequestAborted);
        await Http.JsonAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteStartArray();
            foreach (var leader in leaders)
            {
                json.WriteStartObject();
                json.WriteString("name", leader.Name);
                json.WriteNumber("won", leader.Won);
                json.WriteNumber("lost", leader.Lost);
                json.WriteString("picture", GraphEndpoints.PicturePath(leader.Id));
                json.WriteEndObject();
            }

            json.WriteEndArray();
        });
    }
}
