using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Replays;

/// <summary>
/// The board's match log: each match seated on the board is written down from its first roll, and kept in the data
/// folder when it ends (again when it ends after playing on). Online a match taken up again goes on in the same log.
/// </summary>
public sealed class MatchRecording : Component
{
    private Gameplay? _board;

    /// <summary>The log of the match on the board, or null before one is seated (and on a board that only shows a replay).</summary>
    public MatchRecorder? Recorder { get; private set; }

    /// <summary>Follows the board's matches from now on; the board's template hands it in.</summary>
    public void Follow(Gameplay board)
    {
        _board = board;
        board.Seated += OnSeated;
    }

    /// <summary>Writes the log so far aside (the board differs from the room's); the file it went to, or null.</summary>
    public string? Dump() => Recorder is { } recorder ? MatchLogStore.Of(World).Dump(recorder.ToLog()) : null;

    protected override void OnDestroy()
    {
        if (_board is not null)
        {
            _board.Seated -= OnSeated;
        }

        Recorder?.Stop();
    }

    private void OnSeated(Match.Match match, bool sameMatch)
    {
        if (!Enabled)
        {
            return;
        }

        if (sameMatch && Recorder is { } going)
        {
            going.Continue(match);
            return;
        }

        Recorder?.Stop();
        var started = World.TimeProvider.GetUtcNow();
        bool online = match.Mode == MatchMode.Online;
        var store = MatchLogStore.Of(World);
        Recorder = new MatchRecorder(match, store.NewId(started), started,
            online ? MatchLogHeader.ServerDice : MatchLogHeader.DeviceDice,
            online ? null : (World.Random as SeededRandom)?.Seed);
        var recorder = Recorder;
        recorder.Ended += () => store.Save(recorder.ToLog());
    }
}
