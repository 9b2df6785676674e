using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Runtime;
using Rollaroo.Rooms;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Cluster;

namespace Rollaroo.Server.Tests;

/// <summary>The endpoints answer while the silo still starts; a hub connection made then waits for it and plays on.</summary>
public sealed class SiloStartTests
{
    [Fact]
    public async Task A_connection_made_before_the_silo_is_up_waits_for_it_and_connects()
    {
        using var data = new TempFolder();
        var hold = new SiloHold();
        var app = RoomServer.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--Records:DataDirectory=" + data.Path],
            services => services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>>(hold));
        await using var _ = app;
        await app.StartAsync().WaitAsync(LiveServer.Patience);
        await hold.Reached.WaitAsync(LiveServer.Patience);

        var address = new Uri(app.Urls.Single());
        using var http = new HttpClient { BaseAddress = address };
        var health = await http.GetFromJsonAsync<Dictionary<string, object>>("/health").WaitAsync(LiveServer.Patience);
        Assert.Equal("ok", health!["status"].ToString());
        Assert.False(app.Services.GetRequiredService<SiloStart>().Up.IsCompleted);

        var token = await app.Services.GetRequiredService<Sessions>().IssueAsync("early", CancellationToken.None);
        await using var device = new Device(new RoomClient(address, () => Task.FromResult<string?>(token), RoomProtocol.MessagePack));
        var connecting = device.Client.ConnectAsync("0.5", "early-1", "Early");
        hold.Release();
        await connecting.WaitAsync(LiveServer.Patience);
        await app.Services.GetRequiredService<SiloStart>().Up.WaitAsync(LiveServer.Patience);

        Assert.True(device.Client.IsConnected);
        await app.StopAsync().WaitAsync(LiveServer.Patience);
    }

    /// <summary>Holds the silo's start before its runtime starts, until the test lets it go on.</summary>
    private sealed class SiloHold : ILifecycleParticipant<ISiloLifecycle>
    {
        private readonly TaskCompletionSource _reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Reached => _reached.Task;

        public void Release() => _released.TrySetResult();

        public void Participate(ISiloLifecycle lifecycle) => lifecycle.Subscribe<SiloHold>(ServiceLifecycleStage.RuntimeInitialize, _ =>
        {
            _reached.TrySetResult();
            return _released.Task;
        });
    }
}
