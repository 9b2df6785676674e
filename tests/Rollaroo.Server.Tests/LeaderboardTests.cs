using System.Net;
using System.Text.Json;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>GET /db/leaderboard: the accounts with most wins, names and counts only; and the all-records read closed.</summary>
public sealed class LeaderboardTests
{
    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task The_leaderboard_ranks_accounts_by_wins_with_their_registered_names_and_nothing_else(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var db = new RecordClient(server.Address);
        var ann = await db.RegisterAsync("Ann", "a password");
        var bo = await db.RegisterAsync("Bo", "a password");
        var cy = await db.RegisterAsync("Cy", "a password");
        await db.RegisterAsync("Di without a record", "a password");
        // The record's own name is what its owner wrote; the board shows the account's.
        await server.SeedAsync(ann.UserId, Json("Ann", ann.UserId, "FB", 5, 1));
        await db.PutAsync($"/db/users/{ann.UserId}.json?auth={ann.Token}", Json("Queen of Dice", ann.UserId, "FB", 5, 1));
        await server.SeedAsync(bo.UserId, Json("Bo", bo.UserId, "FB", 7, 0));
        await server.SeedAsync(cy.UserId, Json("Cy", cy.UserId, "FB", 5, 3));
        // A guest is never on it, not even one whose record says it is an account.
        var guest = await db.SignInAsync("guest-device");
        await server.SeedAsync("guest-device", Json("Ann", "guest-device", "Guest", 99, 0));
        await db.PutAsync($"/db/users/guest-device.json?auth={guest}", Json("Ann", "guest-device", "FB", 99, 0));
        var (first, second) = string.CompareOrdinal(ann.UserId, cy.UserId) < 0 ? (ann, cy) : (cy, ann);

        var (status, body) = await db.GetAsync("/db/leaderboard");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal($$"""[{"name":"Bo","won":7,"lost":0,"picture":"/graph/{{bo.UserId}}/picture"},{{Row(first)}},{{Row(second)}}]""", body);
        Assert.Equal($$"""[{"name":"Bo","won":7,"lost":0,"picture":"/graph/{{bo.UserId}}/picture"}]""", (await db.GetAsync("/db/leaderboard?limit=1")).Body);

        string Row(SignedIn who) => who == ann
            ? $$"""{"name":"Ann","won":5,"lost":1,"picture":"/graph/{{ann.UserId}}/picture"}"""
            : $$"""{"name":"Cy","won":5,"lost":3,"picture":"/graph/{{cy.UserId}}/picture"}""";
    }

    [Fact]
    public async Task The_leaderboard_gives_at_most_100_rows()
    {
        await using var server = await LiveServer.StartAsync("RateLimits:Registrations:Permits=200");
        using var db = new RecordClient(server.Address);
        for (var i = 0; i < 101; i++)
        {
            var account = await db.RegisterAsync($"Player {i:000}", "a password");
            await server.SeedAsync(account.UserId, Json("p", account.UserId, "FB", i, 0));
        }

        using var board = JsonDocument.Parse((await db.GetAsync("/db/leaderboard?limit=100")).Body);
        using var ten = JsonDocument.Parse((await db.GetAsync("/db/leaderboard")).Body);

        Assert.Equal(100, board.RootElement.GetArrayLength());
        Assert.Equal("Player 100", board.RootElement[0].GetProperty("name").GetString());
        Assert.Equal(10, ten.RootElement.GetArrayLength());
    }

    [Theory]
    [InlineData("limit=0")]
    [InlineData("limit=101")]
    [InlineData("limit=-1")]
    [InlineData("limit=ten")]
    [InlineData("limit=1.5")]
    [InlineData("limit=")]
    [InlineData("limit=5&limit=6")]
    public async Task A_bad_limit_is_refused(string query)
    {
        // The values 0 and 101 lie just outside the accepted range of 1 to 100. The query is
        // appended as it stands, so the empty and the repeated limit reach the server unchanged.
        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);

        var (status, body) = await db.GetAsync("/db/leaderboard?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("limit", Error(body), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "/db/users.json", HttpStatusCode.Forbidden)]
    [InlineData(null, "/db/users/.json?auth=anything", HttpStatusCode.Forbidden)]
    [InlineData(RecordsTests.AdminToken, "/db/users.json", HttpStatusCode.Unauthorized)]
    [InlineData(RecordsTests.AdminToken, "/db/users.json?auth=an-admin-token-of-thirty-two-characterz", HttpStatusCode.Unauthorized)]
    [InlineData(RecordsTests.AdminToken, "/db/users.json?auth=" + RecordsTests.AdminToken + "&auth=" + RecordsTests.AdminToken, HttpStatusCode.Unauthorized)]
    [InlineData(RecordsTests.AdminToken, RecordsTests.AllRecords, HttpStatusCode.OK)]
    public async Task The_all_records_read_is_open_only_to_the_admin_token(string? adminToken, string path, HttpStatusCode expected)
    {
        await using var server = await LiveServer.StartAsync(adminToken is null ? [] : ["Records:AdminToken=" + adminToken]);
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("device-1");
        await db.PutAsync($"/db/users/device-1.json?auth={token}", Json("Ann", "", "Guest", 0, 0));

        var (status, body) = await db.GetAsync(path);

        Assert.Equal(expected, status);
        if (status == HttpStatusCode.OK)
        {
            Assert.Contains("\"device-1\":", body, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("Ann", body, StringComparison.Ordinal);
            Error(body);
        }

        // One record is still anyone's to read.
        Assert.Equal(HttpStatusCode.OK, (await db.GetAsync("/db/users/device-1.json")).Status);
    }

    [Fact]
    public async Task An_admin_token_shorter_than_32_characters_stops_the_start()
    {
        // LiveServer rethrows what stopped the start, so the type of the exception is left open
        // and the message has to name the setting.
        var failure = await Assert.ThrowsAnyAsync<Exception>(() => LiveServer.StartAsync("Records:AdminToken=short"));
        Assert.Contains("AdminToken", failure.Message, StringComparison.Ordinal);
    }
}
