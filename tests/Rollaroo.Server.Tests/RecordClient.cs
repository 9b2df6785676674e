using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Rollaroo.Server.Tests;

/// <summary>
/// Plain HTTP calls to the records database, the sign-in and the profiles; answers kept as text. A client made
/// <paramref name="from"/> a loopback address of its own (127.0.0.2, ...) counts as another machine for the
/// server's per-address limits.
/// </summary>
internal sealed class RecordClient(Uri address, IPAddress? from = null) : IDisposable
{
    private readonly HttpClient _http = new(From(from)) { BaseAddress = address, Timeout = LiveServer.Patience };

    /// <summary>The Retry-After of the last answer, in seconds, or null when it had none.</summary>
    public long? RetryAfter { get; private set; }

    public static string Json(string name, string token, string login, int won, int lost) =>
        $$"""{"UserName":"{{name}}","AccessToken":"{{token}}","LoginType":"{{login}}","TotalWinningHands":{{won}},"TotalLoseHands":{{lost}}}""";

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path)
    {
        using var answer = await _http.GetAsync(path);
        return await ReadAsync(answer);
    }

    /// <summary>A GET or POST with "Authorization: Bearer" when <paramref name="bearer"/> is given.</summary>
    public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpMethod method, string path, string? bearer = null, string? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (bearer is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using var answer = await _http.SendAsync(request);
        return await ReadAsync(answer);
    }

    public Task<(HttpStatusCode Status, string Body)> PostAsync(string path, string body) => SendAsync(HttpMethod.Post, path, body: body);

    public static string Credentials(string name, string password) => JsonSerializer.Serialize(new { name, password });

    /// <summary>Registers an account; fails unless it is created.</summary>
    public async Task<SignedIn> RegisterAsync(string name, string password)
    {
        var (status, body) = await PostAsync("/auth/register", Credentials(name, password));
        Assert.Equal(HttpStatusCode.OK, status);
        return SignedIn.Read(body);
    }

    /// <summary>Signs an account in; fails unless it is let in.</summary>
    public async Task<SignedIn> LoginAsync(string name, string password)
    {
        var (status, body) = await PostAsync("/auth/login", Credentials(name, password));
        Assert.Equal(HttpStatusCode.OK, status);
        return SignedIn.Read(body);
    }

    public async Task<(HttpStatusCode Status, string Body)> PutAsync(string path, string body)
    {
        using var answer = await _http.PutAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
        return await ReadAsync(answer);
    }

    /// <summary>A body of raw bytes, for text that no .NET string can hold (invalid UTF-8).</summary>
    public async Task<(HttpStatusCode Status, string Body)> SendBytesAsync(HttpMethod method, string path, byte[] body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        using var answer = await _http.SendAsync(request);
        return await ReadAsync(answer);
    }

    public async Task<(HttpStatusCode Status, string Body)> GuestAsync(string body)
    {
        using var answer = await _http.PostAsync("/auth/guest", new StringContent(body, Encoding.UTF8, "application/json"));
        return await ReadAsync(answer);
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

    private async Task<(HttpStatusCode Status, string Body)> ReadAsync(HttpResponseMessage answer)
    {
        RetryAfter = answer.Headers.RetryAfter?.Delta is { } delta ? (long)delta.TotalSeconds : null;
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    private static SocketsHttpHandler From(IPAddress? local) => new()
    {
        ConnectCallback = local is null ? null : async (context, cancellation) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}

/// <summary>The answer of a register, login or refresh: exactly userId, name and token.</summary>
internal sealed record SignedIn(string UserId, string Name, string Token)
{
    public static SignedIn Read(string body)
    {
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        Assert.Equal(["userId", "name", "token"], root.EnumerateObject().Select(member => member.Name));
        return new SignedIn(root.GetProperty("userId").GetString()!, root.GetProperty("name").GetString()!, root.GetProperty("token").GetString()!);
    }
}
