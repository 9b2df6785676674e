using System.Globalization;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Replays;

/// <summary>
/// A log played again on <see cref="Match.Match"/> alone. A step is one line: a roll with the move made with it, a
/// time-out or another turn of events; a result is checked where it stands and is no step of its own. Every step is
/// checked as it is played: the match must take it, and at each result the board and the order must be the logged
/// ones. The whole log is played once when the replay is made, so a log that does not play fails at once.
/// </summary>
public sealed class MatchReplay
{
    private readonly MatchLog _log;

    // For each step count, how many entries are played: the entries of the steps and the checks after them.
    private readonly List<int> _ends = [];

    public MatchReplay(MatchLog log)
    {
        _log = log;
        var match = NewMatch(log.Header);
        int played = 0;
        for (int i = 0; i < log.Entries.Count; i++)
        {
            var entry = log.Entries[i];
            Apply(match, entry);
            if (IsStep(entry))
            {
                _ends.Add(played);
            }

            played = i + 1;
        }

        _ends.Add(played);
        Final = match;
        Match = BuildAt(0);
    }

    public MatchLog Log => _log;

    /// <summary>The steps there are: from 0 (the match as it began) to this.</summary>
    public int StepCount => _ends.Count - 1;

    /// <summary>The step the replay stands at.</summary>
    public int Step { get; private set; }

    /// <summary>The match at <see cref="Step"/>: a fresh one for every step taken back.</summary>
    public Match.Match Match { get; private set; }

    /// <summary>The match as the whole log leaves it.</summary>
    public Match.Match Final { get; }

    public bool AtEnd => Step == StepCount;

    /// <summary>The entry the last step played, or null at the start.</summary>
    public MatchLogEntry? LastStep => Step == 0 ? null : _log.Entries.Take(_ends[Step]).LastOrDefault(IsStep);

    /// <summary>Plays a whole log, which must end with its result: the match it ends at, checked against every result it holds.</summary>
    public static Match.Match Play(MatchLog log)
    {
        var final = new MatchReplay(log).Final;
        if (log.Result is null)
        {
            int last = log.Entries.Count > 0 ? log.Entries[^1].Line : 1;
            throw new MatchLogException(string.Create(CultureInfo.InvariantCulture,
                $"The match log ends at line {last} with no result: it is cut short, or the match was not over."));
        }

        return final;
    }

    /// <summary>One step on, on the same match; false at the end.</summary>
    public bool StepForward()
    {
        if (AtEnd)
        {
            return false;
        }

        for (int i = _ends[Step]; i < _ends[Step + 1]; i++)
        {
            Apply(Match, _log.Entries[i]);
        }

        Step++;
        return true;
    }

    /// <summary>One step back: the match is made again from the start up to the step before; false at the start.</summary>
    public bool StepBack()
    {
        if (Step == 0)
        {
            return false;
        }

        GoTo(Step - 1);
        return true;
    }

    /// <summary>Goes to a step, 0 to <see cref="StepCount"/>, on a fresh match.</summary>
    public void GoTo(int step)
    {
        Match = BuildAt(Math.Clamp(step, 0, StepCount));
        Step = Math.Clamp(step, 0, StepCount);
    }

    /// <summary>A fresh match with the first <paramref name="step"/> steps played.</summary>
    public Match.Match BuildAt(int step)
    {
        var match = NewMatch(_log.Header);
        for (int i = 0; i < _ends[step]; i++)
        {
            Apply(match, _log.Entries[i]);
        }

        return match;
    }

    private static bool IsStep(MatchLogEntry entry) => entry is not ResultEntry;

    private static Match.Match NewMatch(MatchLogHeader header)
    {
        try
        {
            return new Match.Match(header.Mode, header.Kinds(), header.Names(), header.First);
        }
        catch (ArgumentException e)
        {
            throw new MatchLogException("The match log's header makes no match: " + e.Message, e);
        }
    }

    private static void Apply(Match.Match match, MatchLogEntry entry)
    {
        var refusal = entry switch
        {
            RollEntry roll => RollAndChoose(match, roll),
            ChoiceEntry choice => match.Choose(choice.Seat, choice.Token),
            TimeOutEntry timeOut => match.TimeOut(timeOut.Seat),
            LeaveEntry leave => match.Leave(leave.Seat),
            PlaceEntry place => match.Place(place.Seat, place.Token, place.Index),
            PositionEntry position => match.Restore(position.Position),
            KeepPlayingEntry => match.KeepPlaying(),
            ResultEntry result => Check(match, result),
            _ => throw Bad(entry, "is of a kind a replay does not play"),
        };

        if (refusal != MatchRefusal.None)
        {
            throw Bad(entry, $"is refused by the match ({refusal}): {Describe(entry)} at {match.State.Snapshot()}");
        }

        if (entry is TimeOutEntry counted && match[counted.Seat].TimeOuts != counted.Count)
        {
            throw Bad(entry, $"counts {counted.Count} time-outs for seat {Number(counted.Seat)}; the replay counts {match[counted.Seat].TimeOuts}");
        }
    }

    private static MatchRefusal RollAndChoose(Match.Match match, RollEntry roll)
    {
        var refusal = match.Roll(roll.Seat, roll.Face);
        if (refusal != MatchRefusal.None || !roll.Chosen)
        {
            return refusal;
        }

        if (roll.Token is { } token)
        {
            return match.Choose(roll.Seat, token);
        }

        return match.Phase == RollPhase.Choosing && match.Turn == roll.Seat
            ? throw Bad(roll, $"says seat {Number(roll.Seat)} had nothing to move with {roll.Face}, but it has a token to move")
            : MatchRefusal.None;
    }

    private static MatchRefusal Check(Match.Match match, ResultEntry result)
    {
        if (!match.IsOver)
        {
            throw Bad(result, $"gives a result, but the replayed match is not over: {match.State.Snapshot()}");
        }

        if (!match.Result.SequenceEqual(result.Order))
        {
            throw Bad(result, $"gives the order {string.Join(",", result.Order.Select(Number))}; the replay finished {string.Join(",", match.Result.Select(Number))}");
        }

        var tokens = match.State.Snapshot().Tokens;
        if (!tokens.AsSpan().SequenceEqual(result.Tokens))
        {
            throw Bad(result, $"gives the board {string.Join(",", result.Tokens)}; the replay reached {string.Join(",", tokens)}");
        }

        return MatchRefusal.None;
    }

    private static string Describe(MatchLogEntry entry) => entry switch
    {
        RollEntry { Token: { } token } roll => $"seat {Number(roll.Seat)} rolls {roll.Face} and moves token {token}",
        RollEntry roll => $"seat {Number(roll.Seat)} rolls {roll.Face}",
        ChoiceEntry choice => $"seat {Number(choice.Seat)} moves token {choice.Token}",
        TimeOutEntry timeOut => $"seat {Number(timeOut.Seat)} times out",
        LeaveEntry leave => $"seat {Number(leave.Seat)} leaves",
        PlaceEntry place => $"seat {Number(place.Seat)}'s token {place.Token} is put on {place.Index}",
        PositionEntry => "the match is taken up at a position",
        KeepPlayingEntry => "play goes on",
        _ => entry.GetType().Name,
    };

    private static int Number(Player seat) => (int)seat + 1;

    private static MatchLogException Bad(MatchLogEntry entry, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Line {entry.Line} of the match log {what}."));
}
