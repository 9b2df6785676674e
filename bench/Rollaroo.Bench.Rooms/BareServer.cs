using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Bench.Rooms;

/// <summary>The yardstick: a SignalR hub that only puts connections in a group and forwards to the others of it.</summary>
internal static class BareServer
{
    /// <summary>The bare hub on the host's arguments (its --urls); it says where it listens as the rooms hub does.</summary>
    public static WebApplication Build(string[] hostArguments)
    {
        var builder = WebApplication.CreateBuilder(["--Logging:LogLevel:Default=Warning", .. hostArguments]);
        builder.Services.AddSignalR().AddMessagePackProtocol();
        var app = builder.Build();
        app.MapHub<BareHub>(HubNames.Path);
        app.MapGet("/health", () => "ok");
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            foreach (var address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [])
            {
                Console.WriteLine($"Rooms hub listening on {address}{HubNames.Path}");
            }
        });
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
