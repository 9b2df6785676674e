using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Rollaroo.Server.Tests;

/// <summary>Plain HTTP calls to the records database and the guest sign-in; answers kept as text.</summary>
internal sealed class RecordClient(Uri address) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = address, Timeout = LiveServer.Patience };

    public static string Json(string name, string token, string login, int won, int lost) =>
        $$"""{"UserName":"{{name}}","AccessToken":"{{token}}","LoginType":"{{login}}","TotalWinningHands":{{won}},"TotalLoseHands":{{lost}}}""";

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path)
    {
        using var answer = await _http.GetAsync(path);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body)> PutAsync(string path, string body)
    {
        using var answer = await _http.PutAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body)> GuestAsync(string body)
    {
        using var answer = await _http.PostAsync("/auth/guest", new StringContent(body, Encoding.UTF8, "application/json"));
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Signs a device in as a guest and answers its token.</summary>
    public async Task<string> SignInAsync(string deviceId, string secret = "a-device-secret-of-enough-length")
    {
        using var answer = await _http.PostAsJsonAsync("/auth/guest", new { deviceId, secret });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(deviceId, json.RootElement.GetProperty("userId").GetString());
        return json.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>The "error" member of a refusal; fails when the answer is not one.</summary>
    public static string Error(string body)
    {
        using var json = JsonDocument.Parse(body);
        var error = json.RootElement.GetProperty("error").GetString();
        Assert.False(string.IsNullOrWhiteSpace(error));
        return error!;
    }

    public void Dispose() => _http.Dispose();
}
