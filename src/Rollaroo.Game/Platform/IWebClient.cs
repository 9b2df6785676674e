namespace Rollaroo.Game.Platform;

/// <summary>
/// HTTP as the game uses it: the game server's records, sign-in, pictures and remote settings. An address that
/// starts with "/" is on the game server, wherever it is found at the time. Answers arrive on the game's thread.
/// </summary>
public interface IWebClient
{
    void Send(WebRequest request, Action<WebAnswer> done);
}

/// <summary>One request: a method, an address, an optional JSON body and an optional bearer token.</summary>
public sealed record WebRequest(HttpMethod Method, string Address, string? Json = null, string? Bearer = null)
{
    public static WebRequest Get(string address) => new(HttpMethod.Get, address);

    /// <summary>The address as it may be logged: any "auth" or token parameter blanked out.</summary>
    public string LoggableAddress => WebAddress.Redacted(Address);
}

/// <summary>An answer: its status (0 when no answer came) and its body.</summary>
public sealed class WebAnswer(int status, byte[] body, string? failure = null)
{
    public static WebAnswer NoNetwork { get; } = new(0, [], "no network");

    public int Status { get; } = status;

    public byte[] Body { get; } = body;

    /// <summary>Why no answer came (no connection, a time-out), for the log.</summary>
    public string? Failure { get; } = failure;

    public bool IsSuccess => Status is >= 200 and < 300;

    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>Sends through the device's web client, or answers "no network" at once on a device without one.</summary>
public static class Web
{
    public static void Send(Engine.World world, WebRequest request, Action<WebAnswer> done)
    {
        if (world.Services.Get<IWebClient>() is { } client)
        {
            client.Send(request, done);
        }
        else
        {
            done(WebAnswer.NoNetwork);
        }
    }

    public static void Get(Engine.World world, string address, Action<WebAnswer> done) => Send(world, WebRequest.Get(address), done);
}

/// <summary>Addresses as they may appear in a log line.</summary>
public static class WebAddress
{
    private static readonly string[] SecretParameters = ["auth", "access_token", "token"];

    public static string Redacted(string address)
    {
        int query = address.IndexOf('?', StringComparison.Ordinal);
        if (query < 0)
        {
            return address;
        }

        var parts = address[(query + 1)..].Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            int equals = parts[i].IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? parts[i] : parts[i][..equals];
            if (SecretParameters.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                parts[i] = name + "=***";
            }
        }

        return address[..(query + 1)] + string.Join('&', parts);
    }
}
