using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;

namespace Rollaroo.Game.Match;

/// <summary>A token's place on its own seat's path (0 in the yard, 1 to 56 on the way, 57 home), and its taps.</summary>
public class TokenPlace : Component, ITapHandler
{
    private MatchState? _state;
    private Player _seat;
    private int _number;
    private int _unboundIndex;

    /// <summary>The token's place, kept in its match's state once the board binds it.</summary>
    public int Index
    {
        get => _state?.TokenIndex(_seat, _number) ?? _unboundIndex;
        set
        {
            if (_state is null)
            {
                _unboundIndex = value;
            }
            else
            {
                _state.SetTokenIndex(_seat, _number, value);
            }
        }
    }

    /// <summary>Keeps this token's index in <paramref name="state"/> from now on.</summary>
    public void Bind(MatchState state, Player seat, int number)
    {
        state.SetTokenIndex(seat, number, Index);
        (_state, _seat, _number) = (state, seat, number);
    }

    protected override void Start() => World.Instances.Register(this);

    /// <summary>Tokens on a shared square overlap, so the token under the exact point decides, not this one.</summary>
    public void OnTap(Vector2 canvasPoint)
    {
        if (World.Input.OverlapPoint(canvasPoint) is { } area)
        {
            TapToken(area.Element);
        }
    }

    /// <summary>Routes a tap on a token to the match when the token's seat is the one to play.</summary>
    public void TapToken(Element token)
    {
        var match = World.Instances.Get<Gameplay>();
        if (match?.Online is { } online)
        {
            // Online a tap moves nothing by itself: it tells the room, and every device moves the token.
            online.TapOwnToken(token);
            return;
        }

        if (World.Instances.Get<MainScreen>()?.IsOnline ?? false)
        {
            return;
        }

        var place = token.GetComponent<TokenPlace>();
        if (match is null || place is null || token.Tag != Seats.Tag(match.PlayerTurn))
        {
            return;
        }

        match.TryMoveToken(token.Name, place.Index, false);
    }
}
