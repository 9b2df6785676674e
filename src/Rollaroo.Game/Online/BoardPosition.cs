using Rollaroo.Game.Match;

using Rollaroo.Game.Online.Payloads;

namespace Rollaroo.Game.Online;

/// <summary>
/// The board at the start of a room turn, by room seat, as the room property "Board" carries it: the count of seats,
/// the room seat in turn, then for each room seat its four token indices and its time-outs, then the count of seats
/// finished and their room seats in finishing order, then the count of seats that left and their room seats in the
/// order they left; every number a 32-bit integer.
/// Each device turns it to and from its own board, where its own seat is always the first.
/// </summary>
public static class BoardPosition
{
    public static byte[] Serialize(MatchPosition position, int ownSeatNumber, int seats)
    {
        var writer = new PayloadWriter().WriteInt32(seats).WriteInt32(RoomSeat(position.Turn, ownSeatNumber, seats));
        for (int seat = 1; seat <= seats; seat++)
        {
            var local = StartOnlineGame.LocalSeat(seat, ownSeatNumber, seats);
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                writer.WriteInt32(position.TokenIndex(local, number));
            }

            writer.WriteInt32(position.TimeOuts[(int)local]);
        }

        WriteSeats(writer, position.Finished, ownSeatNumber, seats);
        WriteSeats(writer, position.Left, ownSeatNumber, seats);
        return writer.ToArray();
    }

    /// <summary>The position on the board of the device of room seat <paramref name="ownSeatNumber"/>; a payload of another room's size or out of range throws <see cref="PayloadException"/>.</summary>
    public static MatchPosition Deserialize(byte[] data, int ownSeatNumber, int seats)
    {
        var reader = new PayloadReader(data);
        if (reader.ReadInt32() != seats)
        {
            throw new PayloadException("the board is of another count of seats");
        }

        var turn = Local(reader.ReadInt32(), ownSeatNumber, seats);
        var tokens = new int[Seats.Count * Seats.TokensPerSeat];
        var timeOuts = new int[Seats.Count];
        for (int seat = 1; seat <= seats; seat++)
        {
            var local = StartOnlineGame.LocalSeat(seat, ownSeatNumber, seats);
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                tokens[(int)local * Seats.TokensPerSeat + number - 1] = reader.ReadInt32();
            }

            timeOuts[(int)local] = reader.ReadInt32();
        }

        var finished = ReadSeats(ref reader, ownSeatNumber, seats);
        var left = ReadSeats(ref reader, ownSeatNumber, seats);
        return new MatchPosition(turn, tokens, timeOuts, left, finished);
    }

    /// <summary>The room seat number of a seat of the board of the device of room seat <paramref name="ownSeatNumber"/>.</summary>
    public static int RoomSeat(Player local, int ownSeatNumber, int seats) =>
        Enumerable.Range(1, seats).FirstOrDefault(seat => StartOnlineGame.LocalSeat(seat, ownSeatNumber, seats) == local);

    private static void WriteSeats(PayloadWriter writer, Player[] list, int ownSeatNumber, int seats)
    {
        writer.WriteInt32(list.Length);
        foreach (var seat in list)
        {
            writer.WriteInt32(RoomSeat(seat, ownSeatNumber, seats));
        }
    }

    private static Player[] ReadSeats(ref PayloadReader reader, int ownSeatNumber, int seats)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > seats)
        {
            throw new PayloadException($"a list of {count} seats in a room of {seats}");
        }

        var list = new Player[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = Local(reader.ReadInt32(), ownSeatNumber, seats);
        }

        return list;
    }

    private static Player Local(int seat, int ownSeatNumber, int seats) =>
        seat >= 1 && seat <= seats ? StartOnlineGame.LocalSeat(seat, ownSeatNumber, seats) : throw new PayloadException($"no room seat {seat}");
}
