using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Bench.Rooms;

/// <summary>The yardstick: a SignalR hub that only puts connections in a group and forwards to the others of it.</summary>
internal static class BareServer
{
    public static WebApplication Build(int port)
    {
        var builder = WebApplication.CreateBuilder(["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning"]);
        builder.Services.AddSignalR().AddMessagePackProtocol();
        var app = builder.Build();
        app.MapHub<BareHub>("/rooms");
        app.MapGet("/health", () => "ok");
        return app;
    }
}

internal sealed class BareHub : Hub
{
    private static readonly object GroupKey = new();

    public async Task Join(string group)
    {
        Context.Items[GroupKey] = group;
        await Groups.AddToGroupAsync(Context.ConnectionId, group);
    }

    public Task RaiseEvent(byte code, Dictionary<string, RoomValue> content, bool addToCache) =>
        Clients.OthersInGroup((string)Context.Items[GroupKey]!).SendAsync(HubNames.EventReceived, new RoomEvent { Sender = 0, Code = code, Content = content });
}
