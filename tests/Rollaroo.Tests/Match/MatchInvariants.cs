using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;

namespace Rollaroo.Tests.Match;

/// <summary>
/// What must hold after every frame of a match, whatever the dice. It runs on every frame of every
/// match, so failure messages are only built when something fails.
/// </summary>
internal sealed class MatchInvariants
{
    private static readonly string[] Digits = ["0", "1", "2", "3", "4"];

    private readonly Gameplay _match;
    private readonly (Player Seat, Element Token, TokenPlace Place, CircleCollider Area)[] _tokens;
    private readonly Text[] _counters;
    /// <summary>
    /// Each token's index at the previous Check. It starts at zero, the yard, so a token already
    /// set out at 10 would fail the first Check as a move 0 -&gt; 10.
    /// </summary>
    private readonly int[] _last;
    private readonly int[] _home = new int[4];
    private int _walkedThisRoll;
    private bool _rolled;

    public MatchInvariants(Gameplay match, FinishLine collector)
    {
        _match = match;
        _tokens = [.. Seats.All.SelectMany(seat => match.Tokens(seat).Select(t =>
            (seat, t, t.GetComponent<TokenPlace>()!, t.GetComponent<CircleCollider>()!)))];
        _counters = [.. Seats.All.Select(seat => collector.WinCount!.Find(Seats.Tag(seat) + "/Text")!.GetComponent<Text>()!)];
        _last = new int[_tokens.Length];
    }

    public int Rolls { get; private set; }

    public void Check()
    {
        // Counts a roll once, when Roll turns from zero to a value. Roll must be seen at zero
        // again before the next one counts.
        if (_match.Roll != 0 && !_rolled)
        {
            _rolled = true;
            Rolls++;
            _walkedThisRoll = 0;
        }
        else if (_match.Roll == 0)
        {
            _rolled = false;
        }

        Array.Clear(_home);
        for (int i = 0; i < _tokens.Length; i++)
        {
            var (seat, token, place, area) = _tokens[i];
            int index = place.Index;
            int from = _last[i];
            _last[i] = index;
            if (index is < 0 or > BoardGeometry.Home)
            {
                Assert.Fail($"{token.Tag} {token.Name} at {index}");
            }

            // Only a forward move counts, so a captured token falling back to 0 does not use up
            // the roll. An index must rise in one go: 10 -> 11 -> 13 on one roll would count as
            // two walks.
            if (index > from && ++_walkedThisRoll > 1)
            {
                Assert.Fail($"a second token walked on roll {Rolls}");
            }

            // Leaving the yard ends on 1, whatever was rolled; elsewhere 6 is the longest step.
            if (index > from && (from == 0 ? index != 1 : index - from > 6))
            {
                Assert.Fail($"{token.Tag} {token.Name} went {from} -> {index}");
            }

            if (index == BoardGeometry.Home)
            {
                _home[(int)seat]++;
                if (token.ActiveSelf)
                {
                    Assert.Fail($"{token.Tag} {token.Name} is home but shown");
                }
            }

            if (area.Enabled && token.ActiveInHierarchy && (seat != _match.PlayerTurn || _match.IsComputer(seat)))
            {
                Assert.Fail($"{token.Tag} {token.Name} is tappable on {_match.PlayerTurn}'s turn");
            }

            CheckNoUncapturedOpponent(seat, index);
        }

        for (int seat = 0; seat < 4; seat++)
        {
            if (_counters[seat].Value != Digits[_home[seat]])
            {
                Assert.Fail($"seat {seat + 1} shows {_counters[seat].Value} home, has {_home[seat].ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    // Two seats on one unsafe track square at rest means a capture was missed.
    private void CheckNoUncapturedOpponent(Player seat, int index)
    {
        if (index is < 1 or > BoardGeometry.LastTrackIndex || BoardGeometry.IsSafe(index))
        {
            return;
        }

        // The loop also meets the seat's own tokens, so it relies on SharesSquare being false
        // within one seat.
        foreach (var (other, _, place, _) in _tokens)
        {
            if (BoardGeometry.SharesSquare(seat, index, other, place.Index))
            {
                Assert.Fail($"{seat} at {index} and {other} at {place.Index} share a square");
            }
        }
    }
}
