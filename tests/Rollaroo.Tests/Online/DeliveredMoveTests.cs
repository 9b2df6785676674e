using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Online;

/// <summary>What the room hands out reaches the board through its match: the match referees it, the board shows it.</summary>
public sealed class DeliveredMoveTests
{
    private const Player P1 = Player.Player1;

    [Fact]
    public void A_delivered_roll_and_choice_are_the_matchs_and_one_it_refuses_changes_nothing()
    {
        var test = TestMatch.Start(SeatSetup.LocalTwo);
        var online = test.Gameplay.GetComponent<OnlineGamePlay>()!;
        online.LocalTwoPlayer();
        var match = test.Gameplay.Match;

        Assert.Equal(MatchRefusal.None, online.ApplyRoll(6));
        Assert.Equal((6, RollPhase.Choosing), (test.State.Roll, test.State.Phase));
        Assert.Equal(4, test.Gameplay.MovableTokens.Count);

        // A second roll of the same turn is the match's to refuse: the board keeps showing the first.
        Assert.Equal(MatchRefusal.WrongPhase, online.ApplyRoll(3));
        Assert.Equal(MatchRefusal.NotInTurn, match.Roll(Player.Player3, 3));
        Assert.Equal(6, test.State.Roll);

        // The choice lands in the match at once; the board walks the token there.
        Assert.Equal(MatchRefusal.None, online.ApplyChoice("Token_2"));
        Assert.Equal(1, match.State.TokenIndex(P1, 2));
        Assert.Equal(0, test.Index(P1, 2));
        Assert.Equal(RollPhase.Moving, test.State.Phase);
        test.Run(0.5);
        Assert.Equal(1, test.Index(P1, 2));
        Assert.Equal(P1, match.Turn); // the six rolls again
    }
}
