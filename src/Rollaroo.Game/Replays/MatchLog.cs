using Rollaroo.Game.Match;

namespace Rollaroo.Game.Replays;

/// <summary>
/// One match as it was played: who sat where, how the dice were drawn, then every roll, choice and other turn of
/// events in order, and the result. Played again on a fresh <see cref="Match.Match"/> it reaches the same board
/// (<see cref="MatchReplay"/>); kept as JSON lines (<see cref="MatchLogFormat"/>).
/// </summary>
public sealed record MatchLog(MatchLogHeader Header, IReadOnlyList<MatchLogEntry> Entries)
{
    /// <summary>The last result the log holds (a match played on after its first result has two), or null when it ends before one.</summary>
    public ResultEntry? Result => Entries.Count > 0 ? Entries[^1] as ResultEntry : null;

    /// <summary>The seat that won, by the result, or null for a log cut short.</summary>
    public MatchLogSeat? Winner => Result is { Order.Count: > 0 } result ? Header.Seats.FirstOrDefault(s => s.Seat == result.Order[0]) : null;
}

/// <summary>What a log says before the first roll.</summary>
/// <param name="Id">A short name of this match, unique among the kept logs; it ends the file's name.</param>
/// <param name="Dice">Where the dice came from: <see cref="DeviceDice"/> (this device's chance) or <see cref="ServerDice"/> (the room's draws).</param>
/// <param name="Seed">The seed of this device's chance when it is known; the log's own rolls are what a replay plays.</param>
public sealed record MatchLogHeader(string Id, MatchMode Mode, IReadOnlyList<MatchLogSeat> Seats, Player First, string Dice, int? Seed, DateTimeOffset Started)
{
    public const int CurrentVersion = 1;
    public const string DeviceDice = "device";
    public const string ServerDice = "server";

    public int Version { get; init; } = CurrentVersion;

    /// <summary>The kind of each of the four seats, seat 1 first, absent ones included, as <see cref="Match.Match"/> takes them.</summary>
    public SeatKind[] Kinds() => [.. Match.Seats.All.Select(seat => Seats.FirstOrDefault(s => s.Seat == seat)?.Kind ?? SeatKind.Absent)];

    public string[] Names() => [.. Match.Seats.All.Select(seat => Seats.FirstOrDefault(s => s.Seat == seat)?.Name ?? "")];
}

/// <summary>A seat that took part: its place at the table, who sat there, the name it played under.</summary>
public sealed record MatchLogSeat(Player Seat, SeatKind Kind, string Name);

/// <summary>One line of a log after the header. <see cref="Line"/> is its line in the file (0 for a log not read from one).</summary>
public abstract record MatchLogEntry
{
    public int Line { get; init; }
}

/// <summary>
/// A seat rolled <paramref name="Face"/> and, when <paramref name="Chosen"/>, moved its token <paramref name="Token"/> with it
/// or had nothing to move (null); not chosen, the roll's choice did not come (its turn ran out, or the log ends there).
/// <paramref name="Kind"/> names a roll chance did not decide alone (a boost, the guaranteed six).
/// </summary>
public sealed record RollEntry(Player Seat, int Face, string? Kind = null, bool Chosen = true, int? Token = null) : MatchLogEntry;

/// <summary>The seat moved its token <paramref name="Token"/> with a roll an earlier line holds.</summary>
public sealed record ChoiceEntry(Player Seat, int Token) : MatchLogEntry;

/// <summary>The seat's turn ran out; <paramref name="Count"/> is its time-outs so far.</summary>
public sealed record TimeOutEntry(Player Seat, int Count) : MatchLogEntry;

/// <summary>The seat left the match for good.</summary>
public sealed record LeaveEntry(Player Seat) : MatchLogEntry;

/// <summary>A token was put on a path index outside play (a script or a test setting up a position).</summary>
public sealed record PlaceEntry(Player Seat, int Token, int Index) : MatchLogEntry;

/// <summary>The match was taken up at a position another device reached (this device was away).</summary>
public sealed record PositionEntry(MatchPosition Position) : MatchLogEntry;

/// <summary>Against the computer, play went on after the first finisher.</summary>
public sealed record KeepPlayingEntry : MatchLogEntry;

/// <summary>The match was over: the finishing order and every token's path index (seat by seat, four each).</summary>
public sealed record ResultEntry(IReadOnlyList<Player> Order, int[] Tokens) : MatchLogEntry;

/// <summary>A log that cannot be read or played: the message names the line and what is wrong with it.</summary>
public sealed class MatchLogException(string message, Exception? inner = null) : Exception(message, inner);
