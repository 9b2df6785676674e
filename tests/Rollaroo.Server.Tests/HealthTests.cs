/*
 * Starts a live server and checks that /health answers with status ok and that the server has
 * logged its Listening event.
 */
using System.Net.Http.Json;

namespace Rollaroo.Server.Tests;

public sealed class HealthTests
{
    [Fact]
    public async Task The_server_says_where_it_listens_and_answers_health()
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };

        var health = await http.GetFromJsonAsync<Dictionary<string, object>>("/health").WaitAsync(LiveServer.Patience);

        // Values read as object arrive as JsonElement, so their text is compared.
        Assert.Equal("ok", health!["status"].ToString());
        Assert.Contains("Listening", server.Log.Events);
    }
}
