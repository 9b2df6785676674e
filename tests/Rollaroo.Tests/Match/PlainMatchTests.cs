using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;
using PlainMatch = Rollaroo.Game.Match.Match;

namespace Rollaroo.Tests.Match;

/// <summary>The match on its own: whole matches with no world at all, its rules, its refusals, and the same play as the board's.</summary>
public class PlainMatchTests
{
    private static readonly SeatKind C = SeatKind.Computer;
    private static readonly SeatKind P = SeatKind.Person;
    private static readonly SeatKind Y = SeatKind.You;
    private static readonly SeatKind A = SeatKind.Absent;

    /// <summary>
    /// Seat kinds stand in seat order and the last number seeds the dice, so a failing case repeats
    /// exactly.
    /// </summary>
    public static TheoryData<MatchMode, SeatKind[], int> Setups => new()
    {
        { MatchMode.AgainstComputer, [Y, C, C, C], 1 },
        { MatchMode.AgainstComputer, [Y, C, C, C], 2 },
        { MatchMode.AgainstComputer, [Y, A, C, A], 3 },
        { MatchMode.AgainstComputer, [Y, C, C, A], 4 },
        { MatchMode.PassAndPlay, [P, P, P, P], 5 },
        { MatchMode.PassAndPlay, [P, P, P, A], 6 },
        { MatchMode.PassAndPlay, [P, A, P, A], 7 },
        { MatchMode.Online, [Y, SeatKind.Remote, SeatKind.Remote, SeatKind.Remote], 8 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_whole_match_plays_to_its_end_on_the_match_alone(MatchMode mode, SeatKind[] kinds, int seed)
    {
        var match = new PlainMatch(mode, kinds);
        var dice = new Random(seed);
        int finishedEvents = 0, overEvents = 0, rolls = 0;
        match.SeatFinished += _ => finishedEvents++;
        match.Finished += () => overEvents++;

        while (!match.IsOver)
        {
            Assert.True(++rolls < 20_000, "the match never ends");
            var seat = match.Turn;
            Assert.False(match.State.IsOut(seat), $"{seat} is in turn but out");
            Assert.Equal(MatchRefusal.None, match.Roll(seat, dice.Next(1, 7)));
            if (match.Phase == RollPhase.Choosing)
            {
                Assert.Equal(MatchRefusal.None, match.Choose(seat, ComputerChoice.Choose(match)));
            }

            AssertRestingBoardIsSound(match);
        }

        var inPlay = match.SeatsInPlay;
        Assert.Equal(inPlay.Order(), match.Result.Order());
        Assert.Equal(1, overEvents);
        // Against the computer the first home ends it; among people (on one device or online) all but the last come home.
        Assert.Equal(mode == MatchMode.AgainstComputer ? 1 : inPlay.Count - 1, finishedEvents);
        Assert.Equal(match.State.Finished, match.Result.Take(finishedEvents));
        Assert.All(match.State.Finished, seat => Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(BoardGeometry.Home, match.State.TokenIndex(seat, n))));
        Assert.Equal(MatchRefusal.Over, match.Roll(match.Turn, 6));
    }

    [Fact]
    public void Every_operation_refuses_a_seat_that_may_not_act_and_changes_nothing()
    {
        var match = new PlainMatch(MatchMode.PassAndPlay, [P, P, A, A]);
        var before = match.State.Snapshot();
        Assert.Equal(MatchRefusal.NotInTurn, match.Roll(Player.Player2, 6));
        Assert.Equal(MatchRefusal.BadValue, match.Roll(Player.Player1, 7));
        Assert.Equal(MatchRefusal.WrongPhase, match.Choose(Player.Player1, 1));
        Assert.Equal(MatchRefusal.NotInTurn, match.TimeOut(Player.Player2));
        Assert.Equal(MatchRefusal.NotInPlay, match.Leave(Player.Player3));
        // Compares with the snapshot taken before the five refused calls, so a refusal that still
        // changed the state would show.
        Assert.Equal(before, match.State.Snapshot());

        // The other three tokens are in the yard, so the six below leaves a choice open and the
        // next refusals are tested in the Choosing phase.
        match.State.SetTokenIndex(Player.Player1, 2, 55);
        Assert.Equal(MatchRefusal.None, match.Roll(Player.Player1, 6));
        Assert.Equal(MatchRefusal.WrongPhase, match.Roll(Player.Player1, 6));
        Assert.Equal(MatchRefusal.NotInTurn, match.Choose(Player.Player2, 1));
        Assert.Equal(MatchRefusal.NotMovable, match.Choose(Player.Player1, 2)); // 55 + 6 overshoots home
    }

    [Fact]
    public void A_capture_sends_every_opposing_token_on_the_square_home_and_gives_a_bonus_roll_but_a_safe_square_protects()
    {
        var match = new PlainMatch(MatchMode.PassAndPlay, [P, P, P, A]);
        // Seat 2's index 19 is seat 1's 6 on the shared track; seat 3's 35 is seat 1's 9, a safe square.
        match.State.SetTokenIndex(Player.Player1, 1, 3);
        match.State.SetTokenIndex(Player.Player2, 1, 19);
        match.State.SetTokenIndex(Player.Player2, 2, 19);
        match.State.SetTokenIndex(Player.Player3, 1, 35);
        var moves = new List<TokenMove>();
        match.Moved += moves.Add;

        match.Roll(Player.Player1, 3);
        match.Choose(Player.Player1, 1);
        // 3 + 3 lands on 6, where both of seat 2's tokens stand; one move has to list both.
        Assert.Equal([(Player.Player2, 1), (Player.Player2, 2)], moves.Single().Captured);
        Assert.Equal(0, match.State.TokenIndex(Player.Player2, 1));
        Assert.Equal(Player.Player1, match.Turn); // the bonus roll

        // The bonus roll takes the same token from 6 to 9, the safe square it then shares with
        // seat 3.
        match.Roll(Player.Player1, 3);
        match.Choose(Player.Player1, 1);
        Assert.Empty(moves[1].Captured);
        Assert.Equal(35, match.State.TokenIndex(Player.Player3, 1));
        // A 3 without a capture earns no further roll, so the turn passes.
        Assert.Equal(Player.Player2, match.Turn);
    }

    [Theory]
    [InlineData(6, true)]   // a six with nothing to move still rolls again
    [InlineData(5, false)]
    public void A_roll_with_nothing_to_move_ends_at_once(int roll, bool again)
    {
        var match = new PlainMatch(MatchMode.PassAndPlay, [P, P, A, A]);
        // From 55 only a 1 or a 2 fits, as home is 57; a 5 or a 6 overshoots, and the tokens
        // already home cannot move.
        match.State.SetTokenIndex(Player.Player1, 1, 55);
        for (int n = 2; n <= 4; n++)
        {
            match.State.SetTokenIndex(Player.Player1, n, BoardGeometry.Home);
        }

        Assert.Equal(MatchRefusal.None, match.Roll(Player.Player1, roll));
        Assert.Equal(RollPhase.WaitingForRoll, match.Phase);
        Assert.Equal(again ? Player.Player1 : Player.Player2, match.Turn);
    }

    [Fact]
    public void The_third_time_out_takes_a_seat_out_with_its_tokens_and_the_last_seat_standing_wins()
    {
        var match = new PlainMatch(MatchMode.Online, [Y, SeatKind.Remote, A, SeatKind.Remote]);
        match.State.SetTokenIndex(Player.Player2, 1, 20);
        var left = new List<Player>();
        match.SeatLeft += left.Add;
        for (int time = 1; time <= PlainMatch.TimeOutsBeforeLeaving; time++)
        {
            // The other seats have all their tokens in the yard, so a 1 moves nothing and hands
            // the turn on without a choice.
            while (match.Turn != Player.Player2)
            {
                Assert.Equal(MatchRefusal.None, match.Roll(match.Turn, 1));
            }

            Assert.Equal(MatchRefusal.None, match.TimeOut(Player.Player2));
            Assert.NotEqual(Player.Player2, match.Turn);
        }

        Assert.Equal([Player.Player2], left);
        Assert.Equal(0, match.State.TokenIndex(Player.Player2, 1));
        Assert.True(match.State.IsOut(Player.Player2));

        Assert.Equal(MatchRefusal.None, match.Leave(Player.Player4));
        Assert.True(match.IsOver);
        // The seats that left are not in the result, only the one still standing.
        Assert.Equal([Player.Player1], match.Result);
    }

    [Theory]
    [InlineData(nameof(SeatSetup.ComputerFour), 3)]
    [InlineData(nameof(SeatSetup.ComputerFour), 11)]
    [InlineData(nameof(SeatSetup.ComputerTwo), 5)]
    [InlineData(nameof(SeatSetup.LocalThree), 4)]
    [InlineData(nameof(SeatSetup.LocalFour), 9)]
    public void The_same_rolls_and_choices_give_the_same_match_on_the_board_and_on_the_match_alone(string setup, int seed)
    {
        // The board plays a whole match through its components; what it rolled and moved is replayed on the match.
        var seats = TurnCycleTests.Setup(setup);
        var player = new MatchPlayer(seats, seed);
        var board = player.Match.State;
        // One entry per roll, in order. Token stays 0 when the roll moved nothing.
        var plays = new List<(Player Seat, int Roll, int Token)>();
        // Put in place before the first Step, so no roll of the played frames is missed. It wraps
        // the match's own dice and leaves their values alone.
        player.Match.Gameplay.DieSource = new RecordingDie(player.Match.Dice, (seat, roll) => plays.Add((seat, roll, 0)));
        var last = board.Snapshot();
        while (!player.IsOver)
        {
            player.Step();
            var now = board.Snapshot();
            // Finds the token of the last roller that went forward in this frame: if token 2 goes
            // from 10 to 14, the entry (seat, 4, 0) becomes (seat, 4, 2). Captured tokens belong
            // to other seats and fall back, so they are not picked up. The filter reads the last
            // entry, so a roll must be recorded by the end of the first Step.
            foreach (var number in Enumerable.Range(1, 4).Where(n => now.TokenIndex(plays[^1].Seat, n) > last.TokenIndex(plays[^1].Seat, n)))
            {
                plays[^1] = plays[^1] with { Token = number };
            }

            last = now;
        }

        var mode = seats.AgainstComputer ? MatchMode.AgainstComputer : MatchMode.PassAndPlay;
        var match = new PlainMatch(mode, [.. Seats.All.Select(s => seats.Absent.Contains(s) ? A : seats.Computer.Contains(s) ? C : P)]);
        foreach (var (seat, roll, token) in plays)
        {
            // Checked before each roll, so a bonus roll or a passed turn that differs from the
            // board shows at the roll where it happens.
            Assert.Equal(seat, match.Turn);
            Assert.Equal(MatchRefusal.None, match.Roll(seat, roll));
            // With token 0 the roll ended by itself and there is no choice to replay.
            if (token != 0)
            {
                // A computer seat of the board chose as the match's own computer choice does.
                if (seats.Computer.Contains(seat))
                {
                    Assert.Equal(token, ComputerChoice.Choose(match));
                }

                Assert.Equal(MatchRefusal.None, match.Choose(seat, token));
            }
        }

        Assert.True(match.IsOver);
        Assert.Equal(board.Finished, match.State.Finished);
        foreach (var seat in Seats.All)
        {
            Assert.Equal(board.Snapshot().TokensOf(seat), match.State.Snapshot().TokensOf(seat));
        }
    }

    [Fact]
    public void A_faster_clock_runs_a_match_on_this_device_faster_but_an_online_match_keeps_real_time()
    {
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(TestDevices.Epoch);
        // Each fixed step moves the fake time forward, and the wrapper speeds that up by 20. The
        // test keeps the wrapper to read Enabled after each Seat call.
        var clock = new Rollaroo.Engine.Time.ScaledFrameSource(new Rollaroo.Engine.Time.FixedStepSource(TestDevices.Frame, time.Advance), 20);
        var device = new Rollaroo.Game.Hosting.GameDevice(new Rollaroo.Game.Hosting.DeviceOptions { Seed = 1, TimeProvider = time, Frames = clock });
        var board = TestMatch.Start(SeatSetup.ComputerTwo, device: device).Gameplay;
        Assert.True(clock.Enabled);

        board.Seat(new PlainMatch(MatchMode.Online, [Y, A, SeatKind.Remote, A]));
        Assert.False(clock.Enabled);
        // Seating a local match after an online one must switch the scaling back on.
        board.Seat(new PlainMatch(MatchMode.PassAndPlay, [P, A, P, A]));
        Assert.True(clock.Enabled);
    }

    /// <summary>
    /// Hands on the wrapped die's value unchanged and reports it with its seat as it is rolled.
    /// </summary>
    private sealed class RecordingDie(IDieSource die, Action<Player, int> rolled) : IDieSource
    {
        public int Roll(Player seat)
        {
            int value = die.Roll(seat);
            rolled(seat, value);
            return value;
        }
    }

    // At rest no two seats share an unsafe track square (a capture was missed) and every index is on the path.
    private static void AssertRestingBoardIsSound(PlainMatch match)
    {
        foreach (var seat in Seats.All)
        {
            for (int n = 1; n <= 4; n++)
            {
                int index = match.State.TokenIndex(seat, n);
                Assert.InRange(index, 0, BoardGeometry.Home);
                // Only unsafe track squares are compared; the yard, the squares past the track and
                // safe squares may hold several tokens.
                if (index is >= 1 and <= BoardGeometry.LastTrackIndex && !BoardGeometry.IsSafe(index))
                {
                    // The seat itself is among the others, so SharesSquare has to be false for two
                    // tokens of one seat.
                    foreach (var other in Seats.All)
                    {
                        Assert.DoesNotContain(Enumerable.Range(1, 4), m => BoardGeometry.SharesSquare(seat, index, other, match.State.TokenIndex(other, m)));
                    }
                }
            }
        }
    }
}
