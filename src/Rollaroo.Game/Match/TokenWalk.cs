using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>A token's move: the request, the optional delay, the walk square by square, the capture and the arrival home.</summary>
internal sealed class TokenWalk
{
    /// <summary>
    /// Both the tween's length and the wait per square, so a walk of six takes 0.72 seconds.
    /// </summary>
    public const double StepSeconds = 0.12;
    public const double AutoMoveDelaySeconds = 0.5;

    private readonly Gameplay _match;

    public TokenWalk(Gameplay match) => _match = match;

    private SoundsManager? Sounds => _match.World.Instances.Get<SoundsManager>();

    public void TryMoveToken(string name, int Index, bool IsDelayed)
    {
        int number = Seats.TokenNumber(name);
        // The name is checked first, so an unknown one ends the request without taking the roll.
        if (number == 0 || _match.TakeRollFor(Index) == 0)
        {
            return;
        }

        var token = FindByName(_match.Tokens(_match.PlayerTurn), name);
        _match.ClearTokenHighlights(_match.MovableTokens);
        if (token is not null)
        {
            _match.StartRoutine(_match.MoveTokenAfterDelay(token, Index, IsDelayed));
        }
    }

    public IEnumerator<Wait> MoveTokenAfterDelay(Element Token, int Index, bool IsDelayed)
    {
        if (IsDelayed)
        {
            yield return Wait.Seconds(AutoMoveDelaySeconds);
        }

        _match.StartRoutine(_match.WalkToken(Token, Index, _match.Roll));
    }

    public IEnumerator<Wait> WalkToken(Element Token, int CurrentIndex, int DiceValue)
    {
        var place = Token.GetComponent<TokenPlace>();
        var seat = Seats.FromTag(Token.Tag);
        var points = _match.Points;
        // Goes ahead only with a roll that is taken but not yet used, so one roll cannot move two
        // tokens in turn.
        if (!_match.RollTaken || _match.RollUsed || place is null || seat is null || points is null)
        {
            _match.RollTaken = false;
            yield break;
        }

        var path = points.Points(seat.Value);
        var tweens = _match.World.Tweens;
        Sounds?.PlayPlayerStepSound();
        // Runs while the index still names the old square; a yard token has no shared square to
        // lay out.
        if (place.Index is >= 1 and < BoardGeometry.Home)
        {
            _match.RestackOnLeaving(Token, place.Index);
        }

        if (CurrentIndex == 0)
        {
            tweens.KillAll(Token);
            tweens.Move(Token, Flat(path[0]), StepSeconds);
            yield return Wait.Seconds(StepSeconds);
            Settle(Token, path[0]);
            place.Index = 1;
            _match.CaptureAt(Token, 1);
        }
        else
        {
            // Read once before the waits, so the squares walked and the index added agree.
            int steps = _match.Roll;
            // Path index i sits at path[i - 1]. From index 5 with a 3, p runs 5, 6, 7 and the
            // token ends on path[7], index 8.
            for (int p = CurrentIndex; p < CurrentIndex + steps; p++)
            {
                Sounds?.PlayPlayerStepSound();
                tweens.KillAll(Token);
                tweens.Move(Token, Flat(path[p]), StepSeconds);
                yield return Wait.Seconds(StepSeconds);
            }

            Settle(Token, path[CurrentIndex + steps - 1]);
            place.Index += steps;
            _match.CaptureAt(Token, place.Index);
            if (place.Index == BoardGeometry.Home)
            {
                Sounds?.ReachDestinationSound();
                _match.GetComponent<FinishLine>()?.AddInCollector(Token);
                _match.BonusRoll = true;
            }
        }

        // Captures and an arrival home have set BonusRoll by now, before AfterRollUsed is called.
        _match.RollUsed = true;
        _match.MovableTokens.Clear();
        if (place.Index is >= 1 and < BoardGeometry.Home)
        {
            _match.StackOnLanding(Token, place.Index);
        }

        _match.AfterRollUsed();
        _match.RollTaken = false;
    }

    public void CaptureAt(Element token, int Index)
    {
        var seat = Seats.FromTag(token.Tag);
        if (seat is null)
        {
            return;
        }

        var victims = Captures.Victims(_match, seat.Value, Index);
        // One flag, so two victims still earn a single extra roll.
        if (victims.Count > 0)
        {
            _match.BonusRoll = true;
        }

        foreach (var victim in victims)
        {
            Sounds?.PlayKillSound();
            _match.Board?.SendCapturedToYard(victim);
        }
    }

    // The last step's tween ends on the frame the walk resumes, after it; end it now so the
    // shared-square layout that follows is not overwritten by the tween's final position.
    private void Settle(Element token, Vector3 point)
    {
        _match.World.Tweens.KillAll(token);
        token.Position = Flat(point);
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    private static Element? FindByName(List<Element> tokens, string name)
    {
        foreach (var token in tokens)
        {
            if (token.Name == name)
            {
                return token;
            }
        }

        return null;
    }
}
