using Orleans.Concurrency;
namespace Rollaroo.Server.Results;

/// <summary>A player of a room's match as the server counts it: the place's join number and the record it plays under.</summary>
[GenerateSerializer]
[Immutable]
internal sealed record MatchPlayer([property: Id(0)] int JoinNumber, [property: Id(1)] string RecordId, [property: Id(2)] string NickName);

/// <summary>One player's result of the match: won, or lost.</summary>
internal sealed record SeatResult(MatchPlayer Player, bool Won);

/// <summary>What became of a device's report of the finishing order.</summary>
internal enum ReportTaken
{
    /// <summary>Kept; the result waits for more reports to agree.</summary>
    Waiting,

    /// <summary>It made the reports agree: the result is decided now.</summary>
    Decided,

    /// <summary>The order the result was decided by, or the one this device reported before: nothing changes.</summary>
    Again,

    /// <summary>Another order than the one decided or reported before, or than the reports that agree: logged and ignored.</summary>
    Ignored,
}

/// <summary>
/// The result of one room's match, kept by the room under its lock. The match runs from <see cref="Start"/> until the
/// devices still in it agree on the finishing order: more than half of the players not gone from it report the same
/// order, and then the first of it wins and every other player loses. A player gone from the running match before
/// reporting loses at once; a player who reported and went keeps its report. Each player's result is given out once.
/// </summary>
internal sealed class MatchTally
{
    private readonly Dictionary<int, MatchPlayer> _players = [];
    private readonly Dictionary<int, int[]> _reports = [];
    private readonly HashSet<int> _gone = [];
    private readonly HashSet<int> _given = [];

    /// <summary>The match's id among every match of every room, as its results are stored.</summary>
    public string? MatchId { get; private set; }

    public bool IsRunning => MatchId is not null && Decided is null;

    /// <summary>The order the result was decided by, or null while it is not.</summary>
    public int[]? Decided { get; private set; }

    /// <summary>The match begins with these players; a room's one match begins once.</summary>
    public bool Start(string matchId, IEnumerable<MatchPlayer> players)
    {
        if (MatchId is not null)
        {
            return false;
        }

        MatchId = matchId;
        foreach (var player in players)
        {
            _players[player.JoinNumber] = player;
        }

        return true;
    }

    public bool IsPlayer(int joinNumber) => _players.ContainsKey(joinNumber);

    /// <summary>A place is given up for good (left, its held time ran out, or the room closed): the results this gives out.</summary>
    public IReadOnlyList<SeatResult> Gone(int joinNumber)
    {
        if (!IsRunning || !_players.TryGetValue(joinNumber, out var player) || _reports.ContainsKey(joinNumber) || !_gone.Add(joinNumber))
        {
            return [];
        }

        List<SeatResult> results = [];
        if (_given.Add(joinNumber))
        {
            results.Add(new SeatResult(player, Won: false));
        }

        results.AddRange(TryDecide());
        return results;
    }

    /// <summary>A player's report of the finishing order (join numbers, first the winner); checked by the caller to be the match's players.</summary>
    public (ReportTaken Taken, IReadOnlyList<SeatResult> Results) Report(int joinNumber, int[] order)
    {
        if (Decided is { } decided)
        {
            return (decided.SequenceEqual(order) ? ReportTaken.Again : ReportTaken.Ignored, []);
        }

        if (_reports.TryGetValue(joinNumber, out var earlier))
        {
            return (earlier.SequenceEqual(order) ? ReportTaken.Again : ReportTaken.Ignored, []);
        }

        _reports[joinNumber] = order;
        var results = TryDecide();
        if (Decided is { } now)
        {
            return (now.SequenceEqual(order) ? ReportTaken.Decided : ReportTaken.Ignored, results);
        }

        return (ReportTaken.Waiting, results);
    }

    /// <summary>Whether an order names players of the match only, each once, at least one.</summary>
    public bool IsOrderOfPlayers(int[] order) =>
        order.Length > 0 && order.Length <= _players.Count && order.Distinct().Count() == order.Length && order.All(_players.ContainsKey);

    private List<SeatResult> TryDecide()
    {
        int counting = _players.Count - _gone.Count;
        var agreed = _reports.Values
            .GroupBy(order => string.Join(",", order))
            .Where(group => group.Count() * 2 > counting)
            .Select(group => group.First())
            .FirstOrDefault();
        if (agreed is null)
        {
            return [];
        }

        Decided = agreed;
        List<SeatResult> results = [];
        foreach (var player in _players.Values.OrderBy(p => p.JoinNumber))
        {
            if (_given.Add(player.JoinNumber))
            {
                results.Add(new SeatResult(player, Won: player.JoinNumber == agreed[0]));
            }
        }

        return results;
    }

    /// <summary>The reports that differ from the decided order, by join number, for the log.</summary>
    /// <summary>Everything the tally knows, for the room's stored state.</summary>
    public MatchTallyState Export() => new()
    {
        MatchId = MatchId,
        Decided = Decided,
        Players = [.. _players.Values],
        Reports = new Dictionary<int, int[]>(_reports),
        Gone = [.. _gone],
        Given = [.. _given],
    };

    /// <summary>Takes back what <see cref="Export"/> gave, into a tally that has seen nothing yet.</summary>
    public void Restore(MatchTallyState state)
    {
        MatchId = state.MatchId;
        Decided = state.Decided;
        foreach (var player in state.Players)
        {
            _players[player.JoinNumber] = player;
        }

        foreach (var (joinNumber, order) in state.Reports)
        {
            _reports[joinNumber] = order;
        }

        _gone.UnionWith(state.Gone);
        _given.UnionWith(state.Given);
    }

    public IEnumerable<(int JoinNumber, int[] Order)> Dissenters() =>
        Decided is { } decided ? _reports.Where(r => !r.Value.SequenceEqual(decided)).Select(r => (r.Key, r.Value)) : [];
}
