using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>A move on the board: the choice through the match, then the walk square by square, the captures it makes and the arrival home.</summary>
internal sealed class TokenWalk
{
    public const double StepSeconds = 0.12;
    public const double AutoMoveDelaySeconds = 0.5;

    private readonly Gameplay _board;
    private double _delay;

    public TokenWalk(Gameplay board) => _board = board;

    /// <summary>The move the board is showing (from its choice to the end of its walk); null when none.</summary>
    public TokenMove? Showing { get; private set; }

    // A board made for a test has no sounds when its world installed none.
    private SoundsManager? Sounds => _board.World.Instances.Get<SoundsManager>();

    /// <summary>The board drops the move it was showing (it takes up another position of the match).</summary>
    public void Forget() => Showing = null;

    /// <summary>Moves a token through the match; a single possible move made by itself walks after a moment.</summary>
    public MatchRefusal Choose(Player seat, int number, bool delayed)
    {
        if (Showing is not null)
        {
            return MatchRefusal.WrongPhase;
        }

        _delay = delayed ? _board.Pace.Seconds(AutoMoveDelaySeconds) : 0;
        var refused = _board.Match.Choose(seat, number);
        _delay = 0;
        return refused;
    }

    /// <summary>The match moved a token: the board walks it there.</summary>
    public void Show(TokenMove move)
    {
        Showing = move;
        _board.ClearTokenHighlights(_board.MovableTokens);
        _board.StartRoutine(MoveAfterDelay(move, _delay));
    }

    private IEnumerator<Wait> MoveAfterDelay(TokenMove move, double delay)
    {
        if (delay > 0)
        {
            yield return Wait.Seconds(delay);
        }

        var token = _board.Token(move.Seat, move.Number);
        _board.StartRoutine(WalkToken(token, move.From, move.To - move.From));
    }

    /// <summary>Walks a token as the move being shown says; a walk for anything else goes nowhere.</summary>
    public IEnumerator<Wait> WalkToken(Element Token, int CurrentIndex, int DiceValue)
    {
        var place = Token.GetComponent<TokenPlace>();
        var points = _board.Points;
        if (Showing is not { } move || place is null || points is null || _board.Token(move.Seat, move.Number) != Token
            || place.Index != move.From || CurrentIndex != move.From)
        {
            yield break;
        }

        var path = points.Points(move.Seat);
        var tweens = _board.World.Tweens;
        var pace = _board.Pace;
        Sounds?.PlayPlayerStepSound();
        if (place.Index is >= 1 and < BoardGeometry.Home)
        {
            _board.RestackOnLeaving(Token, place.Index);
        }

        if (pace.IsInstant)
        {
            // The token lands at once, a frame after the choice.
            tweens.KillAll(Token);
            yield return Wait.NextFrame;
        }

        if (move.From == 0)
        {
            if (!pace.IsInstant)
            {
                tweens.KillAll(Token);
                tweens.Move(Token, Flat(path[0]), pace.Seconds(StepSeconds));
                yield return Wait.Seconds(pace.Seconds(StepSeconds));
            }

            Settle(Token, path[0]);
            place.Show(1);
            ShowCaptures(move);
        }
        else
        {
            for (int p = move.From; p < move.To && !pace.IsInstant; p++)
            {
                Sounds?.PlayPlayerStepSound();
                tweens.KillAll(Token);
                tweens.Move(Token, Flat(path[p]), pace.Seconds(StepSeconds));
                yield return Wait.Seconds(pace.Seconds(StepSeconds));
            }

            Settle(Token, path[move.To - 1]);
            place.Show(move.To);
            ShowCaptures(move);
            if (move.ReachedHome)
            {
                Sounds?.ReachDestinationSound();
                _board.Collector?.AddInCollector(Token);
            }
        }

        _board.MovableTokens.Clear();
        if (place.Index is >= 1 and < BoardGeometry.Home)
        {
            _board.StackOnLanding(Token, place.Index);
        }

        Showing = null;
        _board.AfterRollUsed();
    }

    private void ShowCaptures(TokenMove move)
    {
        foreach (var (seat, number) in move.Captured)
        {
            Sounds?.PlayKillSound();
            _board.Board?.SendCapturedToYard(_board.Token(seat, number));
        }
    }

    // The last step's tween ends on the frame the walk resumes, after it; end it now so the
    // shared-square layout that follows is not overwritten by the tween's final position.
    private void Settle(Element token, Vector3 point)
    {
        _board.World.Tweens.KillAll(token);
        token.Position = Flat(point);
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
