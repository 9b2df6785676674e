using Rollaroo.Rooms;

namespace Rollaroo.Game.Platform.Rooms;

/// <summary>
/// The device signs in to the rooms as the guest it is on the server (its identifier and its secret, as for a
/// guest's records), whoever plays on it: the rooms know devices, and a player's own record travels in the room as
/// a player property. So every window connects the same way before anybody has chosen how to log in, guest or
/// account, and a second window of the machine, with the same identifier, is the same user's window 2. The token is
/// kept for the server that issued it and asked for again when the hub refuses it.
/// </summary>
public sealed class DeviceRoomSignIn(string deviceId, string secret) : IRoomSignIn
{
    // One client for every device of the process, as HttpClient is meant to be used; each call has its own time limit.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object _gate = new();
    private (Uri Server, string Token)? _kept;

    public async Task<string> TokenAsync(Uri server, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            if (_kept is { } kept && kept.Server == server)
            {
                return kept.Token;
            }
        }

        var token = await GuestSignIn.TokenAsync(Http, server, deviceId, secret, cancellationToken);
        lock (_gate)
        {
            _kept = (server, token);
        }

        return token;
    }

    public void Refused()
    {
        lock (_gate)
        {
            _kept = null;
        }
    }
}
