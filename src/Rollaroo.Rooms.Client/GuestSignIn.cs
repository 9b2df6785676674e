using System.Net.Http.Json;
using System.Text.Json;

namespace Rollaroo.Rooms;

/// <summary>
/// A guest's sign-in at the game server (POST /auth/guest): the device's id and the secret only it keeps get a
/// token naming the device. The hub takes it as any sign-in's token.
/// </summary>
public static class GuestSignIn
{
    /// <summary>The token; throws <see cref="HttpRequestException"/> with the server's reason when it refuses.</summary>
    public static async Task<string> TokenAsync(HttpClient http, Uri server, string deviceId, string secret, CancellationToken cancellationToken = default)
    {
        using var answer = await http.PostAsJsonAsync(new Uri(server, "auth/guest"), new Dictionary<string, string>
        {
            ["deviceId"] = deviceId,
            ["secret"] = secret,
        }, ContractJson.Default.DictionaryStringString, cancellationToken);
        var body = await answer.Content.ReadAsStringAsync(cancellationToken);
        var member = answer.IsSuccessStatusCode ? "token" : "error";
        string? text = null;
        try
        {
            using var json = JsonDocument.Parse(body);
            text = json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty(member, out var value)
                && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (JsonException)
        {
        }

        return answer.IsSuccessStatusCode && text is { Length: > 0 }
            ? text
            : throw new HttpRequestException($"The guest sign-in was refused ({(int)answer.StatusCode}): {text ?? "no reason given"}", null, answer.StatusCode);
    }
}
