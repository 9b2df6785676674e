/*
 * Runs a server with logging at Trace, sends it requests that issue, use, spoil and refuse
 * credentials, then searches the log lines and the collected answers for the secrets. Answers that
 * issue a token are read directly, while those to be searched pass through the local Answer
 * function into a list. MalformedAsync adds a request refused before it reaches an endpoint. An
 * empty log would pass the search, so the test first asserts that endpoint lines were logged.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>Tokens, secrets and passwords reach no log line, and no answer but the one that issues them.</summary>
public sealed class SecretsTests
{
    private const string Admin = "the-admin-token-that-must-stay-put";

    [Fact]
    public async Task Nothing_secret_reaches_a_log_line_or_another_answer()
    {
        // A level set for a more specific category wins over Default, so these categories are
        // raised by name as well.
        await using var server = await LiveServer.StartAsync(
            "Logging:LogLevel:Default=Trace", "Logging:LogLevel:Microsoft.AspNetCore=Trace", "Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics=Trace",
            "Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel.BadRequests=Trace", "Records:AdminToken=" + Admin);
        using var client = new RecordClient(server.Address);
        const string password = "a-password-that-must-stay-put";
        const string secret = "a-device-secret-that-must-stay-put";
        var answers = new List<string>();
        // Keeps the body and drops the status, so these calls look only for leaks.
        async Task Answer(Task<(HttpStatusCode Status, string Body)> call) => answers.Add((await call).Body);

        // The answers that issue a token carry it; every other answer is kept to be searched.
        var account = await client.RegisterAsync("Secretive", password);
        var loggedIn = await client.LoginAsync("Secretive", password);
        var guest = await client.SignInAsync("device-s", secret);
        // No status is checked here, but Read fails unless the body has exactly the three members
        // of a sign-in.
        var refreshed = SignedIn.Read((await client.SendAsync(HttpMethod.Post, "/auth/refresh", account.Token)).Body);
        string[] tokens = [account.Token, loggedIn.Token, guest, refreshed.Token];
        // The suffix leaves the password whole inside the value sent, so an echo of it would still
        // match in the search.
        await Answer(client.PostAsync("/auth/register", Credentials("Secretive", password + "-taken")));
        await Answer(client.PostAsync("/auth/register", Credentials("Bad.Name", password)));
        await Answer(client.PostAsync("/auth/register", Credentials("Short", password[..7])));
        await Answer(client.PostAsync("/auth/login", Credentials("Secretive", password + "-wrong")));
        await Answer(client.PostAsync("/auth/login", Credentials("Nobody", password)));
        // The object is never closed, so the JSON is broken after the password has already
        // appeared in it.
        await Answer(client.PostAsync("/auth/login", $$"""{"name":"Secretive","password":"{{password}}" """));
        await Answer(client.GuestAsync($$"""{"deviceId":"device-s","secret":"{{secret}}-wrong"}"""));
        await Answer(client.GuestAsync($$"""{"deviceId":"device.s","secret":"{{secret}}"}"""));
        foreach (var token in tokens)
        {
            await Answer(client.SendAsync(HttpMethod.Get, "/graph/me", token));
            // One extra character spoils the token but keeps it whole within the text, so a
            // refusal that quotes it is caught.
            await Answer(client.SendAsync(HttpMethod.Get, "/graph/me", token + "x"));
            await Answer(client.GetAsync("/graph/me?access_token=" + token));
            await Answer(client.GetAsync("/graph/me?access_token=" + token + "x"));
            await Answer(client.GetAsync($"/graph/{account.UserId}/picture?redirect=false&access_token={token}"));
            await Answer(client.GetAsync($"/graph/{account.UserId}/picture?width=0&access_token={token}"));
            await Answer(client.GetAsync("/config.json?access_token=" + token));
            await Answer(client.PutAsync($"/db/users/{account.UserId}.json?auth={token}", Json("S", "", "FB", 1, 1)));
            await Answer(client.PutAsync($"/db/users/{account.UserId}.json?auth={token}x", "{"));
            await Answer(client.PutAsync($"/db/users/other.json?auth={token}", Json("S", "", "FB", 1, 1)));
            await Answer(client.SendAsync(HttpMethod.Post, "/auth/refresh", token + "x"));
            await Answer(MalformedAsync(server.Address, token));
        }

        await Answer(client.GetAsync("/db/users.json"));
        await Answer(client.GetAsync("/db/users.json?auth=" + Admin + "x"));
        // Shows that the admin token used is the working one; this body is not collected.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/db/users.json?auth=" + Admin)).Status);
        // Comes after the loop, which still sends this token; the second call repeats the logout
        // with the same token.
        await Answer(client.SendAsync(HttpMethod.Post, "/auth/logout", refreshed.Token));
        await Answer(client.SendAsync(HttpMethod.Post, "/auth/logout", refreshed.Token));

        // The requests were logged in detail, only without their query strings and headers.
        Assert.Contains(server.Log.Lines, line => line.Contains("Executed endpoint", StringComparison.Ordinal));
        // Only the part after the last dot is searched for: "aa.bb.cc" gives "cc". That finds a
        // whole token and also a fragment holding its end. A token without a dot is kept whole, as
        // LastIndexOf gives -1 and the slice starts at 0.
        string[] kept = [password, secret, Admin, .. tokens.Select(token => token[(token.LastIndexOf('.') + 1)..])];
        foreach (var text in server.Log.Lines.Concat(answers))
        {
            // The match is ordinal and case-sensitive, and a failure prints the text that held the
            // secret.
            Assert.False(kept.Any(text.Contains), "a secret in: " + text);
        }
    }

    /// <summary>A request line Kestrel refuses (a NUL in its target), carrying the token in its query.</summary>
    private static async Task<(HttpStatusCode, string)> MalformedAsync(Uri server, string token)
    {
        // A raw socket sends the NUL exactly as written, with no HTTP client to escape or reject
        // it.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /graph/me?access_token={token}\0 HTTP/1.1\r\nHost: {server.Authority}\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Reading ends only when the server closes the connection, so the wait is bounded by
        // Patience.
        var answer = await reader.ReadToEndAsync().WaitAsync(LiveServer.Patience);
        Assert.StartsWith("HTTP/1.1 400", answer, StringComparison.Ordinal);
        // The status can be a constant because the assertion above has already matched 400 in the
        // status line; the whole raw answer, headers included, is returned for the search.
        return (HttpStatusCode.BadRequest, answer);
    }
}
