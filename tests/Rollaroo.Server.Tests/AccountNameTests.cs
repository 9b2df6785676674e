/*
 * Checks how AccountName turns a name into a key and which mixtures of scripts it takes, then
 * whether a server start moves older accounts to such keys. The last test writes accounts straight
 * into a store, closes it, and starts a server on the same store to log in and register over HTTP.
 */
using System.Net;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Records;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>Account names that look alike are one account; accounts kept under the older keys go on working.</summary>
public sealed class AccountNameTests
{
    /// <summary>
    /// Each older account adds its id to this, so a login that landed on a look-alike's account
    /// would fail on the password.
    /// </summary>
    private const string Secret = "correct horse";

    /// <summary>
    /// Letters are keyed by look, not sound: the Cyrillic U+0421 U+0410 U+0420 give "cap". Outer
    /// spaces go, inner runs become one space, and letters with no Latin look-alike stay.
    /// </summary>
    [Theory]
    [InlineData("Ann", "ann")]
    [InlineData("\uFF21\uFF4E\uFF4E", "ann")]
    [InlineData("\U0001D400nn", "ann")]
    [InlineData("\u0410nn", "ann")]
    [InlineData("  Ann \u00A0 Lee ", "ann lee")]
    [InlineData("Stra\u00DFe", "strasse")]
    [InlineData("\u0421\u0410\u0420", "cap")]
    [InlineData("\u0391\u039D\u039D\u0391", "anna")]
    [InlineData("\u0392\u0395\u0397", "beh")]
    [InlineData("Zoe\u0308", "zo\u00EB")]
    [InlineData("\u674E\u5C0F\u9F99", "\u674E\u5C0F\u9F99")]
    public void A_name_keys_to_its_skeleton(string name, string key) => Assert.Equal(key, AccountName.KeyOf(name));

    [Theory]
    [InlineData("Ann Lee", true)]
    [InlineData("\u0410\u043D\u043D\u0430", true)]
    [InlineData("Zo\u00EB \u674E", true)]
    [InlineData("Ken \u3051\u3093 \u30B1\u30F3 \u5065", true)]
    [InlineData("Min \uBBFC \u654F", true)]
    [InlineData("\u0410nn", false)]
    [InlineData("Ann\u03B1", false)]
    [InlineData("\u0391\u043D\u043D", false)]
    [InlineData("\uBBFC \u3051\u3093", false)]
    public void A_name_is_of_one_script_or_Latin_with_the_scripts_of_Chinese_Japanese_or_Korean(string name, bool taken) =>
        Assert.Equal(taken, AccountName.TryRead(name, out _, out _, out _));

    [Theory]
    [MemberData(nameof(RecordsTests.Stores), MemberType = typeof(RecordsTests))]
    public async Task Accounts_kept_under_older_keys_are_rekeyed_at_start_and_every_one_still_logs_in(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        using var data = new TempFolder();
        string[] settings = [.. kind.Settings, "Records:DataDirectory=" + data.Path];
        // As the server kept them while a key was the name upper- then lower-cased: four look-alikes of Ann among them.
        (string Id, string Name)[] older =
        [
            ("100000000000001", "Ann"), ("100000000000002", "\u0410nn"), ("100000000000003", "\uFF21\uFF4E\uFF4E"),
            ("100000000000004", "\U0001D400nn"), ("100000000000005", "Stra\u00DFe"), ("100000000000006", "\u0412\u0435\u0440\u0430"),
        ];
        var kept = Open(kind, data.Path);
        // Closes the store before the server opens it; using accepts the null that the cast gives
        // for a store that is not disposable.
        using (kept as IDisposable)
        {
            foreach (var (id, name) in older)
            {
                var password = Password.Hash(Secret + id, AuthOptions.MinimumPasswordIterations);
                // The older keys keep all six apart, so each creation succeeds, although KeyOf
                // gives "ann" for the first four.
                Assert.Equal(AccountCreation.Created, await kept.CreateAccountAsync(new Account(id, name, AccountName.OlderKey(name), password), CancellationToken.None));
            }
        }

        await using var server = await LiveServer.StartAsync(settings);
        using var client = new RecordClient(server.Address);

        // Each logs in by its own spelling; the rekeyed ones by any spelling of their key too.
        foreach (var (id, name) in older)
        {
            // Four accounts share one skeleton, so the skeleton alone cannot tell which of them is
            // meant.
            Assert.Equal(id, (await client.LoginAsync(name, Secret + id)).UserId);
        }

        Assert.Equal("100000000000005", (await client.LoginAsync("STRASSE", Secret + "100000000000005")).UserId);
        Assert.Equal("100000000000006", (await client.LoginAsync("\u0432\u0435\u0440\u0430", Secret + "100000000000006")).UserId);
        // A new name like one of the older ones is refused, even one that looks like the Cyrillic Vera.
        Assert.Equal(HttpStatusCode.Conflict, (await client.PostAsync("/auth/register", Credentials("ANN", Secret))).Status);
        // Latin letters throughout, yet they share a skeleton with the Cyrillic name; the refusal
        // quotes the kept spelling, not the one asked for.
        var (status, body) = await client.PostAsync("/auth/register", Credentials("Bepa", Secret));
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Equal("this name looks like \"\u0412\u0435\u0440\u0430\", which is taken", Error(body));
        Assert.Contains("AccountsRekeyed", server.Log.Events);
    }

    /// <summary>
    /// Must pick the store that the server will pick from the same settings, or the accounts would
    /// be written where it never looks.
    /// </summary>
    private static IAccountStore Open(RecordStores kind, string dataDirectory) =>
        kind.Settings.FirstOrDefault(setting => setting.StartsWith(Postgres, StringComparison.Ordinal)) is { } postgres
            ? new PostgresRecordStore(postgres[Postgres.Length..])
            : new SqliteRecordStore(dataDirectory);

    /// <summary>
    /// Ends with the equals sign, so cutting off its length leaves the bare connection string.
    /// </summary>
    private const string Postgres = "Records:PostgresConnectionString=";
}
