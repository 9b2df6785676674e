using Rollaroo.Engine.Elements;
using Rollaroo.Engine.Routines;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>The computer seats' timing: roll 2 s after the turn starts, move 1 s after the roll, by the policy.</summary>
internal sealed class BoatDriver
{
    public const double RollDelaySeconds = 2;
    public const double MoveDelaySeconds = 1;

    private readonly Gameplay _match;

    public BoatDriver(Gameplay match) => _match = match;

    public IEnumerator<Wait> DriveBoatTurn(Player Turn)
    {
        yield return Wait.Seconds(RollDelaySeconds);
        switch (Turn)
        {
            case Player.Player2: _match.RollDicePlayer2(); break;
            case Player.Player3: _match.RollDicePlayer3(); break;
            case Player.Player4: _match.RollDicePlayer4(); break;
        }
    }

    public IEnumerator<Wait> DriveBoatVuzudod()
    {
        yield return Wait.Seconds(MoveDelaySeconds);
        if (_match.IsPlayerHasPossibleDice(_match.Dice1) && !_match.IsDice1IsMoved && _match.PlayerTurn != Player.Player1)
        {
            _match.IsDice1IsMovable = true;
            _match.StartRoutine(_match.MoveDiceVuzudod(_match.Dice1));
        }
    }

    public IEnumerator<Wait> MoveDiceVuzudod(int Dice)
    {
        var token = Choose(_match, _match.PlayerTurn, Dice);
        if (token is not null)
        {
            _match.StartRoutine(_match.MoveVuzudod(token, BoatPerfomance.IndexOf(token), Dice));
        }

        yield return Wait.NextFrame;
    }

    /// <summary>The policy: out of the yard on a six, else capture, else a safe square or home, else the furthest token.</summary>
    internal static Element? Choose(Gameplay match, Player turn, int dice)
    {
        var policy = match.Board;
        if (policy is null)
        {
            return null;
        }

        Element? token = dice == MoveRules.Six ? policy.FreedomAnyVuzudod(turn, dice) : null;
        return token
            ?? policy.KillAnyVuzudod(turn, dice)
            ?? policy.SafePositionVuzudod(turn, dice)
            ?? policy.MoveAheadVuzudod(turn, dice);
    }
}
