using Microsoft.AspNetCore.Connections;
using Orleans.Runtime;

namespace Rollaroo.Server.Cluster;

/// <summary>
/// The silo starts beside the HTTP endpoints instead of before them: the server answers (and says it listens) while
/// the silo comes up, and a hub connection waits at <see cref="Gate"/> until the silo is up before it reaches
/// anything that calls a grain. Only hub connections use grains; the sign-in, the records and /health do not.
/// </summary>
internal sealed class SiloStart
{
    private readonly TaskCompletionSource _up = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once the silo is up; faulted when its start failed.</summary>
    public Task Up => _up.Task;

    /// <summary>The silo's own hosted service (Orleans registers it to start before the host's others) starts in the background instead.</summary>
    public static void StartInBackground(IServiceCollection services)
    {
        var silo = services.Single(service => service.ServiceType == typeof(IHostedService)
            && service.ImplementationType?.Assembly == typeof(Silo).Assembly);
        var type = silo.ImplementationType!;
        services.Remove(silo);
        services.AddSingleton(type);
        services.AddSingleton<SiloStart>();
        services.AddHostedService(provider => new Background(
            () => (IHostedService)provider.GetRequiredService(type), provider.GetRequiredService<SiloStart>(),
            provider.GetRequiredService<IHostApplicationLifetime>(), provider.GetRequiredService<ILogger<SiloStart>>()));
    }

    /// <summary>Around the hub: a new connection goes on once the silo is up.</summary>
    public static Func<ConnectionDelegate, ConnectionDelegate> Gate(IServiceProvider services) => next => async connection =>
    {
        await services.GetRequiredService<SiloStart>().Up.WaitAsync(connection.ConnectionClosed);
        await next(connection);
    };

    /// <summary>The silo's service is made in the background too: making it makes most of the silo.</summary>
    private sealed class Background(Func<IHostedService> makeSilo, SiloStart start, IHostApplicationLifetime lifetime, ILogger logger) : IHostedLifecycleService
    {
        private readonly CancellationTokenSource _stop = new();
        private Task _starting = Task.CompletedTask;
        private IHostedService? _silo;

        public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>Before any hosted service starts: the silo's start goes on beside theirs and the endpoints'.</summary>
        public Task StartingAsync(CancellationToken cancellationToken)
        {
            // On the thread pool: much of the silo's start runs before its first wait.
            _starting = Task.Run(async () =>
            {
                try
                {
                    _silo = makeSilo();
                    await _silo.StartAsync(_stop.Token);
                    ClusterLog.SiloUp(logger);
                    start._up.TrySetResult();
                }
                catch (Exception failure)
                {
                    start._up.TrySetException(failure);
                    if (!_stop.IsCancellationRequested)
                    {
                        ClusterLog.SiloFailed(logger, failure);
                        lifetime.StopApplication();
                    }
                }
            }, CancellationToken.None);
            return Task.CompletedTask;
        }

        public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public async Task StopAsync(CancellationToken cancellationToken)
        {
            if (!start.Up.IsCompleted)
            {
                await _stop.CancelAsync();
            }

            await _starting.WaitAsync(cancellationToken);
            if (start.Up.IsCompletedSuccessfully)
            {
                await _silo!.StopAsync(cancellationToken);
            }

            _stop.Dispose();
        }
    }
}
