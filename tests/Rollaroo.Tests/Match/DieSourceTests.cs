using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>Every roll asks the match's die source; the state model follows the roll through its phases.</summary>
public class DieSourceTests
{
    private const Player P1 = Player.Player1;
    private const Player P2 = Player.Player2;

    private sealed class Received(params int[] values) : IDieSource
    {
        private readonly Queue<int> _values = new(values);

        public List<Player> AskedBy { get; } = [];

        public int Roll(Player seat)
        {
            AskedBy.Add(seat);
            return _values.Dequeue();
        }
    }

    [Fact]
    public void A_source_handed_to_the_match_decides_every_roll_the_user_and_the_computer_make()
    {
        var match = TestMatch.Start(SeatSetup.ComputerFour);
        var received = new Received(3, 5);
        match.Gameplay.DieSource = received;
        match.Dice.Enqueue(6); // the device's own die is not asked any more

        match.TapDie(P1);
        Assert.Equal(3, match.State.LastRoll);
        match.Run(3); // nothing could move on a 3; the computer's seat rolls at 2 s

        Assert.Equal([P1, P2], received.AskedBy);
        Assert.Equal(5, match.State.LastRoll);
        Assert.Equal(1, match.Dice.Count);
    }

    [Fact]
    public void Values_queued_before_the_match_starts_are_its_first_rolls_and_the_model_follows_each_phase()
    {
        var device = TestDevices.Create();
        device.Dice.Enqueue(6, 2);
        var match = TestMatch.Start(SeatSetup.LocalTwo, device: device);
        Assert.Equal(RollPhase.WaitingForRoll, match.State.Phase);

        match.TapDie(P1); // a six: all four tokens may leave the yard
        Assert.Equal((6, RollPhase.Choosing), (match.State.Roll, match.State.Phase));

        match.TapToken(P1, 2);
        Assert.Equal(RollPhase.Moving, match.State.Phase);
        match.Run(0.5);
        Assert.Equal((P1, RollPhase.WaitingForRoll), (match.State.Turn, match.State.Phase)); // the six rolls again

        match.TapDie(P1); // the lone token on the track moves itself
        match.Run(1.5);

        var snapshot = match.State.Snapshot();
        Assert.Equal(3, snapshot.TokenIndex(P1, 2));
        Assert.Equal("0,3,0,0", snapshot.TokensOf(P1));
        Assert.Equal((Player.Player3, 0, 2), (snapshot.Turn, snapshot.Roll, snapshot.LastRoll));
        Assert.Equal(3, match.Index(P1, 2)); // the token's own index reads the model
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_die_shows_one_to_six(int value)
    {
        var device = TestDevices.Create();

        Assert.Throws<ArgumentOutOfRangeException>(() => device.Dice.Enqueue(2, value));
        Assert.Equal(0, device.Dice.Count); // nothing of a bad batch is queued
    }
}
