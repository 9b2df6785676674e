using System.Text.RegularExpressions;
using Rollaroo.Game.Match;
using Rollaroo.Game.Replays;
using PlainMatch = Rollaroo.Game.Match.Match;

namespace Rollaroo.Tests.Replays;

/// <summary>Matches written down as they are played, kept as text, read back and played again on a fresh match alone.</summary>
public class MatchLogReplayTests
{
    private static readonly SeatKind C = SeatKind.Computer;
    private static readonly SeatKind Y = SeatKind.You;
    private static readonly SeatKind P = SeatKind.Person;
    private static readonly SeatKind R = SeatKind.Remote;
    private static readonly SeatKind A = SeatKind.Absent;

    private static readonly (MatchMode Mode, SeatKind[] Kinds)[] Setups =
    [
        (MatchMode.AgainstComputer, [Y, A, C, A]),
        (MatchMode.AgainstComputer, [Y, C, C, A]),
        (MatchMode.AgainstComputer, [Y, C, C, C]),
        (MatchMode.PassAndPlay, [P, A, P, A]),
        (MatchMode.PassAndPlay, [P, P, P, P]),
        (MatchMode.Online, [Y, R, R, R]),
    ];

    private static readonly DateTimeOffset Start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Two_hundred_generated_matches_replayed_from_their_logs_reach_the_logged_board_and_result()
    {
        // Rolls whose turn ran out before the move, and seats that left: the lines of the online matches among them.
        var seen = new HashSet<Type>();
        int unchosen = 0;
        for (int seed = 1; seed <= 200; seed++)
        {
            var (match, recorder) = PlayGenerated(seed);
            var text = MatchLogFormat.Write(recorder.ToLog());
            var log = MatchLogFormat.Read(text);

            var replayed = MatchReplay.Play(log);
            Assert.True(replayed.IsOver, $"seed {seed}: the replay is not over");
            Assert.Equal(match.Result, replayed.Result);
            Assert.Equal(match.State.Snapshot(), replayed.State.Snapshot());
            Assert.Equal(match.Result, log.Result!.Order);
            Assert.Equal(text, MatchLogFormat.Write(log));
            seen.UnionWith(log.Entries.Select(e => e.GetType()));
            unchosen += log.Entries.OfType<RollEntry>().Count(r => !r.Chosen);
        }

        Assert.Superset(new HashSet<Type> { typeof(TimeOutEntry), typeof(LeaveEntry), typeof(KeepPlayingEntry), typeof(ResultEntry) }, seen);
        Assert.True(unchosen > 0, "no roll had its turn run out before the move");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(42)]
    public void Stepping_forward_and_back_stands_where_a_match_made_again_up_to_that_step_does(int seed)
    {
        var (_, recorder) = PlayGenerated(seed);
        var replay = new MatchReplay(MatchLogFormat.Read(MatchLogFormat.Write(recorder.ToLog())));
        var seen = new List<MatchSnapshot> { replay.Match.State.Snapshot() };
        while (replay.StepForward())
        {
            seen.Add(replay.Match.State.Snapshot());
        }

        Assert.Equal(replay.StepCount, seen.Count - 1);
        Assert.Equal(replay.Final.State.Snapshot(), seen[^1]);
        Assert.False(replay.StepForward());
        foreach (var step in new[] { replay.StepCount - 1, replay.StepCount / 2, 1 })
        {
            replay.GoTo(step + 1);
            Assert.True(replay.StepBack());
            Assert.Equal(step, replay.Step);
            Assert.Equal(seen[step], replay.Match.State.Snapshot());
        }

        replay.GoTo(0);
        Assert.False(replay.StepBack());
        Assert.Equal(new PlainMatch(replay.Log.Header.Mode, replay.Log.Header.Kinds(), first: replay.Log.Header.First).State.Snapshot(), seen[0]);
    }

    [Fact]
    public void A_log_holds_the_seats_their_names_the_kinds_of_boosted_rolls_and_every_result_of_a_match_played_on()
    {
        var match = new PlainMatch(MatchMode.AgainstComputer, [Y, C, C, A], ["Ann", "CPU 1", "CPU 2", ""]);
        var recorder = new MatchRecorder(match, "0badcafe", Start, seed: 7);
        match.Place(Player.Player1, 1, 56);
        match.Place(Player.Player1, 2, 57);
        match.Place(Player.Player1, 3, 57);
        match.Place(Player.Player1, 4, 57);
        recorder.NextKind = "Odd";
        match.Roll(Player.Player1, 1);
        match.Choose(Player.Player1, 1);
        Assert.True(match.IsOver);
        Assert.Equal(MatchRefusal.None, match.KeepPlaying());

        var log = MatchLogFormat.Read(MatchLogFormat.Write(recorder.ToLog()));
        Assert.Equal([new MatchLogSeat(Player.Player1, Y, "Ann"), new MatchLogSeat(Player.Player2, C, "CPU 1"), new MatchLogSeat(Player.Player3, C, "CPU 2")],
            log.Header.Seats);
        Assert.Equal(("0badcafe", MatchMode.AgainstComputer, Player.Player1, "device", (int?)7, Start),
            (log.Header.Id, log.Header.Mode, log.Header.First, log.Header.Dice, log.Header.Seed, log.Header.Started));
        Assert.Equal(new RollEntry(Player.Player1, 1, "Odd", Chosen: true, Token: 1) { Line = 6 }, log.Entries[4]);
        Assert.Equal([typeof(ResultEntry), typeof(KeepPlayingEntry)], log.Entries.Skip(5).Select(e => e.GetType()));
        Assert.Null(log.Result); // played on, not over again yet
        Assert.Equal("Ann", new MatchReplay(log).Final[Player.Player1].Name);
    }

    [Fact]
    public void The_example_of_the_page_on_match_logs_replays_to_its_result()
    {
        var page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "replays.md"));
        var example = page[(page.LastIndexOf("```\n{", StringComparison.Ordinal) + 4)..];
        example = example[..example.IndexOf("```", StringComparison.Ordinal)];

        var match = MatchReplay.Play(MatchLogFormat.Read(example));
        Assert.Equal([Player.Player1, Player.Player3], match.Result);
    }

    public static TheoryData<string, string, string> BadLogs()
    {
        var (_, recorder) = PlayGenerated(5);
        var lines = MatchLogFormat.Write(recorder.ToLog()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string Join(IEnumerable<string> some) => string.Join('\n', some) + "\n";
        var firstRoll = Array.FindIndex(lines, l => l.StartsWith("{\"roll\":", StringComparison.Ordinal));
        var firstMove = Array.FindIndex(lines, l => Regex.IsMatch(l, "\"move\":[0-9]"));
        return new TheoryData<string, string, string>
        {
            { "empty", "", "empty" },
            { "not a log", "{\"hello\":1}\n", "Line 1 of the match log is not a match log's header" },
            { "newer version", lines[0].Replace("\"version\":1", "\"version\":9", StringComparison.Ordinal) + "\n", "Line 1 of the match log says version 9" },
            { "cut inside a line", Join(lines.Take(lines.Length - 1)) + lines[^1][..(lines[^1].Length / 2)], $"Line {lines.Length} of the match log is not JSON" },
            { "cut before the result", Join(lines.Take(lines.Length - 1)), $"ends at line {lines.Length - 1} with no result" },
            { "cut in the middle", Join(lines.Take(lines.Length / 2)), "with no result" },
            { "seat five", Join(lines.Take(firstRoll).Append("{\"roll\":6,\"seat\":5}")), $"Line {firstRoll + 1} of the match log names seat 5" },
            { "rolled out of turn", Join(lines.Take(firstRoll).Append("{\"roll\":6,\"seat\":2}")), $"Line {firstRoll + 1} of the match log is refused by the match (NotInTurn)" },
            { "a move never offered", Join(lines.Take(firstMove).Append(lines[firstMove].Replace("\"move\":", "\"move\":3", StringComparison.Ordinal))), $"Line {firstMove + 1} of the match log is refused by the match (NotMovable)" },
            { "no move where there is one", Join(lines.Take(firstMove).Append(Regex.Replace(lines[firstMove], "\"move\":[0-9]", "\"move\":null"))), $"Line {firstMove + 1} of the match log says seat" },
            { "another result", Join(lines.Take(lines.Length - 1).Append(lines[^1].Replace("\"result\":[", "\"result\":[9,", StringComparison.Ordinal))), $"Line {lines.Length} of the match log names seat 9" },
            { "another board", Join(lines.Take(lines.Length - 1).Append(Regex.Replace(lines[^1].Replace("\"tokens\":[", "\"tokens\":[1,", StringComparison.Ordinal), @",\d+\]\}$", "]}"))), $"Line {lines.Length} of the match log gives the board" },
            { "an unknown line", Join(lines.Take(2).Append("{\"dance\":true}")), "Line 3 of the match log is none of the lines" },
            { "a field of the wrong type", Join(lines.Take(firstRoll).Append("{\"roll\":\"six\",\"seat\":1}")), $"Line {firstRoll + 1} of the match log has a field of the wrong type" },
        };
    }

    [Theory]
    [MemberData(nameof(BadLogs))]
    public void A_bad_or_cut_log_is_refused_with_the_line_and_what_is_wrong(string what, string text, string message)
    {
        var error = Assert.Throws<MatchLogException>(() => MatchReplay.Play(MatchLogFormat.Read(text)));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    // A match of one of the setups, played by the computer's policy (with a chance of another legal move) on seeded
    // dice; online ones with time-outs and a departure now and then, against the computer some played on to the end.
    internal static (PlainMatch Match, MatchRecorder Recorder) PlayGenerated(int seed)
    {
        var (mode, kinds) = Setups[seed % Setups.Length];
        var match = new PlainMatch(mode, kinds, first: seed % 3 == 0 ? SecondSeat(kinds) : null);
        var recorder = new MatchRecorder(match, seed.ToString("x8", System.Globalization.CultureInfo.InvariantCulture), Start, seed: seed);
        var random = new Random(seed);
        bool playOn = seed % 4 == 0;
        for (int actions = 0; ; actions++)
        {
            Assert.True(actions < 50_000, $"seed {seed}: the match never ends");
            if (match.IsOver)
            {
                if (playOn && match.CanKeepPlaying)
                {
                    match.KeepPlaying();
                    continue;
                }

                break;
            }

            var seat = match.Turn;
            if (mode == MatchMode.Online && random.Next(60) == 0)
            {
                if (random.Next(2) == 0)
                {
                    match.TimeOut(seat);
                }
                else
                {
                    match.Leave(match.SeatsInPlay.Where(match.IsPlaying).OrderBy(_ => random.Next()).First());
                }

                continue;
            }

            if (match.Phase == RollPhase.WaitingForRoll)
            {
                match.Roll(seat, random.Next(1, 7));
            }
            else
            {
                var movable = match.MovableTokens;
                match.Choose(seat, random.Next(5) == 0 ? movable[random.Next(movable.Count)] : ComputerChoice.Choose(match));
            }
        }

        return (match, recorder);
    }

    private static Player SecondSeat(SeatKind[] kinds) => Seats.All.Where(s => kinds[(int)s] != A).Skip(1).First();

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Rollaroo.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new DirectoryNotFoundException("no Rollaroo.slnx above the tests");
    }
}
