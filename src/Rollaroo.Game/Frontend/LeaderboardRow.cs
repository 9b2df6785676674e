using System.Text.Json;

namespace Rollaroo.Game.Frontend;

/// <summary>One row of the server's leaderboard: an account's name, its matches won and lost, and where its picture is.</summary>
public sealed record LeaderboardRow(string Name, int Won, int Lost, string Picture)
{
    /// <summary>
    /// The rows of a leaderboard answer (a JSON array), in its order; null when the answer is not one. A row read
    /// leniently: a member missing or of another type reads as empty or 0, one that is not an object is passed over.
    /// </summary>
    public static List<LeaderboardRow>? ReadAll(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var rows = new List<LeaderboardRow>();
            foreach (var row in document.RootElement.EnumerateArray())
            {
                if (row.ValueKind == JsonValueKind.Object)
                {
                    rows.Add(new LeaderboardRow(Text(row, "name"), Count(row, "won"), Count(row, "lost"), Text(row, "picture")));
                }
            }

            return rows;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Text(JsonElement row, string name) =>
        row.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static int Count(JsonElement row, string name) =>
        row.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var count) ? count : 0;
}
