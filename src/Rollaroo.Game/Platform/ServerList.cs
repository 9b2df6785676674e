using System.Text.Json;
using Rollaroo.Rooms;

namespace Rollaroo.Game.Platform;

/// <summary>
/// Several room servers that stand in for one another, such as the nodes of one cluster. A look goes to the first
/// in the list that answers; once a connection to one is lost, the next look starts at the one after it and goes
/// round the list, so the lost one is tried last. A list of one is that server, asked nothing first.
/// </summary>
public sealed class ServerList : IRoomServerLocator
{
    /// <summary>How long a server may take to answer its health check before the next one is asked.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    private static readonly HttpClient Health = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Func<Uri, CancellationToken, Task<bool>> _answers;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private int _start;
    private int _current = -1;
    private int _changes;

    /// <param name="answers">Whether a server answers; by default its <c>/health</c> within <see cref="ProbeTimeout"/>.</param>
    /// <param name="time">The clock of that time limit.</param>
    public ServerList(IReadOnlyList<Uri> addresses, Func<Uri, CancellationToken, Task<bool>>? answers = null, TimeProvider? time = null)
    {
        if (addresses.Count == 0)
        {
            throw new ArgumentException("A list of servers names at least one", nameof(addresses));
        }

        Addresses = addresses;
        _time = time ?? TimeProvider.System;
        _answers = answers ?? AnswersHealthAsync;
    }

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>The server the last look found, or until one has, the one the next look asks first.</summary>
    public Uri Current
    {
        get
        {
            lock (_lock)
            {
                return Addresses[_current >= 0 ? _current : _start];
            }
        }
    }

    public int Changes => Volatile.Read(ref _changes);

    public async Task<Uri> LocateAsync(CancellationToken cancellationToken)
    {
        if (Addresses.Count == 1)
        {
            return Addresses[0];
        }

        int start;
        lock (_lock)
        {
            start = _start;
        }

        for (int i = 0; i < Addresses.Count; i++)
        {
            int index = (start + i) % Addresses.Count;
            if (await _answers(Addresses[index], cancellationToken))
            {
                lock (_lock)
                {
                    if (_current != index)
                    {
                        _current = index;
                        _start = index;
                        _changes++;
                    }
                }

                return Addresses[index];
            }
        }

        throw new HttpRequestException("No room server answers at " + string.Join(", ", Addresses));
    }

    public void Lost(Uri address)
    {
        lock (_lock)
        {
            // Only the server in use moves the list on: a late word of one left behind already changes nothing.
            if (_current >= 0 && Addresses[_current] == address)
            {
                _start = (_current + 1) % Addresses.Count;
                _current = -1;
                _changes++;
            }
        }
    }

    private async Task<bool> AnswersHealthAsync(Uri address, CancellationToken cancellationToken)
    {
        using var timeout = new CancellationTokenSource(ProbeTimeout, _time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            return await ServerHealth.IsOkAsync(Health, new Uri(address, "health"), either.Token);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or NotSupportedException
            || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            return false;
        }
    }
}
