using System.Net;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>The records database over HTTP, against each store: reads, whole-record writes, the all-records read, restarts.</summary>
public sealed class RecordsTests
{
    /// <summary>
    /// MemberData finds this by name and needs it public and static. Without a PostgreSQL
    /// connection string it yields only "sqlite", so each theory runs once.
    /// </summary>
    public static TheoryData<string> Stores => RecordStores.Kinds;

    /// <summary>An admin token for servers whose all-records read a test opens.</summary>
    public const string AdminToken = "an-admin-token-of-thirty-two-characters";

    /// <summary>
    /// The token goes into the query unescaped, so it must keep to characters that need no URL
    /// escaping.
    /// </summary>
    public const string AllRecords = "/db/users.json?auth=" + AdminToken;

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_missing_record_is_null_and_a_written_one_reads_back_in_the_records_order(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("device-1");

        Assert.Equal((HttpStatusCode.OK, "null"), await db.GetAsync("/db/users/device-1.json"));

        var first = Json("Ann", "", "Guest", 0, 0);
        Assert.Equal((HttpStatusCode.OK, first), await db.PutAsync($"/db/users/device-1.json?auth={token}", first));
        Assert.Equal((HttpStatusCode.OK, first), await db.GetAsync("/db/users/device-1.json"));

        // A later write replaces the names and keeps the counts the server wrote; members sent in another order still
        // come back in the record's.
        await server.SeedAsync("device-1", Json("Ann", "", "Guest", int.MaxValue, 2));
        const string shuffled = """{"TotalLoseHands":2,"LoginType":"Guest","TotalWinningHands":2147483647,"AccessToken":"device-1","UserName":"Änn \"the\" 🎲"}""";
        var second = Json("\\u00C4nn \\u0022the\\u0022 \\uD83C\\uDFB2", "device-1", "Guest", int.MaxValue, 2);
        Assert.Equal((HttpStatusCode.OK, second), await db.PutAsync($"/db/users/device-1.json?auth={token}", shuffled));
        Assert.Equal((HttpStatusCode.OK, second), await db.GetAsync("/db/users/device-1.json"));
        Assert.Equal((HttpStatusCode.OK, "null"), await db.GetAsync("/db/users/device-2.json"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_all_records_read_is_one_object_keyed_by_id(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync([.. kind.Settings, "Records:AdminToken=" + AdminToken]);
        using var db = new RecordClient(server.Address);

        Assert.Equal((HttpStatusCode.OK, "{}"), await db.GetAsync(AllRecords));

        string[] ids = ["b", "a", "B", "a_2"];
        foreach (var (id, i) in ids.Select((id, i) => (id, i)))
        {
            await server.SeedAsync(id, Json("n" + id, id, i % 2 == 0 ? "FB" : "Guest", i, 10 - i));
        }

        var expected = "{" + string.Join(",", ids.Select((id, i) => (id, i)).OrderBy(e => e.id, StringComparer.Ordinal)
            .Select(e => $"\"{e.id}\":" + Json("n" + e.id, e.id, e.i % 2 == 0 ? "FB" : "Guest", e.i, 10 - e.i))) + "}";
        Assert.Equal((HttpStatusCode.OK, expected), await db.GetAsync(AllRecords));
        // The same collection under the base address the game joins ids to.
        Assert.Equal((HttpStatusCode.OK, expected), await db.GetAsync("/db/users/.json?auth=" + AdminToken));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task An_acknowledged_write_the_device_binding_and_issued_tokens_survive_a_restart(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        using var data = new TempFolder();
        string[] settings = [.. kind.Settings, "Records:DataDirectory=" + data.Path];
        var record = Json("Bo", "dev", "Guest", 3, 4);
        string token;
        await using (var server = await LiveServer.StartAsync(settings))
        {
            using var db = new RecordClient(server.Address);
            token = await db.SignInAsync("dev", "the-first-secret-of-this-device");
            await server.SeedAsync("dev", Json("Al", "", "Guest", 3, 4));
            Assert.Equal(HttpStatusCode.OK, (await db.PutAsync($"/db/users/dev.json?auth={token}", record)).Status);
        }

        await using (var again = await LiveServer.StartAsync(settings))
        {
            using var db = new RecordClient(again.Address);
            Assert.Equal((HttpStatusCode.OK, record), await db.GetAsync("/db/users/dev.json"));
            Assert.Equal(HttpStatusCode.Forbidden, (await db.GuestAsync("""{"deviceId":"dev","secret":"another-secret-of-length"}""")).Status);
            var later = Json("Bo Bo", "dev", "Guest", 3, 4);
            Assert.Equal((HttpStatusCode.OK, later), await db.PutAsync($"/db/users/dev.json?auth={token}", later));
        }
    }
}
