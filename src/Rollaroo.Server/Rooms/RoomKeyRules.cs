using System.Globalization;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Which room keys are whose, as configured (<see cref="RoomServiceOptions.MasterRoomKeys"/>,
/// <see cref="RoomServiceOptions.OwnRoomKeyPrefixes"/>, <see cref="RoomServiceOptions.SeatNumberKey"/>): the server
/// knows the names, not what a game does with them. Every other key is anybody's.
/// </summary>
internal sealed class RoomKeyRules
{
    private readonly HashSet<string> _masterKeys;
    private readonly string[] _ownPrefixes;
    private readonly string _seatNumberKey;

    public RoomKeyRules(RoomServiceOptions options)
    {
        _masterKeys = new HashSet<string>(List(options.MasterRoomKeys), StringComparer.Ordinal);
        _ownPrefixes = List(options.OwnRoomKeyPrefixes);
        _seatNumberKey = options.SeatNumberKey.Trim();
    }

    /// <summary>A master's key from the master alone; a key of a player's own from that player alone.</summary>
    public void CheckRoomProperties(IReadOnlyDictionary<string, RoomValue> changes, int joinNumber, bool isMaster)
    {
        foreach (var key in changes.Keys)
        {
            if (key is DiceNames.SeedHashKey or DiceNames.SeedKey)
            {
                throw new RoomFailure(RoomErrors.NotYourKey, $"'{key}' is the server's own.");
            }

            if (!isMaster && _masterKeys.Contains(key))
            {
                throw new RoomFailure(RoomErrors.MasterOnly, $"Only the room's master sets '{key}'.");
            }

            foreach (var prefix in _ownPrefixes)
            {
                var own = prefix + joinNumber.ToString(CultureInfo.InvariantCulture);
                if (key.StartsWith(prefix, StringComparison.Ordinal) && key != own)
                {
                    throw new RoomFailure(RoomErrors.NotYourKey, $"'{key}' is not this player's: its own is '{own}'.");
                }
            }
        }
    }

    /// <summary>
    /// The seat number is set once the room is full, to the place of the player's join number among all of the room's
    /// (1 for the lowest), and never to a seat another player holds; setting it again to the same value changes nothing.
    /// </summary>
    public void CheckPlayerProperties(IReadOnlyDictionary<string, RoomValue> changes, Seat seat, IReadOnlyCollection<Seat> seats, int maxPlayers)
    {
        if (_seatNumberKey.Length == 0 || !changes.TryGetValue(_seatNumberKey, out var claim))
        {
            return;
        }

        if (seat.Properties.TryGetValue(_seatNumberKey, out var held))
        {
            if (claim.Equals(held))
            {
                return;
            }

            throw new RoomFailure(RoomErrors.NotYourKey, $"'{_seatNumberKey}' is set once; this player's is {held}.");
        }

        if (seats.Count < maxPlayers)
        {
            throw new RoomFailure(RoomErrors.NotYourKey, $"'{_seatNumberKey}' is set once the room is full.");
        }

        var place = 1 + seats.Count(s => s.JoinNumber < seat.JoinNumber);
        if (claim.Int != place)
        {
            throw new RoomFailure(RoomErrors.NotYourKey, $"This player's '{_seatNumberKey}' is {place}, by its join number.");
        }

        if (seats.Any(s => s.JoinNumber != seat.JoinNumber && s.Properties.TryGetValue(_seatNumberKey, out var other) && other.Int == place))
        {
            throw new RoomFailure(RoomErrors.NotYourKey, $"'{_seatNumberKey}' {place} is another player's.");
        }
    }

    private static string[] List(string names) =>
        names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
