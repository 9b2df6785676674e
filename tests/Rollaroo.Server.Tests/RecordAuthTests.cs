using System.Net;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Server.Auth;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>Writes need a token of the record's owner; guests get one for a device bound to its secret.</summary>
public sealed class RecordAuthTests
{
    /// <summary>
    /// Pairs each kind of store with all seven writers. No valid token gives 401, and a valid token
    /// of the wrong user gives 403.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Writers()
    {
        var data = new TheoryData<string, string, HttpStatusCode>();
        foreach (var store in RecordStores.Kinds)
        {
            data.Add(store, "no token", HttpStatusCode.Unauthorized);
            data.Add(store, "empty token", HttpStatusCode.Unauthorized);
            data.Add(store, "garbage token", HttpStatusCode.Unauthorized);
            data.Add(store, "own token renamed to the owner", HttpStatusCode.Unauthorized);
            data.Add(store, "token of another server's key", HttpStatusCode.Unauthorized);
            data.Add(store, "another user's token", HttpStatusCode.Forbidden);
            data.Add(store, "the owner's token", HttpStatusCode.OK);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public async Task Only_the_owners_token_writes_a_record(string store, string writer, HttpStatusCode expected)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        await using var other = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var owner = await db.SignInAsync("owner");
        var intruder = await db.SignInAsync("intruder");
        var query = writer switch
        {
            "no token" => "",
            "empty token" => "?auth=",
            "garbage token" => "?auth=not-a-token",
            "own token renamed to the owner" => "?auth=owner" + intruder["intruder".Length..],
            "token of another server's key" => "?auth=" + await new RecordClient(other.Address).SignInAsync("owner"),
            "another user's token" => "?auth=" + intruder,
            "the owner's token" => "?auth=" + owner,
            _ => throw new ArgumentOutOfRangeException(nameof(writer)),
        };
        var record = Json("Cy", "owner", "FB", 0, 0);

        var (status, body) = await db.PutAsync("/db/users/owner.json" + query, record);

        Assert.Equal(expected, status);
        var stored = await db.GetAsync("/db/users/owner.json");
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal(record, body);
            Assert.Equal(record, stored.Body);
        }
        else
        {
            Error(body);
            Assert.Equal("null", stored.Body);
        }
    }

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task The_first_sign_in_binds_the_secret_to_the_device(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var db = new RecordClient(server.Address);

        var first = await db.SignInAsync("phone", "secret-of-the-phone-0001");
        var again = await db.SignInAsync("phone", "secret-of-the-phone-0001");
        var refused = await db.GuestAsync("""{"deviceId":"phone","secret":"secret-of-the-phone-0002"}""");
        // The secret refused for the phone works for the tablet: the refusal came from the phone's
        // binding and not from the secret.
        await db.SignInAsync("tablet", "secret-of-the-phone-0002");

        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Error(refused.Body);
        // Both tokens of the bound device write its record.
        foreach (var token in new[] { first, again })
        {
            Assert.Equal(HttpStatusCode.OK, (await db.PutAsync($"/db/users/phone.json?auth={token}", Json("P", "", "Guest", 0, 0))).Status);
        }
    }

    [Fact]
    public void A_token_is_good_until_its_lifetime_ends()
    {
        // The signer reads the same clock that the test advances.
        var time = new FakeTimeProvider();
        var signer = new TokenSigner(new string('k', 32), time, TimeSpan.FromHours(1));
        var token = signer.Issue("user-1", time.GetUtcNow().ToUnixTimeMilliseconds());

        time.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal("user-1", signer.Verify(token)?.UserId);
        // Now exactly 60 minutes have passed: the token was good at 59 and is refused at the very
        // end of its hour, so the end itself no longer counts.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Null(signer.Verify(token));
    }
}
