using System.Net;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>What the server acknowledged is still there after it is killed outright, on each store.</summary>
public sealed class DurabilityTests
{
    private const int Devices = 30;
    private const int Rewrites = 20;

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task Every_acknowledged_write_survives_the_server_being_killed(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        using var data = new TempFolder();
        var acknowledged = new Dictionary<string, string>();
        SignedIn account;
        string revoked;
        await using (var server = await ChildServer.StartAsync(data.Path, kind.Settings))
        {
            using var client = new RecordClient(server.Address);
            account = await client.RegisterAsync("Kim", "correct horse");
            revoked = (await client.LoginAsync("Kim", "correct horse")).Token;
            Assert.Equal(HttpStatusCode.NoContent, (await client.SendAsync(HttpMethod.Post, "/auth/logout", revoked)).Status);
            account = await client.LoginAsync("Kim", "correct horse");

            // Many devices writing at once, then one record rewritten in a row: each answer is an acknowledgement.
            var writes = await Task.WhenAll(Enumerable.Range(0, Devices).Select(async i =>
            {
                var id = "device-" + i;
                var record = Json("P" + i, "", "Guest", 0, 0);
                var token = await client.SignInAsync(id);
                Assert.Equal((HttpStatusCode.OK, record), await client.PutAsync($"/db/users/{id}.json?auth={token}", record));
                return (id, record);
            }));
            foreach (var (id, record) in writes)
            {
                acknowledged[id] = record;
            }

            for (var n = 1; n <= Rewrites; n++)
            {
                var record = Json("Kim " + n, account.UserId, "FB", 0, 0);
                Assert.Equal((HttpStatusCode.OK, record), await client.PutAsync($"/db/users/{account.UserId}.json?auth={account.Token}", record));
                acknowledged[account.UserId] = record;
            }

            server.Kill();
        }

        await using (var again = await ChildServer.StartAsync(data.Path, kind.Settings))
        {
            using var client = new RecordClient(again.Address);
            foreach (var (id, record) in acknowledged)
            {
                Assert.Equal((HttpStatusCode.OK, record), await client.GetAsync($"/db/users/{id}.json"));
            }

            // The account, its sign-out and its token outlive the process too.
            Assert.Equal(account.UserId, (await client.LoginAsync("kim", "correct horse")).UserId);
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.SendAsync(HttpMethod.Get, "/graph/me", revoked)).Status);
            Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/graph/me", account.Token)).Status);
        }
    }
}
