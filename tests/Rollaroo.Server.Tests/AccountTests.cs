using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Server.Auth;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>Accounts: register and log in by name and password, refresh a token, log out, on each store.</summary>
public sealed partial class AccountTests
{
    /// <summary>
    /// Registered before each call of the table, so rows that spell it in another case, width or
    /// spacing must meet this same account.
    /// </summary>
    private const string Name = "Ann Lee";
    /// <summary>
    /// 13 characters, clear of the refused lengths in the table (7 and 129), so a refusal in a row
    /// that uses it comes from something else.
    /// </summary>
    private const string Secret = "correct horse";

    /// <summary>Each call made to a server that has the account "Ann Lee" with the password "correct horse".</summary>
    private static readonly Dictionary<string, (string Path, string Body, HttpStatusCode Status, string? Kept)> Calls = new()
    {
        ["register"] = ("/auth/register", Credentials("Bo-Ray_2", "eight ch"), HttpStatusCode.OK, "Bo-Ray_2"),
        ["register trimmed, letters of any script"] = ("/auth/register", Credentials("  Zoë Ünal 李 ", Secret), HttpStatusCode.OK, "Zoë Ünal 李"),
        ["register 24 characters"] = ("/auth/register", Credentials(new string('n', 24), Secret), HttpStatusCode.OK, new string('n', 24)),
        ["register a taken name in other case"] = ("/auth/register", Credentials("ann LEE", "another password"), HttpStatusCode.Conflict, null),
        ["register a taken name with spaces around"] = ("/auth/register", Credentials("  ANN LEE ", "yet another password"), HttpStatusCode.Conflict, null),
        ["login"] = ("/auth/login", Credentials(Name, Secret), HttpStatusCode.OK, Name),
        ["login in other case"] = ("/auth/login", Credentials(" aNN lee", Secret), HttpStatusCode.OK, Name),
        ["login with a wrong password"] = ("/auth/login", Credentials(Name, "correct horsf"), HttpStatusCode.Unauthorized, null),
        ["login with an unknown name"] = ("/auth/login", Credentials("Ann Leeds", Secret), HttpStatusCode.Unauthorized, null),
        ["register a short password"] = ("/auth/register", Credentials("Cy", "seven c"), HttpStatusCode.BadRequest, null),
        ["register a long password"] = ("/auth/register", Credentials("Cy", new string('p', 129)), HttpStatusCode.BadRequest, null),
        ["register 25 characters"] = ("/auth/register", Credentials(new string('n', 25), Secret), HttpStatusCode.BadRequest, null),
        ["register a blank name"] = ("/auth/register", Credentials("   ", Secret), HttpStatusCode.BadRequest, null),
        ["register a name with a dot"] = ("/auth/register", Credentials("Ann.Lee", Secret), HttpStatusCode.BadRequest, null),
        ["register a name with a tab"] = ("/auth/register", Credentials("Ann\tLee", Secret), HttpStatusCode.BadRequest, null),
        ["register a name with a combining accent, composed"] = ("/auth/register", Credentials("Zoe\u0308", Secret), HttpStatusCode.OK, "Zo\u00EB"),
        ["register a combining mark with no composed form"] = ("/auth/register", Credentials("Zq\u0308", Secret), HttpStatusCode.BadRequest, null),
        ["register fullwidth letters, kept plain"] = ("/auth/register", Credentials("\uFF22\uFF4F", Secret), HttpStatusCode.OK, "Bo"),
        ["register a name of one script not Latin"] = ("/auth/register", Credentials("\u0410\u043D\u043D\u0430 \u041B\u0438", Secret), HttpStatusCode.OK, "\u0410\u043D\u043D\u0430 \u041B\u0438"),
        ["register Latin and Greek mixed"] = ("/auth/register", Credentials("Bo\u03B2", Secret), HttpStatusCode.BadRequest, null),
        ["register a taken name with a run of spaces"] = ("/auth/register", Credentials("Ann \u00A0  Lee", "another password"), HttpStatusCode.Conflict, null),
        ["register a taken name in fullwidth"] = ("/auth/register", Credentials("\uFF21\uFF4E\uFF4E \uFF2C\uFF45\uFF45", "another password"), HttpStatusCode.Conflict, null),
        ["login in fullwidth"] = ("/auth/login", Credentials("\uFF41\uFF4E\uFF4E \uFF4C\uFF45\uFF45", Secret), HttpStatusCode.OK, Name),
        ["register bad JSON"] = ("/auth/register", """{"name":"Cy","password":""", HttpStatusCode.BadRequest, null),
        ["register an array"] = ("/auth/register", "[]", HttpStatusCode.BadRequest, null),
        ["register without a password"] = ("/auth/register", """{"name":"Cy"}""", HttpStatusCode.BadRequest, null),
        ["register a number as name"] = ("/auth/register", """{"name":5,"password":"correct horse"}""", HttpStatusCode.BadRequest, null),
        ["register over 4 KiB"] = ("/auth/register", Credentials("Cy", Secret).Replace("}", ",\"pad\":\"" + new string('x', 4096) + "\"}"), HttpStatusCode.BadRequest, null),
        ["login bad JSON"] = ("/auth/login", "{", HttpStatusCode.BadRequest, null),
        ["login without a name"] = ("/auth/login", """{"password":"correct horse"}""", HttpStatusCode.BadRequest, null),
    };

    /// <summary>
    /// Hands the theory plain strings: the store and the key into Calls, which the test looks up
    /// again. "login" yields one row for each store name, while "register bad JSON" expects 400 and
    /// yields a single sqlite row.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var (call, (_, _, status, _)) in Calls)
        {
            // A refused input never reaches the store; the rest runs on each.
            foreach (var store in status == HttpStatusCode.BadRequest ? ["sqlite"] : RecordStores.Names)
            {
                data.Add(store, call);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Register_and_login_answer_an_account_or_say_why_not(string store, string call)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var client = new RecordClient(server.Address);
        // Ann must exist before the call under test: the taken-name rows need her for their 409,
        // the login rows for their 200, and her id is what later answers are compared with.
        var ann = await client.RegisterAsync(Name, Secret);
        var (path, body, expected, kept) = Calls[call];

        var (status, answer) = await client.PostAsync(path, body);

        Assert.Equal(expected, status);
        // Rows that expect 200 carry a kept name, which is why kept! below is sound; the other
        // rows carry null.
        if (status == HttpStatusCode.OK)
        {
            var signedIn = SignedIn.Read(answer);
            Assert.Matches(AccountId(), signedIn.UserId);
            Assert.Equal(kept, signedIn.Name);
            // One equality covers both directions: a login must answer Ann's id, and a
            // registration must answer an id that differs from hers.
            Assert.Equal(path == "/auth/login", signedIn.UserId == ann.UserId);
            var (meStatus, me) = await client.SendAsync(HttpMethod.Get, "/graph/me", signedIn.Token);
            Assert.Equal(HttpStatusCode.OK, meStatus);
            // Compares the whole object, so an extra or missing field in the profile fails too.
            // The name must be the kept form, for example "Zoë Ünal 李" after it was sent with
            // spaces around it.
            Assert.Equal(new Dictionary<string, string> { ["id"] = signedIn.UserId, ["name"] = kept! }, JsonSerializer.Deserialize<Dictionary<string, string>>(me));
        }
        else
        {
            // Error reads the body of each refusal, whether 400, 401 or 409, but the wording is
            // pinned for 401 alone.
            var error = Error(answer);
            if (status == HttpStatusCode.Unauthorized)
            {
                // An unknown name and a wrong password are told apart by nothing.
                Assert.Equal("wrong name or password", error);
            }
        }

        // Nothing but a new account was made, and Ann's is as it was.
        Assert.Equal(ann.UserId, (await client.LoginAsync(Name, Secret)).UserId);
        // Sends the refused registration's own body to login. For "ann LEE" with "another
        // password" this would succeed if the refusal had still replaced Ann's password or made a
        // second account. The refusal may be 400 or 401 depending on the body, so the test asks
        // just for something other than 200.
        if (path == "/auth/register" && status != HttpStatusCode.OK)
        {
            Assert.NotEqual(HttpStatusCode.OK, (await client.PostAsync("/auth/login", body)).Status);
        }
    }

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task Of_names_registered_at_once_in_any_case_one_wins(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var client = new RecordClient(server.Address);
        // Eight spellings that differ in case or outer spaces alone, so they all claim one name.
        string[] names = ["Dice Queen", "dice queen", "DICE QUEEN", "Dice queen", "dICE qUEEN", " Dice Queen", "Dice Queen ", "DiCe QuEeN"];

        // WhenAll starts the posts without waiting for earlier ones, so they compete for the name.
        // Each sends its own password, the secret plus its exact spelling, which lets the winner
        // be recognised afterwards.
        var answers = await Task.WhenAll(names.Select(name => client.PostAsync("/auth/register", Credentials(name, Secret + name))));

        Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK), answer => Assert.Equal(HttpStatusCode.Conflict, answer.Status));
        // WhenAll keeps the order of its tasks, so the index of the successful answer is also the
        // index of the spelling that was sent.
        var winner = names[Array.FindIndex(answers, answer => answer.Status == HttpStatusCode.OK)];
        // Logging in with a ninth spelling and the winner's password must reach the winner's id.
        // This would fail if a losing request had overwritten the stored password or id.
        Assert.Equal(SignedIn.Read(answers.Single(answer => answer.Status == HttpStatusCode.OK).Body).UserId,
            (await client.LoginAsync("dice QUEEN", Secret + winner)).UserId);
    }

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task An_account_never_takes_a_guests_id_and_a_guest_never_an_accounts(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        var drawn = new Queue<string>(["123456789012345", "223456789012345", "223456789012345", "323456789012345"]);
        await using var server = await LiveServer.StartAsync(services => services.AddSingleton<AccountIds>(new Drawn(drawn)), kind.Settings);
        using var client = new RecordClient(server.Address);
        var guest = await client.SignInAsync("123456789012345");

        var first = await client.RegisterAsync("First", Secret);
        var second = await client.RegisterAsync("Second", Secret);
        var takeover = await client.GuestAsync("""{"deviceId":"223456789012345","secret":"a-device-secret-of-enough-length"}""");

        Assert.Equal(("223456789012345", "323456789012345"), (first.UserId, second.UserId));
        Assert.Empty(drawn);
        Assert.Equal(HttpStatusCode.Forbidden, takeover.Status);
        Assert.DoesNotContain("token", takeover.Body, StringComparison.Ordinal);
        // Each token writes its own record and no other.
        var record = Json("First", "", "Guest", 0, 0);
        Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"/db/users/{first.UserId}.json?auth={first.Token}", record)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await client.PutAsync($"/db/users/{first.UserId}.json?auth={second.Token}", Json("Second", "", "Guest", 9, 9))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await client.PutAsync($"/db/users/{first.UserId}.json?auth={guest}", Json("Guest", "", "Guest", 9, 9))).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"/db/users/123456789012345.json?auth={guest}", record)).Status);
        Assert.Equal((HttpStatusCode.OK, record), await client.GetAsync($"/db/users/{first.UserId}.json"));
    }

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task A_refresh_gives_a_token_that_outlives_the_old_one(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        // With a lifetime of one hour, the token issued at minute 0 is refreshed at minute 30 and
        // checked at minute 61. The old one is then a minute past its end, and the fresh one is 31
        // minutes old.
        await using var server = await LiveServer.StartAsync([.. kind.Settings, "Auth:TokenLifetime=01:00:00"]);
        using var client = new RecordClient(server.Address);
        var ann = await client.RegisterAsync(Name, Secret);
        var guest = await client.SignInAsync("tablet");

        // The refresh has to happen while the old token is still valid, since an expired one is
        // refused, as the last call with it shows.
        server.Time.Advance(TimeSpan.FromMinutes(30));
        var (status, body) = await client.SendAsync(HttpMethod.Post, "/auth/refresh", ann.Token);
        var fresh = SignedIn.Read(body);
        var guestFresh = SignedIn.Read((await client.SendAsync(HttpMethod.Post, "/auth/refresh", guest)).Body);
        server.Time.Advance(TimeSpan.FromMinutes(31));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((ann.UserId, Name), (fresh.UserId, fresh.Name));
        // A guest's refreshed sign-in keeps the device id as user id and has an empty name.
        Assert.Equal(("tablet", ""), (guestFresh.UserId, guestFresh.Name));
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.SendAsync(HttpMethod.Post, "/auth/refresh", ann.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/graph/me", fresh.Token)).Status);
        // The guest's fresh token is proved by a record write, because /graph/me answers a guest
        // with 404.
        Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"/db/users/tablet.json?auth={guestFresh.Token}", Json("T", "", "Guest", 0, 0))).Status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Basic YW5uOmNvcnJlY3QgaG9yc2U=")]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Bearer 123456789012345.1.99999999999.forged")]
    public async Task Refresh_and_logout_refuse_a_request_without_a_good_token(string? authorization)
    {
        await using var server = await LiveServer.StartAsync();
        using var client = new RecordClient(server.Address);
        // Ann's token is not sent in the refused requests. It is used at the end to show that her
        // sign-in outlived them.
        var ann = await client.RegisterAsync(Name, Secret);

        foreach (var path in new[] { "/auth/refresh", "/auth/logout" })
        {
            // A plain HttpClient is used so that the header goes out as the row gives it, without
            // RecordClient building it.
            using var http = new HttpClient { BaseAddress = server.Address };
            using var request = new HttpRequestMessage(HttpMethod.Post, path);
            if (authorization is not null)
            {
                // Skips the header parser, which could reject a malformed value here before it
                // reached the server. A null row adds no header at all.
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            }

            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
            // The result is dropped; the call is made to read the 401 body as an error answer.
            Error(await answer.Content.ReadAsStringAsync());
        }

        // None of them signed Ann out.
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/graph/me", ann.Token)).Status);
    }

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task Logout_refuses_every_earlier_token_of_the_user_even_from_the_same_millisecond(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var client = new RecordClient(server.Address);
        var registered = await client.RegisterAsync(Name, Secret);
        // Puts 400 ms between the two tokens, so they differ in milliseconds but can share a
        // second.
        server.Time.Advance(TimeSpan.FromMilliseconds(400));
        var loggedIn = await client.LoginAsync(Name, Secret);
        // Bo is the control: logging Ann out must leave his token working, though it was issued in
        // the same millisecond as hers.
        var other = await client.RegisterAsync("Bo", Secret);

        // In the very millisecond loggedIn was issued, and the same second as registered.
        Assert.Equal(HttpStatusCode.NoContent, (await client.SendAsync(HttpMethod.Post, "/auth/logout", loggedIn.Token)).Status);
        // The clock is not advanced between the logout and this login, so time alone cannot tell
        // the refused token from the new one that must be accepted.
        var after = await client.LoginAsync(Name, Secret);

        // The registered token was never sent to logout, yet it must be refused as well: a logout
        // ends the user's earlier tokens, not just the one presented.
        foreach (var token in new[] { registered.Token, loggedIn.Token })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await UseAsync(client, registered.UserId, token)).Status);
        }

        Assert.Equal(HttpStatusCode.OK, (await UseAsync(client, registered.UserId, after.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(client, other.UserId, other.Token)).Status);

        // Again within the same millisecond: the token from just before is refused, the next one taken.
        Assert.Equal(HttpStatusCode.NoContent, (await client.SendAsync(HttpMethod.Post, "/auth/logout", after.Token)).Status);
        // A second round without advancing the clock shows that the distinction holds for repeated
        // logouts, not just for the first.
        var again = await client.LoginAsync(Name, Secret);
        Assert.Equal(HttpStatusCode.Unauthorized, (await UseAsync(client, registered.UserId, after.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(client, registered.UserId, again.Token)).Status);
        // A logged-out token cannot log out again; otherwise it could end the session behind the
        // newer token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.SendAsync(HttpMethod.Post, "/auth/logout", after.Token)).Status);
    }

    [Fact]
    public async Task A_guest_logs_out_too_and_signs_in_again_with_its_secret()
    {
        await using var server = await LiveServer.StartAsync();
        using var client = new RecordClient(server.Address);
        var token = await client.SignInAsync("phone");

        Assert.Equal(HttpStatusCode.NoContent, (await client.SendAsync(HttpMethod.Post, "/auth/logout", token)).Status);
        // The guest signs in under the same device id right after its logout, with no time
        // passing, and must get a token that works while the earlier one stays refused.
        var again = await client.SignInAsync("phone");

        Assert.Equal(HttpStatusCode.Unauthorized, (await UseAsync(client, "phone", token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(client, "phone", again)).Status);
    }

    /// <summary>
    /// Uses a token everywhere one is checked: a record write, the profile, a refresh. Answers the one status they
    /// agree on (a guest's 404 from /graph/me counts as taken); fails when they differ.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> UseAsync(RecordClient client, string userId, string token)
    {
        // The user id must be the token's own. With another user's id the write would answer 403
        // while the other two calls accept the token, and the comparison below would fail. A token
        // that is taken also overwrites that user's record.
        var write = await client.PutAsync($"/db/users/{userId}.json?auth={token}", Json("U", "", "Guest", 0, 0));
        var me = await client.SendAsync(HttpMethod.Get, "/graph/me", token);
        var refresh = await client.SendAsync(HttpMethod.Post, "/auth/refresh", token);
        // A 404 means the token passed and just the account was missing, so it maps to 200. Other
        // statuses stay as they are, so a 401 still has to match the write.
        var profile = me.Status == HttpStatusCode.NotFound ? HttpStatusCode.OK : me.Status;
        Assert.Equal(write.Status, profile);
        Assert.Equal(write.Status, refresh.Status);
        return write;
    }

    /// <summary>
    /// Fifteen digits with no leading zero, such as 123456789012345.
    /// </summary>
    [GeneratedRegex("^[1-9][0-9]{14}$")]
    private static partial Regex AccountId();

    /// <summary>Account ids from a list, in order.</summary>
    private sealed class Drawn(Queue<string> ids) : AccountIds
    {
        /// <summary>
        /// Dequeue throws on an empty queue, so a draw beyond the scripted list breaks the
        /// registration instead of inventing an id.
        /// </summary>
        public override string Next() => ids.Dequeue();
    }
}
