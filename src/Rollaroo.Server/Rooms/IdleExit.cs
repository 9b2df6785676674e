using Microsoft.Extensions.Options;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Stops the server once it has had no hub connection and no room for <see cref="RoomServiceOptions.ExitWhenIdle"/>.
/// It looks every tenth of that time on the room clock, so the server goes within a tenth more or less of the
/// setting after its last connection and room are gone.
/// </summary>
/// <remarks>
/// The room directory is looked up at the first look, not made with this service: making it makes the silo's grain
/// factory, which would hold up the start of the HTTP endpoints (this service starts before them).
/// </remarks>
internal sealed class IdleExit(
    RoomClock clock, ConnectionBudget connections, IServiceProvider services, IHostApplicationLifetime lifetime,
    IOptions<RoomServiceOptions> options, ILogger<IdleExit> logger) : IHostedService, IDisposable
{
    private ITimer? _timer;
    private long _lastBusy;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (options.Value.ExitWhenIdle is { } idle)
        {
            if (idle <= TimeSpan.Zero)
            {
                throw new OptionsValidationException(nameof(RoomServiceOptions.ExitWhenIdle), typeof(RoomServiceOptions),
                    [$"Rooms:ExitWhenIdle must be a positive time, not {idle}"]);
            }

            _lastBusy = clock.Time.GetTimestamp();
            _timer = clock.Time.CreateTimer(_ => Look(idle), null, idle / 10, idle / 10);
        }

        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        return Task.CompletedTask;
    }

    public void Dispose() => _timer?.Dispose();

    private void Look(TimeSpan idle)
    {
        var now = clock.Time.GetTimestamp();
        if (connections.Open > 0 || services.GetRequiredService<RoomDirectory>().Count > 0)
        {
            Volatile.Write(ref _lastBusy, now);
            return;
        }

        if (clock.Time.GetElapsedTime(Volatile.Read(ref _lastBusy), now) >= idle)
        {
            _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            RoomsLog.ExitingWhenIdle(logger, idle);
            lifetime.StopApplication();
        }
    }
}
