using System.Net;
using System.Text;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>Bad ids and bodies are refused with a JSON error and store nothing.</summary>
public sealed class BadRecordInputTests
{
    /// <summary>
    /// A valid record, so that in the id tests the id is the one thing wrong with the write.
    /// </summary>
    private static readonly string Good = Json("Di", "", "Guest", 0, 0);

    [Theory]
    [InlineData("a.b")]
    [InlineData("a%20b")]
    [InlineData("a%2Fb")]
    [InlineData("x'%3B--")]
    [InlineData("%C3%A4")]
    [InlineData("a/b")]
    [InlineData("129 characters")]
    public async Task A_bad_id_is_refused_on_read_and_write(string id)
    {
        // Attribute arguments must be constants, so the row holds a label and the long id is built
        // here.
        if (id == "129 characters")
        {
            id = new string('i', 129);
        }

        // The admin token is set so that the test can read all records at the end and see that
        // there are none.
        await using var server = await LiveServer.StartAsync("Records:AdminToken=" + RecordsTests.AdminToken);
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("d");

        var read = await db.GetAsync($"/db/users/{id}.json");
        // The token belongs to "d", so a well-formed foreign id would get 403. The expected 400
        // means the id's form is judged before its ownership.
        var write = await db.PutAsync($"/db/users/{id}.json?auth={token}", Good);

        Assert.Equal(HttpStatusCode.BadRequest, read.Status);
        Assert.Equal(HttpStatusCode.BadRequest, write.Status);
        Assert.Contains("id", Error(read.Body), StringComparison.Ordinal);
        Assert.Equal("{}", (await db.GetAsync(RecordsTests.AllRecords)).Body);
        // The accepted side of the limit: 128 characters pass, and an id with no record reads as
        // null.
        Assert.Equal((HttpStatusCode.OK, "null"), await db.GetAsync($"/db/users/{new string('i', 128)}.json"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Guest","TotalWinningHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Guest","TotalWinningHands":0,"TotalLoseHands":0,"Extra":1}""")]
    [InlineData("""{"UserName":"a","UserName":"b","AccessToken":"","LoginType":"Guest","TotalWinningHands":0,"TotalLoseHands":0}""")]
    [InlineData("""{"UserName":null,"AccessToken":"","LoginType":"Guest","TotalWinningHands":0,"TotalLoseHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":7,"LoginType":"Guest","TotalWinningHands":0,"TotalLoseHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Other","TotalWinningHands":0,"TotalLoseHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Guest","TotalWinningHands":"1","TotalLoseHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Guest","TotalWinningHands":1.5,"TotalLoseHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Guest","TotalWinningHands":2147483648,"TotalLoseHands":0}""")]
    [InlineData("""{"UserName":"a","AccessToken":"","LoginType":"Guest","TotalWinningHands":0,"TotalLoseHands":-1}""")]
    [InlineData("over 16 KiB")]
    [InlineData("a name of 65 characters")]
    [InlineData("an identity of 129 characters")]
    public async Task A_body_that_is_not_a_record_is_refused(string body)
    {
        // Turns labels into bodies too long for an attribute. The first is a valid record followed
        // by 16,384 spaces, so its size alone is wrong; the other two are one character over the
        // limits of 64 and 128.
        body = body switch
        {
            "over 16 KiB" => Json("n", "", "Guest", 0, 0) + new string(' ', 16 * 1024),
            "a name of 65 characters" => Json(new string('n', 65), "", "Guest", 0, 0),
            "an identity of 129 characters" => Json("n", new string('i', 129), "Guest", 0, 0),
            _ => body,
        };

        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("d");

        // The token owns the record it writes to, so the 400 comes from the body and not from
        // access rights.
        var (status, answer) = await db.PutAsync($"/db/users/d.json?auth={token}", body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Error(answer);
        // The id had no record before, so null shows that the refused body was not stored even in
        // part.
        Assert.Equal("null", (await db.GetAsync("/db/users/d.json")).Body);
    }

    [Fact]
    public async Task A_record_at_its_limits_in_a_body_of_16_KiB_is_taken()
    {
        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("d");
        // The longest name (in characters, whatever their bytes) and identity, padded with spaces to the body's limit.
        var record = Json(string.Concat(Enumerable.Repeat("🎲", 32)), new string('i', 128), "FB", int.MaxValue, int.MaxValue);
        await server.SeedAsync("d", Json("d", "", "FB", int.MaxValue, int.MaxValue));
        var body = record + new string(' ', 16 * 1024 - Encoding.UTF8.GetByteCount(record));

        var (status, answer) = await db.PutAsync($"/db/users/d.json?auth={token}", body);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(record.Replace("🎲", "\\uD83C\\uDFB2", StringComparison.Ordinal), answer);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"deviceId":"d"}""")]
    [InlineData("""{"secret":"a-device-secret-of-enough-length"}""")]
    [InlineData("""{"deviceId":"a.b","secret":"a-device-secret-of-enough-length"}""")]
    [InlineData("""{"deviceId":"","secret":"a-device-secret-of-enough-length"}""")]
    [InlineData("""{"deviceId":"d","secret":"too-short"}""")]
    [InlineData("""{"deviceId":5,"secret":"a-device-secret-of-enough-length"}""")]
    public async Task A_bad_sign_in_is_refused_and_binds_nothing(string body)
    {
        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);

        var (status, answer) = await db.GuestAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Error(answer);
        // Signs in as "d" with a secret that none of the refused bodies used. Had one of them
        // bound the device to its own secret, this sign-in would be turned down.
        await db.SignInAsync("d", "any-other-secret-of-enough-length");
    }
}
