using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Replays;

/// <summary>
/// A match log as JSON lines (docs/replays.md): the header, then one object a line, each named by its first key
/// ("roll" with the move made with it, "move", "timeout", "leave", "place", "position", "keepPlaying", "result"). Seats are numbered 1 to 4 in the
/// file. Reading names the first line that is not what the format says, and never lets a bad file through half read.
/// </summary>
public static class MatchLogFormat
{
    public const string Kind = "rollaroo-match";

    public static string Write(MatchLog log)
    {
        var text = new StringBuilder();
        text.Append(Line(w => WriteHeader(w, log.Header))).Append('\n');
        foreach (var entry in log.Entries)
        {
            text.Append(Line(w => WriteEntry(w, entry))).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The log in <paramref name="text"/>; a <see cref="MatchLogException"/> names the first line that is wrong.</summary>
    public static MatchLog Read(string text)
    {
        var lines = text.Split('\n');
        MatchLogHeader? header = null;
        var entries = new List<MatchLogEntry>();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0)
            {
                continue;
            }

            int number = i + 1;
            try
            {
                using var json = JsonDocument.Parse(line);
                var root = json.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw Bad(number, "is not a JSON object");
                }

                if (header is null)
                {
                    header = ReadHeader(root, number);
                }
                else
                {
                    entries.Add(ReadEntry(root, number) with { Line = number });
                }
            }
            catch (JsonException e)
            {
                throw Bad(number, "is not JSON (the file may be cut short): " + e.Message, e);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
            {
                throw Bad(number, "has a field of the wrong type: " + e.Message, e);
            }
        }

        return new MatchLog(header ?? throw new MatchLogException("The file is empty: a match log starts with its header line."), entries);
    }

    private static string Line(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteHeader(Utf8JsonWriter w, MatchLogHeader header)
    {
        w.WriteString("log", Kind);
        w.WriteNumber("version", header.Version);
        w.WriteString("id", header.Id);
        w.WriteString("mode", header.Mode.ToString());
        w.WriteString("started", header.Started.ToString("O", CultureInfo.InvariantCulture));
        w.WriteString("dice", header.Dice);
        if (header.Seed is { } seed)
        {
            w.WriteNumber("seed", seed);
        }

        w.WriteNumber("first", Number(header.First));
        w.WriteStartArray("seats");
        foreach (var seat in header.Seats)
        {
            w.WriteStartObject();
            w.WriteNumber("seat", Number(seat.Seat));
            w.WriteString("kind", seat.Kind.ToString());
            w.WriteString("name", seat.Name);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void WriteEntry(Utf8JsonWriter w, MatchLogEntry entry)
    {
        switch (entry)
        {
            case RollEntry roll:
                w.WriteNumber("roll", roll.Face);
                w.WriteNumber("seat", Number(roll.Seat));
                if (roll.Chosen && roll.Token is { } token)
                {
                    w.WriteNumber("move", token);
                }
                else if (roll.Chosen)
                {
                    w.WriteNull("move");
                }

                if (roll.Kind is { } kind)
                {
                    w.WriteString("kind", kind);
                }

                break;
            case ChoiceEntry choice:
                w.WriteNumber("move", choice.Token);
                w.WriteNumber("seat", Number(choice.Seat));
                break;
            case TimeOutEntry timeOut:
                w.WriteNumber("timeout", timeOut.Count);
                w.WriteNumber("seat", Number(timeOut.Seat));
                break;
            case LeaveEntry leave:
                w.WriteBoolean("leave", true);
                w.WriteNumber("seat", Number(leave.Seat));
                break;
            case PlaceEntry place:
                w.WriteNumber("place", place.Token);
                w.WriteNumber("index", place.Index);
                w.WriteNumber("seat", Number(place.Seat));
                break;
            case PositionEntry { Position: var position }:
                w.WriteStartObject("position");
                w.WriteNumber("turn", Number(position.Turn));
                Numbers(w, "tokens", position.Tokens);
                Numbers(w, "timeouts", position.TimeOuts);
                Numbers(w, "left", [.. position.Left.Select(Number)]);
                Numbers(w, "finished", [.. position.Finished.Select(Number)]);
                w.WriteEndObject();
                break;
            case KeepPlayingEntry:
                w.WriteBoolean("keepPlaying", true);
                break;
            case ResultEntry result:
                Numbers(w, "result", [.. result.Order.Select(Number)]);
                Numbers(w, "tokens", result.Tokens);
                break;
            default:
                throw new ArgumentException($"No line is written for a {entry.GetType().Name}.", nameof(entry));
        }
    }

    private static MatchLogHeader ReadHeader(JsonElement root, int line)
    {
        if (!root.TryGetProperty("log", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
        {
            throw Bad(line, $"is not a match log's header (it has no \"log\":\"{Kind}\")");
        }

        int version = root.GetProperty("version").GetInt32();
        if (version != MatchLogHeader.CurrentVersion)
        {
            throw Bad(line, $"says version {version}; this game reads version {MatchLogHeader.CurrentVersion}");
        }

        var seats = new List<MatchLogSeat>();
        foreach (var seat in root.GetProperty("seats").EnumerateArray())
        {
            var at = SeatOf(seat.GetProperty("seat"), line);
            if (!Enum.TryParse<SeatKind>(seat.GetProperty("kind").GetString(), out var seatKind) || seatKind == SeatKind.Absent)
            {
                throw Bad(line, $"gives seat {Number(at)} no kind a seat can have");
            }

            if (seats.Any(s => s.Seat == at))
            {
                throw Bad(line, $"names seat {Number(at)} twice");
            }

            seats.Add(new MatchLogSeat(at, seatKind, seat.GetProperty("name").GetString() ?? ""));
        }

        if (seats.Count < 2)
        {
            throw Bad(line, "has fewer than two seats");
        }

        if (!Enum.TryParse<MatchMode>(root.GetProperty("mode").GetString(), out var mode))
        {
            throw Bad(line, "names no mode of play");
        }

        var first = SeatOf(root.GetProperty("first"), line);
        return new MatchLogHeader(root.GetProperty("id").GetString() ?? "", mode, seats, first, root.GetProperty("dice").GetString() ?? "",
            root.TryGetProperty("seed", out var seed) ? seed.GetInt32() : null,
            DateTimeOffset.Parse(root.GetProperty("started").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind))
        {
            Version = version,
        };
    }

    private static MatchLogEntry ReadEntry(JsonElement root, int line)
    {
        if (root.TryGetProperty("roll", out var roll))
        {
            bool chosen = root.TryGetProperty("move", out var chosenToken);
            return new RollEntry(SeatOf(root.GetProperty("seat"), line), roll.GetInt32(),
                root.TryGetProperty("kind", out var kind) ? kind.GetString() : null,
                chosen, chosen && chosenToken.ValueKind != JsonValueKind.Null ? chosenToken.GetInt32() : null);
        }

        if (root.TryGetProperty("move", out var move))
        {
            return new ChoiceEntry(SeatOf(root.GetProperty("seat"), line), move.GetInt32());
        }

        if (root.TryGetProperty("timeout", out var timeOut))
        {
            return new TimeOutEntry(SeatOf(root.GetProperty("seat"), line), timeOut.GetInt32());
        }

        if (root.TryGetProperty("leave", out _))
        {
            return new LeaveEntry(SeatOf(root.GetProperty("seat"), line));
        }

        if (root.TryGetProperty("place", out var place))
        {
            return new PlaceEntry(SeatOf(root.GetProperty("seat"), line), place.GetInt32(), root.GetProperty("index").GetInt32());
        }

        if (root.TryGetProperty("position", out var position))
        {
            return new PositionEntry(new MatchPosition(SeatOf(position.GetProperty("turn"), line), Ints(position, "tokens"), Ints(position, "timeouts"),
                [.. Ints(position, "left").Select(n => SeatOf(n, line))], [.. Ints(position, "finished").Select(n => SeatOf(n, line))]));
        }

        if (root.TryGetProperty("keepPlaying", out _))
        {
            return new KeepPlayingEntry();
        }

        if (root.TryGetProperty("result", out _))
        {
            var tokens = Ints(root, "tokens");
            if (tokens.Length != Seats.Count * Seats.TokensPerSeat)
            {
                throw Bad(line, $"gives {tokens.Length} tokens; a board has {Seats.Count * Seats.TokensPerSeat}");
            }

            return new ResultEntry([.. Ints(root, "result").Select(n => SeatOf(n, line))], tokens);
        }

        throw Bad(line, "is none of the lines a match log has (roll, move, timeout, leave, place, position, keepPlaying, result)");
    }

    private static int Number(Player seat) => (int)seat + 1;

    private static Player SeatOf(JsonElement value, int line) => SeatOf(value.GetInt32(), line);

    private static Player SeatOf(int number, int line) =>
        number is >= 1 and <= Seats.Count ? (Player)(number - 1) : throw Bad(line, $"names seat {number}; seats are 1 to {Seats.Count}");

    private static int[] Ints(JsonElement parent, string name) => [.. parent.GetProperty(name).EnumerateArray().Select(v => v.GetInt32())];

    private static void Numbers(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var value in values)
        {
            w.WriteNumberValue(value);
        }

        w.WriteEndArray();
    }

    private static MatchLogException Bad(int line, string what, Exception? inner = null) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Line {line} of the match log {what}."), inner);
}
