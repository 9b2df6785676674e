using System.Numerics;
using Rollaroo.Engine.Elements;
using Rollaroo.Engine.Routines;
using Rollaroo.Engine.Tweens;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>A token's move: the request, the optional delay, the walk square by square, the capture and the arrival home.</summary>
internal sealed class TokenWalk
{
    public const double StepSeconds = 0.12;
    public const double AutoMoveDelaySeconds = 0.5;

    private readonly Gameplay _match;

    public TokenWalk(Gameplay match) => _match = match;

    private SoundsManager? Sounds => _match.World.Instances.Get<SoundsManager>();

    public void IsVuzudodMovable(string name, int Index, bool IsDelayed)
    {
        int number = Seats.TokenNumber(name);
        if (number == 0 || _match.HowManyDiceMovable(Index) == 0)
        {
            return;
        }

        var token = FindByName(_match.Tokens(_match.PlayerTurn), name);
        _match.NormalVuzudod(_match.MovableVuzudod);
        if (token is not null)
        {
            _match.StartRoutine(_match.MovedVuzudodInDelayed(token, Index, IsDelayed));
        }
    }

    public IEnumerator<Wait> MovedVuzudodInDelayed(Element Token, int Index, bool IsDelayed)
    {
        if (IsDelayed)
        {
            yield return Wait.Seconds(AutoMoveDelaySeconds);
        }

        _match.StartRoutine(_match.MoveVuzudod(Token, Index, _match.Dice1));
    }

    public IEnumerator<Wait> MoveVuzudod(Element Token, int CurrentIndex, int DiceValue)
    {
        var place = Token.GetComponent<GetCurrentIndex>();
        var seat = Seats.FromTag(Token.Tag);
        var points = _match.Points;
        if (!_match.IsDice1IsMovable || _match.IsDice1IsMoved || place is null || seat is null || points is null)
        {
            _match.IsDice1IsMovable = false;
            yield break;
        }

        var path = points.Points(seat.Value);
        var tweens = _match.World.Tweens;
        Sounds?.PlayPlayerStepSound();
        if (place.Index is >= 1 and < BoardGeometry.Home)
        {
            _match.ReAdjustVuzudod(Token, place.Index);
        }

        if (CurrentIndex == 0)
        {
            tweens.KillAll(Token);
            tweens.Move(Token, Flat(path[0]), StepSeconds);
            yield return Wait.Seconds(StepSeconds);
            Settle(Token, path[0]);
            place.Index = 1;
            _match.IsKillAnyVuzudod(Token, 1);
        }
        else
        {
            int steps = _match.Dice1;
            for (int p = CurrentIndex; p < CurrentIndex + steps; p++)
            {
                Sounds?.PlayPlayerStepSound();
                tweens.KillAll(Token);
                tweens.Move(Token, Flat(path[p]), StepSeconds);
                yield return Wait.Seconds(StepSeconds);
            }

            Settle(Token, path[CurrentIndex + steps - 1]);
            place.Index += steps;
            _match.IsKillAnyVuzudod(Token, place.Index);
            if (place.Index == BoardGeometry.Home)
            {
                Sounds?.ReachDestinationSound();
                _match.GetComponent<WinVuzudodCollector>()?.AddInCollector(Token);
                _match.NoTurnChange = true;
            }
        }

        _match.IsDice1IsMoved = true;
        _match.MovableVuzudod.Clear();
        if (place.Index is >= 1 and < BoardGeometry.Home)
        {
            _match.AdjustVuzudod(Token, place.Index);
        }

        _match.HaveToTurnChange();
        _match.IsDice1IsMovable = false;
    }

    public void IsKillAnyVuzudod(Element Vuzudod, int Index)
    {
        var seat = Seats.FromTag(Vuzudod.Tag);
        if (seat is null)
        {
            return;
        }

        var victims = Captures.Victims(_match, seat.Value, Index);
        if (victims.Count > 0)
        {
            _match.NoTurnChange = true;
        }

        foreach (var victim in victims)
        {
            Sounds?.PlayKillSound();
            _match.Board?.KilledVuzudodAtDefaultPosition(victim);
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
