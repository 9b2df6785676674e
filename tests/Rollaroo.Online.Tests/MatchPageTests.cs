using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.SignalR.Protocol;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Rooms.Contract;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>
/// docs/match.md as the wire has it: every worked example is what the hub protocols write for the game's own payloads,
/// and the client written from the page alone uses nothing of the game.
/// </summary>
public sealed partial class MatchPageTests
{
    private const long TurnStart = 1_798_027_201_000;

    // Each example of the page: the hub message the game sends (or gets) at that point of a match.
    private static readonly Dictionary<string, HubInvocationMessage> Examples = new()
    {
        ["seat"] = Call("1", "SetPlayerProperties", Table((RoomKeys.PlayerNumberKey, RoomValue.Of(2)), (RoomKeys.InfoKey, RoomValue.Of("3f2a9c")))),
        ["turn"] = Call("2", "SetRoomProperties", Table((RoomKeys.TurnKey, RoomValue.Of(1)), (RoomKeys.TurnStartKey, RoomValue.Of(TurnStart)),
            (RoomKeys.BoardKey, RoomValue.Of(BoardPosition.Serialize(FreshTwoSeatMatch().Position(), 1, 2))))),
        ["roll"] = Call("3", "RaiseEventToAll", 1, Table((RoomKeys.TurnContentKey, RoomValue.Of(3)), (RoomKeys.MoveContentKey, RoomValue.Of(new DiceValue(6).Serialize()))), true),
        ["roll-received"] = new InvocationMessage("EventReceived", [new RoomEvent
        {
            Sender = 2, Code = 1, Content = Table((RoomKeys.TurnContentKey, RoomValue.Of(3)), (RoomKeys.MoveContentKey, RoomValue.Of(new DiceValue(6).Serialize()))),
        }]),
        ["choice"] = Call("4", "RaiseEventToAll", 2, Table((RoomKeys.TurnContentKey, RoomValue.Of(3)), (RoomKeys.MoveContentKey, RoomValue.Of(new Token("Token_3", 14).Serialize()))), true),
        ["finish"] = Call("5", "RaiseEvent", 3, Table((RoomKeys.TurnContentKey, RoomValue.Of(3)), (RoomKeys.MoveContentKey, RoomValue.Null)), true),
        ["finish-key"] = Call("6", "SetRoomProperties", Table((RoomKeys.FinishedTurnKey + "2", RoomValue.Of(3)))),
        ["time-out"] = Call("7", "RaiseEventToAll", 4, Table((RoomKeys.TurnContentKey, RoomValue.Of(3)), (RoomKeys.StepContentKey, RoomValue.Of(2))), true),
    };

    [Fact]
    public void Every_worked_example_of_the_page_is_what_the_hub_protocols_write()
    {
        var page = File.ReadAllText(PagePath());
        var shown = ExampleBlock().Matches(page).ToDictionary(m => (m.Groups["name"].Value, m.Groups["protocol"].Value), m => m.Groups["text"].Value.TrimEnd());
        var wrong = new List<string>();
        foreach (var (name, message) in Examples)
        {
            foreach (var (protocol, text) in new[] { ("json", Json(message)), ("messagepack", MessagePack(message)) })
            {
                if (!shown.TryGetValue((name, protocol), out var written) || written != text)
                {
                    wrong.Add($"<!-- example {name} {protocol} -->\n```{(protocol == "json" ? "json" : "text")}\n{text}\n```");
                }
            }
        }

        Assert.True(wrong.Count == 0, "docs/match.md should show, for each example:\n" + string.Join("\n", wrong));
        Assert.Equal(Examples.Count * 2, shown.Count);
    }

    [Theory]
    [InlineData("Rollaroo.Online.Tests.PageClient", true)]
    [InlineData("Rollaroo.Online.Tests", false)] // the game devices' side of the tests, which the check must see
    public void The_pages_client_uses_the_hub_and_its_wire_types_and_nothing_of_the_game(string space, bool clean)
    {
        var foreign = NamespaceCycles.UsedBy(typeof(MatchPageTests).Assembly.Location, space).Where(use =>
            use.StartsWith("Rollaroo.", StringComparison.Ordinal)
            && !use.StartsWith("Rollaroo.Rooms.Client: Rollaroo.Rooms.Contract.", StringComparison.Ordinal)
            && !use.StartsWith("Rollaroo.Online.Tests: " + space + ".", StringComparison.Ordinal)
            // What the compiler makes (anonymous types, array initialisers) has no namespace.
            && !use.StartsWith("Rollaroo.Online.Tests: .", StringComparison.Ordinal)).ToList();

        Assert.True((foreign.Count == 0) == clean, string.Join("\n", foreign));
    }

    private static Rollaroo.Game.Match.Match FreshTwoSeatMatch() =>
        new(MatchMode.Online, [SeatKind.You, SeatKind.Absent, SeatKind.Remote, SeatKind.Absent]);

    private static InvocationMessage Call(string id, string target, params object?[] arguments) => new(id, target, arguments);

    private static Dictionary<string, RoomValue> Table(params (string Key, RoomValue Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    private static string Json(HubMessage message)
    {
        var buffer = new ArrayBufferWriter<byte>();
        new JsonHubProtocol().WriteMessage(message, buffer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan).TrimEnd('\u001e');
    }

    // Hex, sixteen bytes a line.
    private static string MessagePack(HubMessage message)
    {
        var buffer = new ArrayBufferWriter<byte>();
        new MessagePackHubProtocol().WriteMessage(message, buffer);
        return string.Join("\n", buffer.WrittenSpan.ToArray().Chunk(16).Select(line => string.Join(" ", line.Select(b => b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)))));
    }

    private static string PagePath()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Rollaroo.slnx")))
        {
            folder = folder.Parent;
        }

        return Path.Combine(folder?.FullName ?? throw new DirectoryNotFoundException("no Rollaroo.slnx above the tests"), "docs", "match.md");
    }

    [GeneratedRegex(@"<!-- example (?<name>[a-z-]+) (?<protocol>json|messagepack) -->\n```\w*\n(?<text>.*?)```", RegexOptions.Singleline)]
    private static partial Regex ExampleBlock();
}
