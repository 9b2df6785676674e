using System.Net;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>Bad ids and bodies are refused with a JSON error and store nothing.</summary>
public sealed class BadRecordInputTests
{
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
        if (id == "129 characters")
        {
            id = new string('i', 129);
        }

        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("d");

        var read = await db.GetAsync($"/db/users/{id}.json");
        var write = await db.PutAsync($"/db/users/{id}.json?auth={token}", Good);

        Assert.Equal(HttpStatusCode.BadRequest, read.Status);
        Assert.Equal(HttpStatusCode.BadRequest, write.Status);
        Assert.Contains("id", Error(read.Body), StringComparison.Ordinal);
        Assert.Equal("{}", (await db.GetAsync("/db/users.json")).Body);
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
    public async Task A_body_that_is_not_a_record_is_refused(string body)
    {
        if (body == "over 16 KiB")
        {
            body = Json(new string('n', 16 * 1024), "", "Guest", 0, 0);
        }

        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("d");

        var (status, answer) = await db.PutAsync($"/db/users/d.json?auth={token}", body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Error(answer);
        Assert.Equal("null", (await db.GetAsync("/db/users/d.json")).Body);
    }

    [Fact]
    public async Task A_record_of_nearly_16_KiB_is_taken()
    {
        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var token = await db.SignInAsync("d");
        var body = Json("", "", "Guest", 0, 0);
        body = Json(new string('n', 16 * 1024 - body.Length), "", "Guest", 0, 0);

        Assert.Equal((HttpStatusCode.OK, body), await db.PutAsync($"/db/users/d.json?auth={token}", body));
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
        await db.SignInAsync("d", "any-other-secret-of-enough-length");
    }
}
