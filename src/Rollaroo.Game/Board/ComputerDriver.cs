using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// The computer seats' timing: roll 2 s after the turn starts, move 1 s after the roll, as <see cref="ComputerChoice"/> picks
/// at the match's level; shorter at a faster animation speed.
/// </summary>
internal sealed class ComputerDriver
{
    public const double RollDelaySeconds = 2;
    public const double MoveDelaySeconds = 1;

    private readonly Gameplay _board;

    public ComputerDriver(Gameplay board) => _board = board;

    public IEnumerator<Wait> DriveComputerTurn(Player Turn)
    {
        yield return _board.Pace.Wait(RollDelaySeconds);
        if (_board.IsComputer(Turn))
        {
            _board.RollDicePlayer(Turn);
        }
    }

    public IEnumerator<Wait> DriveComputerMove()
    {
        yield return _board.Pace.Wait(MoveDelaySeconds);
        var seat = _board.PlayerTurn;
        if (_board.IsComputer(seat) && _board.Match.Turn == seat && _board.Match.Phase == RollPhase.Choosing)
        {
            var match = _board.Match;
            _board.Choose(seat, ComputerChoice.Choose(match, match.ComputerLevel, _board.World.Random), delayed: false);
        }
    }
}
