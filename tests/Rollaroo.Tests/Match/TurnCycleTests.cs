using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

public class TurnCycleTests
{
    /// <summary>
    /// Columns: setup name, seats finished before the first roll, and the seat to play after each
    /// roll. With Player2 finished in a match of four, play goes from Player1 to 3, 4, 1 and 3
    /// again.
    /// </summary>
    public static TheoryData<string, Player[], Player[]> Orders => new()
    {
        { nameof(SeatSetup.LocalTwo), [], [Player.Player3, Player.Player1, Player.Player3] },
        { nameof(SeatSetup.LocalThree), [], [Player.Player2, Player.Player3, Player.Player1] },
        { nameof(SeatSetup.LocalFour), [], [Player.Player2, Player.Player3, Player.Player4, Player.Player1] },
        { nameof(SeatSetup.LocalFour), [Player.Player2], [Player.Player3, Player.Player4, Player.Player1, Player.Player3] },
        { nameof(SeatSetup.LocalFour), [Player.Player1, Player.Player4], [Player.Player3, Player.Player2, Player.Player3] },
        { nameof(SeatSetup.LocalThree), [Player.Player3], [Player.Player2, Player.Player1, Player.Player2] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_used_roll_passes_the_turn_past_absent_and_finished_seats(string setup, Player[] finished, Player[] expected)
    {
        var match = TestMatch.Start(Setup(setup));
        foreach (var seat in finished)
        {
            // A seat is finished once its four tokens are home.
            for (int number = 1; number <= 4; number++)
            {
                match.Home(seat, number);
            }
        }

        // Bringing tokens home this way leaves the turn where it was, so it can rest on a finished
        // Player1. Starting that seat's turn again moves it on: with Player1 and Player4 finished
        // it goes to Player2, whose roll then gives Player3, the first seat expected.
        if (match.Gameplay.IsOut(match.Gameplay.PlayerTurn))
        {
            match.Turn(match.Gameplay.PlayerTurn);
        }

        var seen = new List<Player>();
        foreach (var _ in expected)
        {
            match.Roll(match.Gameplay.PlayerTurn, 2);
            // Read after the roll, so the list holds the seat that plays next, not the one that
            // rolled.
            seen.Add(match.Gameplay.PlayerTurn);
        }

        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(nameof(SeatSetup.LocalTwo), new[] { Player.Player2, Player.Player4 })]
    [InlineData(nameof(SeatSetup.ComputerTwo), new[] { Player.Player2, Player.Player4 })]
    [InlineData(nameof(SeatSetup.LocalThree), new[] { Player.Player4 })]
    [InlineData(nameof(SeatSetup.ComputerThree), new[] { Player.Player4 })]
    [InlineData(nameof(SeatSetup.ComputerFour), new Player[0])]
    public void Absent_seats_are_hidden_from_the_first_frame(string setup, Player[] absent)
    {
        var match = TestMatch.Start(Setup(setup));
        var board = match.Gameplay.Element;

        foreach (var seat in Seats.All)
        {
            // IndexOf gives -1 for a seat that is not in the absent list, which makes it shown.
            bool shown = Array.IndexOf(absent, seat) < 0;
            Assert.Equal(shown, match.Gameplay.Tokens(seat).TrueForAll(t => t.ActiveInHierarchy));
            Assert.Equal(shown, match.Die(seat).Element.ActiveInHierarchy);
            Assert.Equal(shown, board.Find("Content/PlayerNamePanel/" + Seats.Tag(seat))!.ActiveInHierarchy);
            Assert.Equal(shown, board.Find("Content/ProfilePanel/" + Seats.Tag(seat))!.ActiveInHierarchy);
            Assert.Equal(!shown, match.Gameplay.IsOut(seat));
        }

        Assert.False(board.Find("Content/Undo")!.ActiveSelf);
    }

    [Fact]
    public void A_six_presents_the_same_seat_again_after_its_move()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(Player.Player1, 1, 10);

        match.Roll(Player.Player1, 6);
        match.TapToken(Player.Player1, 1);
        // Six steps take 0.72 s, so one second covers the walk and the new turn start that follows
        // it.
        match.Run(1);

        Assert.Equal(16, match.Index(Player.Player1, 1));
        Assert.Equal(Player.Player1, match.Gameplay.PlayerTurn);
        Assert.True(match.Die(Player.Player1).Interactable);
        // Only Y is compared, because X bobs with the clock.
        Assert.Equal(-290, match.Hints.Element.Position.Y);
    }

    [Fact]
    public void Against_the_computer_only_the_users_die_is_ever_pressable_and_only_human_tokens_tappable()
    {
        var match = TestMatch.Start(SeatSetup.ComputerFour);

        // No token can leave the yard on a 3, so the turn goes straight to the first computer
        // seat.
        match.Roll(Player.Player1, 3);
        Assert.Equal(Player.Player2, match.Gameplay.PlayerTurn);

        for (int frame = 0; frame < 30 * 20; frame++)
        {
            match.Step();
            // Starts at 1 because index 0 is the user's seat, whose die and tokens do become
            // usable during these 600 frames.
            for (int seat = 1; seat < 4; seat++)
            {
                Assert.False(match.Gameplay.Dices[seat].Interactable);
                Assert.DoesNotContain(match.Gameplay.Tokens((Player)seat), t => t.GetComponent<CircleCollider>()!.Enabled);
            }
        }
    }

    /// <summary>
    /// Shared with WholeMatchTests. A name without its own arm falls through to ComputerFour, so a
    /// new setup needs an arm here or its rows would run as ComputerFour.
    /// </summary>
    internal static SeatSetup Setup(string name) => name switch
    {
        nameof(SeatSetup.LocalTwo) => SeatSetup.LocalTwo,
        nameof(SeatSetup.LocalThree) => SeatSetup.LocalThree,
        nameof(SeatSetup.LocalFour) => SeatSetup.LocalFour,
        nameof(SeatSetup.ComputerTwo) => SeatSetup.ComputerTwo,
        nameof(SeatSetup.ComputerThree) => SeatSetup.ComputerThree,
        _ => SeatSetup.ComputerFour,
    };
}
