using Rollaroo.Engine;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>The computer seats' timing: roll 2 s after the turn starts, move 1 s after the roll, by the policy.</summary>
internal sealed class ComputerDriver
{
    public const double RollDelaySeconds = 2;
    public const double MoveDelaySeconds = 1;

    private readonly Gameplay _match;

    public ComputerDriver(Gameplay match) => _match = match;

    public IEnumerator<Wait> DriveComputerTurn(Player Turn)
    {
        yield return Wait.Seconds(RollDelaySeconds);
        // Player1 has no case, so nothing is rolled for that seat.
        switch (Turn)
        {
            case Player.Player2: _match.RollDicePlayer2(); break;
            case Player.Player3: _match.RollDicePlayer3(); break;
            case Player.Player4: _match.RollDicePlayer4(); break;
        }
    }

    public IEnumerator<Wait> DriveComputerMove()
    {
        yield return Wait.Seconds(MoveDelaySeconds);
        // Tested after the wait, since the roll may have been used or the turn passed on
        // meanwhile.
        if (_match.CanMoveWith(_match.Roll) && !_match.RollUsed && _match.PlayerTurn != Player.Player1)
        {
            // Claimed before the walk starts, so TakeRollFor returns 0 for any other token.
            _match.RollTaken = true;
            _match.StartRoutine(_match.MoveComputerToken(_match.Roll));
        }
    }

    public IEnumerator<Wait> MoveComputerToken(int Dice)
    {
        var token = ComputerPolicy.Choose(_match, _match.PlayerTurn, Dice);
        if (token is not null)
        {
            _match.StartRoutine(_match.WalkToken(token, BoardQueries.IndexOf(token), Dice));
        }

        yield return Wait.NextFrame;
    }
}
