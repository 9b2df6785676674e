using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Online.Payloads;

namespace Rollaroo.Tests.Online;

/// <summary>The room's board at a turn start: written by one device's view of the seats, read by another's.</summary>
public sealed class BoardPositionTests
{
    [Theory]
    [InlineData(4, 2, 4)]
    [InlineData(4, 1, 3)]
    [InlineData(4, 3, 3)]
    [InlineData(2, 1, 2)]
    [InlineData(2, 2, 2)]
    public void Every_room_seat_reads_back_as_the_same_room_seat_on_the_other_device(int seats, int writer, int reader)
    {
        // Room seat n's tokens are n1, n2, n3, n4 (tens for the seat); room seat 2 timed out once, the last seat left.
        var written = ByRoomSeat(seats, writer, seat => [seat * 10 + 1, seat * 10 + 2, seat * 10 + 3, seat * 10 + 4],
            seat => seat == 2 ? 1 : 0, seat => seat == seats && seats == 4, turn: 2);
        var bytes = BoardPosition.Serialize(written, writer, seats);
        var read = BoardPosition.Deserialize(bytes, reader, seats);

        for (int seat = 1; seat <= seats; seat++)
        {
            var local = StartOnlineGame.LocalSeat(seat, reader, seats);
            Assert.Equal(seat * 10 + 1, read.TokenIndex(local, 1));
            Assert.Equal(seat * 10 + 4, read.TokenIndex(local, 4));
            Assert.Equal(seat == 2 ? 1 : 0, read.TimeOuts[(int)local]);
            Assert.Equal(seat == seats && seats == 4, read.Left.Contains(local));
        }

        Assert.Equal(StartOnlineGame.LocalSeat(2, reader, seats), read.Turn);
        Assert.Equal(BoardPosition.Serialize(read, reader, seats), bytes);
    }

    [Fact]
    public void A_board_of_another_size_or_cut_short_does_not_decode()
    {
        var bytes = BoardPosition.Serialize(ByRoomSeat(4, 1, _ => [0, 0, 0, 0], _ => 0, _ => false, turn: 1), 1, 4);
        Assert.Throws<PayloadException>(() => BoardPosition.Deserialize(bytes, 1, 2));
        Assert.Throws<PayloadException>(() => BoardPosition.Deserialize(bytes[..^3], 1, 4));
        bytes[4] = 9; // the room seat in turn
        Assert.Throws<PayloadException>(() => BoardPosition.Deserialize(bytes, 1, 4));
    }

    private static MatchPosition ByRoomSeat(int seats, int own, Func<int, int[]> tokens, Func<int, int> timeOuts, Func<int, bool> left, int turn)
    {
        var all = new int[16];
        var counts = new int[4];
        var gone = new List<Player>();
        for (int seat = 1; seat <= seats; seat++)
        {
            var local = (int)StartOnlineGame.LocalSeat(seat, own, seats);
            tokens(seat).CopyTo(all, local * 4);
            counts[local] = timeOuts(seat);
            if (left(seat))
            {
                gone.Add((Player)local);
            }
        }

        return new MatchPosition(StartOnlineGame.LocalSeat(turn, own, seats), all, counts, [.. gone], []);
    }
}
