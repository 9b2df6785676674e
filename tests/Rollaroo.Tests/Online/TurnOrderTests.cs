using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Online;

/// <summary>Who plays next in a four-seat room.</summary>
public sealed class TurnOrderTests
{
    [Theory]
    [InlineData(new int[0], new[] { 2, 3, 4, 1, 2 })]
    [InlineData(new[] { 2 }, new[] { 3, 4, 1, 3, 4 })]
    [InlineData(new[] { 4, 1 }, new[] { 2, 3, 2, 3, 2 })]
    public void Turns_go_round_the_room_seats_past_those_who_left(int[] left, int[] expected)
    {
        // Room seat 1 sits at this board's seat 1 and opens; the match passes every turn after it.
        var match = new Rollaroo.Game.Match.Match(MatchMode.Online, [SeatKind.You, SeatKind.Remote, SeatKind.Remote, SeatKind.Remote]);
        foreach (var seat in left)
        {
            Assert.Equal(MatchRefusal.None, match.Leave((Player)(seat - 1)));
        }

        if (match.Turn == Player.Player1)
        {
            match.TimeOut(Player.Player1);
        }

        var seen = new List<int>();
        foreach (var _ in expected)
        {
            seen.Add((int)match.Turn + 1);
            match.TimeOut(match.Turn);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void With_every_other_seat_gone_the_one_left_wins()
    {
        var match = new Rollaroo.Game.Match.Match(MatchMode.Online, [SeatKind.You, SeatKind.Remote, SeatKind.Remote, SeatKind.Remote]);
        foreach (var seat in new[] { Player.Player1, Player.Player2, Player.Player3 })
        {
            match.Leave(seat);
        }

        Assert.True(match.IsOver);
        Assert.Equal([Player.Player4], match.Result);
    }
}
