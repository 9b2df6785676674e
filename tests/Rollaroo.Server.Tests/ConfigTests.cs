/*
 * Starts a server with or without a version setting and compares the whole answer of /config.json,
 * so the number must keep the digits it was set with and stay unquoted.
 */
using System.Net;

namespace Rollaroo.Server.Tests;

/// <summary>/config.json: the remote config the game reads at start, its version a number as written in the settings.</summary>
public sealed class ConfigTests
{
    [Theory]
    [InlineData(null, """{"Version":1.4}""")]
    [InlineData("2", """{"Version":2}""")]
    [InlineData("1.45", """{"Version":1.45}""")]
    [InlineData("0.3", """{"Version":0.3}""")]
    public async Task The_config_answers_the_set_version(string? version, string expected)
    {
        // A null row passes no setting and so pins the default, 1.4.
        await using var server = await LiveServer.StartAsync(version is null ? [] : ["RemoteConfig:Version=" + version]);
        using var client = new RecordClient(server.Address);

        Assert.Equal((HttpStatusCode.OK, expected), await client.GetAsync("/config.json"));
    }

    [Fact]
    public async Task A_version_that_is_no_number_stops_the_start()
    {
        // "1.4.1" has two points, so it must fail at the start.
        await Assert.ThrowsAnyAsync<InvalidOperationException>(async () => await LiveServer.StartAsync("RemoteConfig:Version=1.4.1"));
    }
}
