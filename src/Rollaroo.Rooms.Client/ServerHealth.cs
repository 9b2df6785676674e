using System.Text.Json;

namespace Rollaroo.Rooms;

/// <summary>GET /health of a game server: whether it answers "ok".</summary>
public static class ServerHealth
{
    /// <summary>True when the server answers <c>{"status": "ok"}</c>; throws as the request does when it does not answer.</summary>
    public static async Task<bool> IsOkAsync(HttpClient http, Uri address, CancellationToken cancellationToken)
    {
        using var answer = await http.GetAsync(address, cancellationToken);
        answer.EnsureSuccessStatusCode();
        await using var body = await answer.Content.ReadAsStreamAsync(cancellationToken);
        using var json = await JsonDocument.ParseAsync(body, cancellationToken: cancellationToken);
        return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("status", out var status)
            && status.ValueKind == JsonValueKind.String && status.GetString() == "ok";
    }
}
