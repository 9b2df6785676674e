using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// Where a token stands on the board (0 in the yard, 1 to 56 on the way, 57 home), and its taps. It shows
/// its match's place for the token once a walk has brought it there; setting it places the token in the match too.
/// </summary>
public class TokenPlace : Component, ITapHandler
{
    private Match.Match? _match;
    private Player _seat;
    private int _number;
    private int _shown;

    /// <summary>The place the board shows; set, it puts the token there in its match as well (a position set up for a test or a script).</summary>
    public int Index
    {
        get => _shown;
        set
        {
            _match?.Place(_seat, _number, value);
            _shown = value;
        }
    }

    /// <summary>Shows this token on its match's place for it from now on.</summary>
    public void Bind(Match.Match match, Player seat, int number)
    {
        (_match, _seat, _number) = (match, seat, number);
        _shown = match.State.TokenIndex(seat, number);
    }

    /// <summary>The board has brought the token to <paramref name="index"/>.</summary>
    internal void Show(int index) => _shown = index;

    protected override void Start() => World.Instances.Register(this);

    /// <summary>Tokens on a shared square overlap, so the token under the exact point decides, not this one.</summary>
    public void OnTap(Vector2 canvasPoint)
    {
        if (World.Input.OverlapPoint(canvasPoint) is { } area)
        {
            TapToken(area.Element);
        }
    }

    /// <summary>Routes a tap on a token to the board it stands on.</summary>
    public void TapToken(Element token) => World.Instances.Require<Gameplay>().TapToken(token);
}
