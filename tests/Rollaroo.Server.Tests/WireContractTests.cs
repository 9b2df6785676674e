using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>
/// The hub as docs/protocol.md tells it, spoken by clients that know none of the .NET contract types:
/// plain JSON objects and plain MessagePack maps with the documented names.
/// </summary>
public sealed class WireContractTests
{
    [Fact]
    public async Task A_plain_json_client_meets_the_game_client_with_the_documented_shapes()
    {
        await using var server = await LiveServer.StartAsync();
        var token = await server.TokenAsync("json-user");
        await using var json = new HubConnectionBuilder().WithUrl(new Uri(server.Address, $"rooms?access_token={token}")).AddJsonProtocol().Build();
        var received = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        json.On<JsonElement>("EventReceived", e => received.TrySetResult(e));
        await json.StartAsync().WaitAsync(LiveServer.Patience);

        var early = await Assert.ThrowsAsync<HubException>(() => json.InvokeAsync<long>("GetServerTime").WaitAsync(LiveServer.Patience));
        Assert.EndsWith("HubException: not-connected: Call Connect first.", early.Message);
        var welcome = await json.InvokeAsync<JsonElement>("Connect", "0.5", "json-user-1", "Json").WaitAsync(LiveServer.Patience);
        Assert.Equal(1, welcome.GetProperty("playersOnline").GetInt32());
        var created = await json.InvokeAsync<JsonElement>("CreateRoom", "3030303-2",
            new { maxPlayers = 2, playerTtlMs = 60000, emptyRoomTtlMs = 60000, isVisible = false }).WaitAsync(LiveServer.Patience);
        Assert.Equal((1, 2), (created.GetProperty("joinNumber").GetInt32(), created.GetProperty("options").GetProperty("maxPlayers").GetInt32()));

        var game = await server.ConnectAsync("game");
        await game.JoinAsync("3030303-2");
        var content = JsonDocument.Parse("""{ "turn": { "int": 4 }, "move": { "bytes": "BgAAAA==" }, "time": { "long": 1798000000000 }, "name": { "str": "Token_1" }, "none": null }""");
        await json.InvokeAsync("RaiseEvent", 5, content.RootElement, true).WaitAsync(LiveServer.Patience);
        var fromJson = (await game.EventAsync(5, sender: 1)).Raised.Content;
        Assert.Equal((4, "06000000", 1798000000000L, "Token_1", true),
            (fromJson["turn"].Int, Convert.ToHexString(fromJson["move"].Bytes!), fromJson["time"].Long, fromJson["name"].Str, fromJson["none"].IsNull));

        await game.RaiseAsync(2, cached: false, ("move", RoomValue.Of(new byte[] { 6, 0, 0, 0 })), ("turn", RoomValue.Of(4)), ("none", RoomValue.Null));
        var toJson = await received.Task.WaitAsync(LiveServer.Patience);
        Assert.Equal((2, 2), (toJson.GetProperty("sender").GetInt32(), toJson.GetProperty("code").GetInt32()));
        var sent = toJson.GetProperty("content");
        Assert.Equal(("BgAAAA==", 4, "{}"), (sent.GetProperty("move").GetProperty("bytes").GetString(), sent.GetProperty("turn").GetProperty("int").GetInt32(),
            sent.GetProperty("none").GetRawText()));
    }

    [Fact]
    public async Task A_plain_messagepack_client_uses_the_same_lower_case_names()
    {
        await using var server = await LiveServer.StartAsync();
        await using var raw = new HubConnectionBuilder().WithUrl(new Uri(server.Address, "rooms"), o => o.AccessTokenProvider = async () => await server.TokenAsync("raw-user"))
            .AddMessagePackProtocol().Build();
        var received = new TaskCompletionSource<object>(TaskCreationOptions.RunContinuationsAsynchronously);
        raw.On<object>("EventReceived", e => received.TrySetResult(e));
        await raw.StartAsync().WaitAsync(LiveServer.Patience);
        await raw.InvokeAsync<object>("Connect", "0.5", "raw-user-1", "Raw").WaitAsync(LiveServer.Patience);
        var options = new Dictionary<string, object> { ["maxPlayers"] = 4, ["playerTtlMs"] = 1000, ["emptyRoomTtlMs"] = 0, ["isVisible"] = true };

        var created = (IDictionary<object, object>)await raw.InvokeAsync<object>("CreateRoom", null, options).WaitAsync(LiveServer.Patience);
        var name = (string)created["name"];
        Assert.Equal(4, Convert.ToInt32(((IDictionary<object, object>)created["options"])["maxPlayers"]));

        var game = await server.ConnectAsync("game");
        await game.JoinAsync(name);
        await game.RaiseAsync(5, cached: false, ("move", RoomValue.Of(new byte[] { 6, 0, 0, 0 })));
        var raised = (IDictionary<object, object>)await received.Task.WaitAsync(LiveServer.Patience);
        var move = (IDictionary<object, object>)((IDictionary<object, object>)raised["content"])["move"];
        Assert.Equal(new byte[] { 6, 0, 0, 0 }, (byte[])move["bytes"]);
        Assert.Equal(2, Convert.ToInt32(raised["sender"]));
    }
}
