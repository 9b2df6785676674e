using System.Net;
using System.Text;
using Rollaroo.Server.Limits;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>
/// What a hostile client does to the HTTP side, in fast forms (small limits set for the test): each attack ends in
/// its documented refusal, and then an honest client (from an address of its own where the limit is per address) is
/// served as if nothing had happened.
/// </summary>
public sealed class HostileHttpTests
{
    /// <summary>
    /// Registered creates the accounts with this password and the honest logins use it again, so
    /// both sides have to share the constant for those logins to succeed.
    /// </summary>
    private const string Password = "correct horse";

    /// <summary>The hostile machine; honest ones are 127.0.0.2 and up.</summary>
    private static readonly IPAddress Hostile = IPAddress.Parse("127.0.0.1");

    private static readonly IPAddress Honest = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Each attack: the server's settings, what the hostile client does (its last answer is the one checked), the
    /// refusal that answer must be, the start of its error, and what an honest client then does.
    /// </summary>
    private static readonly Dictionary<string, Attack> Attacks = new()
    {
        ["guessing passwords from one address"] = new(["RateLimits:Logins:Permits=3", "RateLimits:Logins:Window=01:00:00"],
            async (server, hostile) =>
            {
                // The account is made from a third address, so the preparation takes nothing from
                // the hostile client's own permits.
                await Registered(server, "Victim");
                // With 3 permits the first three guesses are let through to the password check and
                // the fourth meets the limit. The window of an hour keeps permits from coming back
                // while the test runs.
                return await Repeat(4, () => hostile.PostAsync("/auth/login", Credentials("Victim", "guess " + Guid.NewGuid())));
            },
            HttpStatusCode.TooManyRequests, "too many logins from this address; try again in ",
            async honest => await honest.LoginAsync("Victim", Password)),
        ["guessing one name's password from many addresses"] = new(["RateLimits:NameAttempts:Permits=3", "RateLimits:NameAttempts:Window=01:00:00"],
            async (server, hostile) =>
            {
                // The account has to exist for the tries to be aimed at a real name. The honest
                // step registers another name instead of logging in as Victim, because the tries
                // for Victim are spent whatever the address.
                await Registered(server, "Victim");
                // Machines 10, 11 and 12 make one try each, which spends the name's 3 permits
                // while no address has made more than one login.
                for (var machine = 10; machine < 13; machine++)
                {
                    // Every spelling of the name counts as the name.
                    using var client = new RecordClient(server.Address, IPAddress.Parse("127.0.0." + machine));
                    // 10 and 12 are even and send "VICTIM"; 11 sends " victim" with a leading
                    // space. If either spelling were counted apart, the fourth try would not be
                    // refused.
                    await client.PostAsync("/auth/login", Credentials(machine % 2 == 0 ? "VICTIM" : " victim", "guess"));
                }

                // This is the hostile address's first login, so the refusal can only come from the
                // count kept for the name, and the expected error text says as much.
                return await hostile.PostAsync("/auth/login", Credentials("Victim", "guess"));
            },
            HttpStatusCode.TooManyRequests, "too many tries for this account name; try again in ",
            async honest => await honest.RegisterAsync("Bystander", Password)),
        ["registering accounts in bulk"] = new(["RateLimits:Registrations:Permits=3", "RateLimits:Registrations:Window=01:00:00"],
            (server, hostile) => Repeat(4, () => hostile.PostAsync("/auth/register", Credentials("Bulk " + Guid.NewGuid().ToString("N")[..8], Password))),
            HttpStatusCode.TooManyRequests, "too many new accounts from this address; try again in ",
            async honest => await honest.RegisterAsync("Newcomer", Password)),
        ["signing in guests in bulk"] = new(["RateLimits:GuestSignIns:Permits=3", "RateLimits:GuestSignIns:Window=01:00:00"],
            (_, hostile) => Repeat(4, () => hostile.GuestAsync($$"""{"deviceId":"spam-{{Guid.NewGuid():N}}","secret":"a-device-secret-of-enough-length"}""")),
            HttpStatusCode.TooManyRequests, "too many guest sign-ins from this address; try again in ",
            async honest => await honest.SignInAsync("honest-device")),
        ["writing records in bulk"] = new(["RateLimits:RecordWrites:Permits=3", "RateLimits:RecordWrites:Window=01:00:00"],
            async (_, hostile) =>
            {
                // The token belongs to spam-device, whose own record is written below, so the
                // refusal cannot be about whose record it is.
                var token = await hostile.SignInAsync("spam-device");
                // The same valid record is sent four times: three writes use up the permits and
                // the fourth is refused, so a write that changes nothing still counts.
                return await Repeat(4, () => hostile.PutAsync($"/db/users/spam-device.json?auth={token}", Json("Spam", "", "Guest", 0, 0)));
            },
            HttpStatusCode.TooManyRequests, "too many record writes from this address; try again in ",
            async honest => await WritesAsync(honest)),
        ["a record of a 16 KB name"] = new([],
            async (_, hostile) =>
            {
                var token = await hostile.SignInAsync("spam-device");
                // 16,000 letters against a limit of 64. The expected error names the field, so the
                // body has to be read as a record first and is not turned away for its size alone.
                return await hostile.PutAsync($"/db/users/spam-device.json?auth={token}", Json(new string('n', 16_000), "", "Guest", 0, 0));
            },
            HttpStatusCode.BadRequest, "not a record: UserName is at most 64 characters",
            async honest => await WritesAsync(honest)),
        ["reading every record"] = new([],
            (_, hostile) => hostile.GetAsync("/db/users.json"),
            HttpStatusCode.Forbidden, "the all-records read is closed on this server",
            async honest => Assert.Equal((HttpStatusCode.OK, "[]"), await honest.GetAsync("/db/leaderboard?limit=10"))),
        ["a lone surrogate in a record"] = new([],
            async (_, hostile) =>
            {
                var token = await hostile.SignInAsync("device-s");
                // The doubled backslash puts the six characters of a JSON escape into the text,
                // not a surrogate itself, which UTF-8 encoding would have replaced on the way out.
                // The body is therefore valid UTF-8, and the lone surrogate appears only when the
                // escape is read.
                return await hostile.PutAsync($"/db/users/device-s.json?auth={token}", Json("\\ud800", "", "Guest", 0, 0));
            },
            HttpStatusCode.BadRequest, "a string holds a lone surrogate", async honest => await WritesAsync(honest)),
        ["invalid UTF-8 in a record"] = new([],
            async (_, hostile) =>
            {
                var token = await hostile.SignInAsync("device-s");
                // The marker is swapped after encoding, since no C# string could be encoded to
                // such bytes. 0xC3 opens a two-byte sequence, but a closing quote follows it in
                // place of a continuation byte. The marker has to be an ASCII character found
                // nowhere else in the text, as each match is replaced.
                return await hostile.SendBytesAsync(HttpMethod.Put, $"/db/users/device-s.json?auth={token}", WithByte(Json("@", "", "Guest", 0, 0), '@', 0xC3));
            },
            HttpStatusCode.BadRequest, "the body is not valid UTF-8", async honest => await WritesAsync(honest)),
        ["a lone surrogate in a registration"] = new([],
            (_, hostile) => hostile.PostAsync("/auth/register", """{"name":"Ann\udc00","password":"correct horse"}"""),
            HttpStatusCode.BadRequest, "a string holds a lone surrogate", async honest => await honest.RegisterAsync("Ann", Password)),
        ["invalid UTF-8 in a login"] = new([],
            (_, hostile) => hostile.SendBytesAsync(HttpMethod.Post, "/auth/login", WithByte(Credentials("Ann", "@@@@@@@@"), '@', 0xFF)),
            HttpStatusCode.BadRequest, "the body is not valid UTF-8", async honest => await honest.RegisterAsync("Ann", Password)),
        ["a lone surrogate in a login's member name"] = new([],
            (_, hostile) => hostile.PostAsync("/auth/login", """{"name":"Ann","password":"correct horse","\ud83d":1}"""),
            HttpStatusCode.BadRequest, "a string holds a lone surrogate", async honest => await honest.RegisterAsync("Ann", Password)),
        ["a lone surrogate in a guest sign-in"] = new([],
            (_, hostile) => hostile.GuestAsync("""{"deviceId":"d","secret":"a-device-secret-\udfff-of-length"}"""),
            HttpStatusCode.BadRequest, "a string holds a lone surrogate", async honest => await honest.SignInAsync("d")),
        ["invalid UTF-8 in a guest sign-in"] = new([],
            (_, hostile) => hostile.SendBytesAsync(HttpMethod.Post, "/auth/guest", WithByte("""{"deviceId":"d","secret":"a-device-secret-@-of-length"}""", '@', 0xED)),
            HttpStatusCode.BadRequest, "the body is not valid UTF-8", async honest => await honest.SignInAsync("d")),
        ["Ann in Cyrillic beside Ann"] = new([],
            async (server, hostile) =>
            {
                await Registered(server, "Ann");
                // A Cyrillic capital A followed by two Latin letters: the mixture alone is refused
                // as a bad name, before any likeness to Ann matters. Ann is registered so that the
                // honest login has an account to reach.
                return await hostile.PostAsync("/auth/register", Credentials("\u0410nn", Password));
            },
            HttpStatusCode.BadRequest, "bad name: a name's letters are of one script", async honest => await honest.LoginAsync("Ann", Password)),
        ["Ann in fullwidth letters beside Ann"] = new([],
            async (server, hostile) =>
            {
                await Registered(server, "Ann");
                // Fullwidth letters are compatibility forms of the Latin ones, so the server is
                // expected to take this as the very name Ann and answer "taken", not "looks like".
                return await hostile.PostAsync("/auth/register", Credentials("\uFF21\uFF4E\uFF4E", Password));
            },
            HttpStatusCode.Conflict, "this name is taken", async honest => await honest.LoginAsync("ann", Password)),
        ["Ann in mathematical bold beside Ann"] = new([],
            async (server, hostile) =>
            {
                await Registered(server, "Ann");
                // Only the first letter is mathematical bold, and it lies beyond U+FFFF, hence the
                // eight-digit escape and two chars in the string. The answer is a conflict and not
                // the one-script refusal, so the letter has to count as a plain A.
                return await hostile.PostAsync("/auth/register", Credentials("\U0001D400nn", Password));
            },
            HttpStatusCode.Conflict, "this name is taken", async honest => await honest.LoginAsync("ANN", Password)),
        ["Ace all in Cyrillic beside Ace"] = new([],
            async (server, hostile) =>
            {
                await Registered(server, "Ace");
                // All three letters are Cyrillic, so the one-script rule is satisfied and only the
                // comparison by looks can refuse the name. That is why the error quotes the
                // existing name.
                return await hostile.PostAsync("/auth/register", Credentials("\u0410\u0441\u0435", Password));
            },
            HttpStatusCode.Conflict, "this name looks like \"Ace\", which is taken", async honest => await honest.LoginAsync("Ace", Password)),
    };

    /// <summary>
    /// The theory gets names and not the attacks themselves: xUnit can serialise strings but not
    /// delegates, and MemberData needs a public member while Attack is private.
    /// </summary>
    public static TheoryData<string> Names => new(Attacks.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task An_attack_ends_in_its_refusal_and_an_honest_client_is_served(string name)
    {
        // The server is started afresh for the case, so permits spent by one attack are not
        // missing in the next.
        var attack = Attacks[name];
        await using var server = await LiveServer.StartAsync(attack.Settings);
        using var hostile = new RecordClient(server.Address, Hostile);
        using var honest = new RecordClient(server.Address, Honest);

        var (status, body) = await attack.Run(server, hostile);

        // Run hands back only its last answer, so this is the request that went over the limit or
        // carried the bad input.
        Assert.Equal(attack.Refusal, status);
        // Only the start is compared, because the rate-limit errors end in a number of seconds
        // that varies from run to run.
        Assert.StartsWith(attack.Error, Error(body), StringComparison.Ordinal);
        // A missing RetryAfter becomes 0 and falls outside the range, so it fails too. The value
        // is read from the hostile client, which is why an attack that expects this status has to
        // send its deciding request through that client.
        if (status == HttpStatusCode.TooManyRequests)
        {
            // The wait the answer names: within the hour the test's limit gives back its permits over.
            Assert.InRange(hostile.RetryAfter ?? 0, 1, 3600);
            Assert.EndsWith($"try again in {hostile.RetryAfter} s", Error(body), StringComparison.Ordinal);
        }

        // The honest step returns no answer to compare, so a failure in it has to surface as an
        // exception.
        await attack.Honest(honest);
        // Checked last so that the log covers both clients: a handler that failed on the way is
        // noticed even when the answers looked right.
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task The_default_limits_let_a_classroom_behind_one_address_sign_in_and_play()
    {
        // Thirty devices behind one address sign in and write their records twice; ten of them make accounts and log
        // in again at once: within every default.
        var defaults = new HttpLimitOptions();
        await using var server = await LiveServer.StartAsync([.. defaults.All.Select(limit => $"RateLimits:{limit.Name}:Permits={limit.Limit.Permits}")]);
        using var school = new RecordClient(server.Address);
        for (var i = 0; i < 30; i++)
        {
            var token = await school.SignInAsync("tablet-" + i);
            for (var write = 0; write < 2; write++)
            {
                Assert.Equal(HttpStatusCode.OK, (await school.PutAsync($"/db/users/tablet-{i}.json?auth={token}", Json($"T{i}.{write}", "", "Guest", 0, 0))).Status);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            await school.RegisterAsync("Pupil " + i, Password);
            await school.LoginAsync("pupil " + i, Password);
        }
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 shares the key of the plain IPv4 one. For other IPv6
    /// addresses the last 64 bits are dropped: 2001:db8:1:2:3:4:5:6 and
    /// 2001:db8:1:2:ffff:ffff:ffff:ffff share a key, while 2001:db8:1:3::1 has another.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff:ffff:ffff:ffff", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void An_address_counts_as_itself_and_an_IPv6_one_by_its_64_network(string address, string countsAs) =>
        Assert.Equal(countsAs, RemoteAddress.Key(IPAddress.Parse(address)));

    /// <summary>
    /// Settings are "key=value" texts, and an empty array adds none. Error is a prefix of the
    /// expected error, not the whole of it.
    /// </summary>
    private sealed record Attack(
        string[] Settings, Func<LiveServer, RecordClient, Task<(HttpStatusCode, string)>> Run, HttpStatusCode Refusal, string Error,
        Func<RecordClient, Task> Honest);

    private static async Task Registered(LiveServer server, string name)
    {
        using var owner = new RecordClient(server.Address, IPAddress.Parse("127.0.0.3"));
        await owner.RegisterAsync(name, Password);
    }

    /// <summary>
    /// The calls run one after another, so permits are spent in order and the last call is the one
    /// over the limit. Earlier answers are dropped unchecked, and with times at 0 the result would
    /// be a default pair with a null body.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> Repeat(int times, Func<Task<(HttpStatusCode, string)>> call)
    {
        var last = default((HttpStatusCode, string));
        for (var i = 0; i < times; i++)
        {
            last = await call();
        }

        return last;
    }

    private static async Task WritesAsync(RecordClient honest)
    {
        var token = await honest.SignInAsync("honest-device");
        var record = Json("Honest", "", "Guest", 0, 0);
        Assert.Equal((HttpStatusCode.OK, record), await honest.PutAsync($"/db/users/honest-device.json?auth={token}", record));
    }

    /// <summary>The text as UTF-8 with each <paramref name="marker"/> made the byte <paramref name="value"/>.</summary>
    private static byte[] WithByte(string text, char marker, byte value) =>
        [.. Encoding.UTF8.GetBytes(text).Select(b => b == marker ? value : b)];
}
