using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Online.Tests;

/// <summary>
/// A server on a free loopback port that speaks just enough of the rooms hub to answer what the test makes it
/// answer: a negotiation that is not one, or a hub whose welcome, room or notifications the game cannot use.
/// </summary>
internal sealed class FakeRoomServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private FakeRoomServer(WebApplication app) => _app = app;

    public Uri Address => new(_app.Urls.Single());

    /// <summary>Every POST to the hub's negotiation address answers this body, with status 200.</summary>
    public static Task<FakeRoomServer> NegotiatingAsync(string body) =>
        StartAsync(app => app.MapPost(HubNames.Path + "/negotiate", (HttpContext context) => context.Response.WriteAsync(body)), _ => { });

    /// <summary>A hub that welcomes and seats as <paramref name="answers"/> say.</summary>
    public static Task<FakeRoomServer> HubAsync(FakeAnswers answers) =>
        StartAsync(app => app.MapHub<FakeRoomsHub>(HubNames.Path), services =>
        {
            services.AddSingleton(answers);
            services.AddSignalR().AddMessagePackProtocol();
        });

    private static async Task<FakeRoomServer> StartAsync(Action<WebApplication> map, Action<IServiceCollection> services)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        services(builder.Services);
        var app = builder.Build();

        // The game signs in as its device's guest before it connects; the fake takes any device.
        app.MapPost("/auth/guest", () => Results.Json(new Dictionary<string, string> { ["userId"] = "fake-guest", ["token"] = "fake-token" }));
        map(app);
        await app.StartAsync();
        return new FakeRoomServer(app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>What the fake hub answers: its welcome, the room a join gets, and what it sends the joiner after it.</summary>
internal sealed record FakeAnswers(Welcome? Welcome, Func<string, RoomSnapshot?> Room, Func<IClientProxy, Task>? AfterJoin = null)
{
    public static readonly Welcome Good = new() { ServerTime = 1_798_000_000_000, PlayersOnline = 1 };

    /// <summary>A room of two with the joiner alone in it, as a real server answers.</summary>
    public static RoomSnapshot Alone(string userId) => new()
    {
        Name = "r-0000000000000001",
        Options = RoomOptions.Random(2),
        JoinNumber = 1,
        MasterJoinNumber = 1,
        Players = [new PlayerInfo { JoinNumber = 1, UserId = userId, NickName = "me" }],
    };
}

internal sealed class FakeRoomsHub(FakeAnswers answers) : Hub
{
    public Welcome? Connect(string version, string userId, string nickName)
    {
        Context.Items["user"] = userId;
        return answers.Welcome;
    }

    public void SetNickName(string nickName)
    {
    }

    public int GetPlayersOnline() => 1;

    public Task<RoomSnapshot?> JoinOrCreateRandomRoom(RoomOptions options) => JoinAsync();

    public Task<RoomSnapshot?> CreateRoom(string? name, RoomOptions options) => JoinAsync();

    public Task<RoomSnapshot?> JoinRoom(string name) => JoinAsync();

    public void LeaveRoom(bool willComeBack)
    {
    }

    public void SetPlayerProperties(Dictionary<string, RoomValue> properties)
    {
    }

    public void SetRoomProperties(Dictionary<string, RoomValue> properties)
    {
    }

    private async Task<RoomSnapshot?> JoinAsync()
    {
        var room = answers.Room((string)Context.Items["user"]!);
        if (answers.AfterJoin is { } after)
        {
            // Sent before the join's answer, as a real room may: the client holds it until the answer is in.
            await after(Clients.Caller);
        }

        return room;
    }
}
