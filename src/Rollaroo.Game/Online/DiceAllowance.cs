using Rollaroo.Game.Match;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online;

/// <summary>
/// What kind of roll each seat of an online match may ask the room for, kept alike on every device from the rolls it
/// takes: a boost while the seat has some left, the guaranteed six only as the seat's fourth unboosted throw after
/// three without a six, a plain roll always.
/// </summary>
public sealed class DiceAllowance
{
    public const int BoostsPerMatch = 5;

    /// <summary>The seat's unboosted throw that is a six when none of those before it was.</summary>
    public const int GuaranteedSixThrow = 4;

    private readonly int[] _boosts = new int[Seats.Count];
    private readonly int[] _throws = new int[Seats.Count];
    private readonly bool[] _sixSeen = new bool[Seats.Count];

    public int BoostsLeft(Player seat) => BoostsPerMatch - _boosts[(int)seat];

    /// <summary>The kind of the seat's next throw without a boost: the guaranteed six when it is due, else plain.</summary>
    public DieKind Unboosted(Player seat) =>
        _throws[(int)seat] == GuaranteedSixThrow - 1 && !_sixSeen[(int)seat] ? DieKind.Six : DieKind.Plain;

    /// <summary>Why the seat may not have a roll of this kind now; null when it may.</summary>
    public string? Refusal(Player seat, DieKind kind) => kind switch
    {
        DieKind.Plain => null,
        DieKind.Six => Unboosted(seat) == DieKind.Six ? null : "the guaranteed six is not due",
        DieKind.Even or DieKind.Odd or DieKind.Low or DieKind.High => BoostsLeft(seat) > 0 ? null : "the seat has no boost left",
        _ => "no such kind of roll",
    };

    /// <summary>
    /// The counts by room seat, as the master publishes them with each turn (<see cref="RoomKeys.DiceCountsKey"/>): for
    /// each room seat from 1, three bytes: boosts used, unboosted throws (at most 255), whether a six was among them.
    /// </summary>
    public byte[] Serialize(Func<int, Player> localSeat, int seats)
    {
        var bytes = new byte[seats * 3];
        for (int seat = 1; seat <= seats; seat++)
        {
            int local = (int)localSeat(seat);
            bytes[(seat - 1) * 3] = (byte)_boosts[local];
            bytes[(seat - 1) * 3 + 1] = (byte)Math.Min(_throws[local], byte.MaxValue);
            bytes[(seat - 1) * 3 + 2] = _sixSeen[local] ? (byte)1 : (byte)0;
        }

        return bytes;
    }

    /// <summary>The counts the room published, for a device that takes the match up again; null when they do not fit.</summary>
    public static DiceAllowance? Deserialize(byte[] bytes, Func<int, Player> localSeat, int seats)
    {
        if (bytes.Length != seats * 3)
        {
            return null;
        }

        var allowance = new DiceAllowance();
        for (int seat = 1; seat <= seats; seat++)
        {
            int local = (int)localSeat(seat);
            allowance._boosts[local] = Math.Min((int)bytes[(seat - 1) * 3], BoostsPerMatch);
            allowance._throws[local] = bytes[(seat - 1) * 3 + 1];
            allowance._sixSeen[local] = bytes[(seat - 1) * 3 + 2] != 0;
        }

        return allowance;
    }

    /// <summary>Counts a roll the seat's match took.</summary>
    public void Count(Player seat, DieKind kind, int value)
    {
        if (kind is DieKind.Plain or DieKind.Six)
        {
            _throws[(int)seat]++;
            _sixSeen[(int)seat] |= value == MoveRules.Six;
        }
        else
        {
            _boosts[(int)seat]++;
        }
    }
}
