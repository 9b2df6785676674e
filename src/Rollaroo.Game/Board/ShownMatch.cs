using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// The match as the board shows it this frame: the seat presented in turn, the roll on its die, each
/// token where it stands. It trails the match by the animations under way (a walk shows a move the
/// match has already made) and reads the same once they are over.
/// </summary>
public sealed class ShownMatch(Gameplay board)
{
    public Player Turn => board.PlayerTurn;

    /// <summary>The roll the board shows for the seat in turn; 0 before the die is rolled.</summary>
    public int Roll => board.Roll;

    public int LastRoll => board.Match.State.LastRoll;

    public RollPhase Phase =>
        board.IsGameOver ? RollPhase.Over
        : board.RollTaken ? RollPhase.Moving
        : board.Roll == 0 ? RollPhase.WaitingForRoll
        : RollPhase.Choosing;

    public IReadOnlyList<Player> Finished => board.Match.State.Finished;

    public int TokenIndex(Player seat, int number) => board.Tokens(seat)[number - 1].GetComponent<TokenPlace>()?.Index ?? 0;

    public bool IsOut(Player seat) => board.Match.State.IsOut(seat);

    public MatchSnapshot Snapshot() => new(Turn, Roll, LastRoll, Phase,
        [.. Seats.All.SelectMany(seat => Enumerable.Range(1, Seats.TokensPerSeat).Select(n => TokenIndex(seat, n)))],
        [.. Seats.All.Select(IsOut)], [.. Finished]);
}
