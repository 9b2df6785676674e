using Rollaroo.Game.Match;
using PlainMatch = Rollaroo.Game.Match.Match;

namespace Rollaroo.Tests.Match;

/// <summary>Every seat's place as far as the match decided it, and playing on against the computer to decide the rest.</summary>
public class StandingsTests
{
    private static readonly SeatKind C = SeatKind.Computer;
    private static readonly SeatKind P = SeatKind.Person;
    private static readonly SeatKind Y = SeatKind.You;
    private static readonly SeatKind R = SeatKind.Remote;
    private static readonly SeatKind A = SeatKind.Absent;

    // What happens, in order: "3" brings seat 3 home, "-2" takes seat 2 out; the standings as "seat:place", "?" for no place.
    public static TheoryData<MatchMode, SeatKind[], string, string> Cases => new()
    {
        { MatchMode.AgainstComputer, [Y, C, C, C], "3", "3:1 1:? 2:? 4:?" },
        { MatchMode.AgainstComputer, [Y, A, C, A], "3", "3:1 1:2" },
        { MatchMode.PassAndPlay, [P, P, P, A], "3 1", "3:1 1:2 2:3" },
        { MatchMode.Online, [Y, R, R, R], "-2 -4 3", "3:1 1:2 4:3 2:4" },
        { MatchMode.Online, [Y, R, R, R], "-2 -3 -4", "1:1 4:2 3:3 2:4" },
        { MatchMode.Online, [Y, R, R, R], "-2", "1:? 3:? 4:? 2:4" },
        { MatchMode.Online, [Y, R, R, R], "3", "3:1 1:? 2:? 4:?" },
        { MatchMode.Online, [Y, R, R, R], "3 -2 -4", "3:1 1:2 4:3 2:4" },
        { MatchMode.Online, [Y, R, R, R], "3 1 -2", "3:1 1:2 4:3 2:4" },
        { MatchMode.Online, [Y, A, R, R], "4 1", "4:1 1:2 3:3" },
        { MatchMode.Online, [Y, A, R, A], "3", "3:1 1:2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_places_are_as_far_as_the_match_decided_them(MatchMode mode, SeatKind[] kinds, string events, string standings)
    {
        var match = new PlainMatch(mode, kinds);
        foreach (var step in events.Split(' '))
        {
            var seat = (Player)(Math.Abs(int.Parse(step)) - 1);
            if (step.StartsWith('-'))
            {
                Assert.Equal(MatchRefusal.None, match.Leave(seat));
            }
            else
            {
                BringHome(match, seat);
            }
        }

        Assert.Equal(standings, Written(match));
    }

    [Fact]
    public void Against_the_computer_play_goes_on_after_the_first_finisher_until_one_seat_is_left()
    {
        var match = new PlainMatch(MatchMode.AgainstComputer, [Y, C, C, C]);
        Assert.Equal(MatchRefusal.WrongPhase, match.KeepPlaying());
        BringHome(match, Player.Player3);
        Assert.True(match.IsOver);
        Assert.True(match.CanKeepPlaying);

        Assert.Equal(MatchRefusal.None, match.KeepPlaying());
        Assert.False(match.IsOver);
        Assert.False(match.State.IsOut(match.Turn));
        Assert.Equal(RollPhase.WaitingForRoll, match.Phase);
        Assert.Equal(MatchRefusal.None, match.Roll(match.Turn, 2)); // the seat in turn plays on

        BringHome(match, Player.Player2);
        Assert.False(match.IsOver);
        BringHome(match, Player.Player1);

        Assert.True(match.IsOver);
        Assert.Equal("3:1 2:2 1:3 4:4", Written(match));
        Assert.False(match.CanKeepPlaying);
        Assert.Equal(MatchRefusal.NotInPlay, match.KeepPlaying());
    }

    [Fact]
    public void Online_the_others_play_on_after_the_first_home_and_the_winner_stays_the_first()
    {
        var match = new PlainMatch(MatchMode.Online, [Y, R, R, R]);
        BringHome(match, Player.Player3);
        Assert.False(match.IsOver);
        Assert.Equal(Player.Player3, match.Winner);
        Assert.False(match.IsPlaying(Player.Player3));
        Assert.True(match.IsPlaying(Player.Player1));

        // The turns pass over the seat that is home; a device that takes the match up from here plays on the same.
        var turns = new List<Player>();
        for (int roll = 0; roll < 6; roll++)
        {
            turns.Add(match.Turn);
            Assert.Equal(MatchRefusal.None, match.Roll(match.Turn, 1)); // nothing out of the yard: the turn passes
        }

        Assert.Equal([Player.Player1, Player.Player2, Player.Player4, Player.Player1, Player.Player2, Player.Player4], turns);
        var copy = new PlainMatch(MatchMode.Online, [Y, R, R, R]);
        Assert.Equal(MatchRefusal.None, copy.Restore(match.Position()));
        Assert.Equal(match.Standings, copy.Standings);
        Assert.Equal(Player.Player3, copy.Winner);

        Assert.Equal(MatchRefusal.None, match.Leave(Player.Player2));
        Assert.False(match.IsOver);
        BringHome(match, Player.Player1);
        Assert.True(match.IsOver);
        Assert.Equal(Player.Player3, match.Winner);
        Assert.Equal("3:1 1:2 4:3 2:4", Written(match));
        Assert.False(match.IsPlaying(Player.Player4));
    }

    // The seats as letters: P a person, R a remote player, A absent.
    [Theory]
    [InlineData(MatchMode.PassAndPlay, "PPPP", "Player 1,Player 2,Player 3,Player 4")]
    [InlineData(MatchMode.PassAndPlay, "PAPA", "Player 1,Player 2")]
    [InlineData(MatchMode.PassAndPlay, "PPPA", "Player 1,Player 2,Player 3")]
    [InlineData(MatchMode.Online, "PARA", "Player 1,Player 2")]
    public void Seats_named_by_nobody_are_called_by_their_number_among_the_seats_in_play(MatchMode mode, string seats, string names)
    {
        var kinds = seats.Select(letter => letter switch { 'P' => P, 'R' => R, _ => A }).ToArray();
        var match = new PlainMatch(mode, kinds);

        Assert.Equal(names, string.Join(',', match.SeatsInPlay.Select(s => match[s].Name)));
    }

    private static void BringHome(PlainMatch match, Player seat)
    {
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            Assert.Equal(MatchRefusal.None, match.Place(seat, number, BoardGeometry.Home));
        }
    }

    private static string Written(PlainMatch match) =>
        string.Join(' ', match.Standings.Select(s => $"{(int)s.Seat + 1}:{(s.Place is { } place ? place : "?")}"));
}
