using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using PlainMatch = Rollaroo.Game.Match.Match;

namespace Rollaroo.Tests.Match;

/// <summary>A match taken up where another copy of it stands: the same play on from there, and positions it cannot be in refused.</summary>
public class RestoreTests
{
    private static readonly SeatKind[] FourOnline = [SeatKind.You, SeatKind.Remote, SeatKind.Remote, SeatKind.Remote];

    [Fact]
    public void A_match_restored_to_another_ones_position_plays_on_exactly_as_that_one()
    {
        var original = new PlainMatch(MatchMode.Online, FourOnline);
        var dice = new Random(5);
        for (int roll = 0; roll < 60; roll++)
        {
            PlayOneRoll(original, dice.Next(1, 7), roll == 7);
        }

        Assert.False(original.IsOver);
        original.Leave(Player.Player3 == original.Turn ? Player.Player2 : Player.Player3);
        var copy = new PlainMatch(MatchMode.Online, FourOnline);
        Assert.Equal(MatchRefusal.None, copy.Restore(original.Position()));
        Assert.Equal(original.Position(), copy.Position());
        Assert.Equal(original.Standings, copy.Standings);

        // From here on both take the same rolls and choices to the same places, time-outs and departures included.
        var more = new Random(9);
        for (int roll = 0; roll < 400 && !original.IsOver; roll++)
        {
            int value = more.Next(1, 7);
            bool timesOut = roll % 9 == 3;
            PlayOneRoll(original, value, timesOut);
            PlayOneRoll(copy, value, timesOut);
            Assert.Equal(original.State.Snapshot() with { LastRoll = 0 }, copy.State.Snapshot() with { LastRoll = 0 });
            Assert.Equal(original.Position(), copy.Position());
        }

        Assert.True(original.IsOver);
        Assert.Equal(original.Result, copy.Result);
        Assert.Equal(original.Standings, copy.Standings);
    }

    public static TheoryData<string, Func<MatchPosition, MatchPosition>> Nonsense => new()
    {
        { "a token off the path", p => p with { Tokens = With(p.Tokens, 3, BoardGeometry.Home + 1) } },
        { "a negative index", p => p with { Tokens = With(p.Tokens, 0, -1) } },
        { "too few tokens", p => p with { Tokens = p.Tokens[..12] } },
        { "an absent seat's token out", p => p with { Tokens = With(p.Tokens, 4, 5) } },
        { "the seat in turn absent", p => p with { Turn = Player.Player2 } },
        { "the seat in turn left", p => p with { Turn = Player.Player3, Left = [Player.Player3], Tokens = With(p.Tokens, 8, 0) } },
        { "a finish without every token home", p => p with { Finished = [Player.Player3] } },
        { "every token home but no finish", p => p with { Tokens = [0, 0, 0, 0, 0, 0, 0, 0, 57, 57, 57, 57, 0, 0, 0, 0] } },
        { "a seat that left with a token out", p => p with { Left = [Player.Player4], Tokens = With(p.Tokens, 12, 9) } },
        { "a third time-out without leaving", p => p with { TimeOuts = [0, 0, 3, 0] } },
        { "two of three home, so the match is over", p => p with { Turn = Player.Player4,
            Tokens = [57, 57, 57, 57, 0, 0, 0, 0, 57, 57, 57, 57, 0, 0, 0, 0], Finished = [Player.Player1, Player.Player3] } },
        { "a seat that left twice", p => p with { Left = [Player.Player4, Player.Player4] } },
        { "everybody else gone", p => p with { Left = [Player.Player3, Player.Player4], TimeOuts = [0, 0, 3, 0] } },
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void A_position_the_match_cannot_be_in_is_refused_and_changes_nothing(string what, Func<MatchPosition, MatchPosition> spoil)
    {
        // Three seats: the second is absent.
        var match = new PlainMatch(MatchMode.Online, [SeatKind.You, SeatKind.Absent, SeatKind.Remote, SeatKind.Remote]);
        match.Roll(Player.Player1, 6);
        match.Choose(Player.Player1, 1);
        var before = match.Position();
        var good = before with { Tokens = With(before.Tokens, 8, 20) };

        Assert.Equal(MatchRefusal.BadValue, match.Restore(spoil(good)));
        Assert.Equal(before, match.Position());
        Assert.Equal(MatchRefusal.None, match.Restore(good));
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_match_that_is_over_restores_nothing()
    {
        var match = new PlainMatch(MatchMode.Online, [SeatKind.You, SeatKind.Absent, SeatKind.Remote, SeatKind.Absent]);
        var start = match.Position();
        match.Leave(Player.Player3);
        Assert.Equal(MatchRefusal.Over, match.Restore(start));
        Assert.True(match.IsOver);
    }

    private static int[] With(int[] tokens, int slot, int index)
    {
        int[] changed = [.. tokens];
        changed[slot] = index;
        return changed;
    }

    // One roll of the seat in turn: its first movable token moves, or the turn runs out instead.
    private static void PlayOneRoll(PlainMatch match, int value, bool timesOut)
    {
        if (timesOut)
        {
            match.TimeOut(match.Turn);
            return;
        }

        var seat = match.Turn;
        match.Roll(seat, value);
        if (match.MovableTokens.Count > 0)
        {
            match.Choose(seat, match.MovableTokens[^1]);
        }
    }
}
