using Rollaroo.Engine;
using Rollaroo.Desktop.Scripting;

namespace Rollaroo.Tests.Desktop;

public class ScriptParserTests
{
    public static TheoryData<string, object> GoodLines => new()
    {
        { "tap Gameplay/Content/Board", new TapCommand(1, "tap Gameplay/Content/Board", "Gameplay/Content/Board") },
        { "  tap   Canvas/Gameplay  ", new TapCommand(1, "  tap   Canvas/Gameplay  ", "Canvas/Gameplay") },
        { "tap-text Play Now", new TapTextCommand(1, "tap-text Play Now", "Play Now") },
        { "key Escape", new KeyCommand(1, "key Escape", Key.Back) },
        { "key back", new KeyCommand(1, "key back", Key.Back) },
        { "key Space", new KeyCommand(1, "key Space", Key.Space) },
        { "key Enter", new KeyCommand(1, "key Enter", Key.Enter) },
        { "key Backspace", new KeyCommand(1, "key Backspace", Key.Backspace) },
        { "key 3", new KeyCommand(1, "key 3", Key.Digit3) },
        { "type Ada Lovelace", new TypeCommand(1, "type Ada Lovelace", "Ada Lovelace") },
        { "wait 0.5", new WaitCommand(1, "wait 0.5", 0.5) },
        { "wait-for Gameplay/Result 12", new WaitForCommand(1, "wait-for Gameplay/Result 12", "Gameplay/Result", 12) },
        { "play-until Gameplay/Win Panel 300", new PlayUntilCommand(1, "play-until Gameplay/Win Panel 300", "Gameplay/Win Panel", 300) },
        { "screenshot out/board.png", new ScreenshotCommand(1, "screenshot out/board.png", "out/board.png") },
        { "dump tree.txt", new DumpCommand(1, "dump tree.txt", "tree.txt") },
        { "replay matches/20270102-092544-2a04b1af.jsonl", new ReplayCommand(1, "replay matches/20270102-092544-2a04b1af.jsonl", "matches/20270102-092544-2a04b1af.jsonl") },
        { "QUIT", new QuitCommand(1, "QUIT") },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_each_command(string line, object expected) =>
        Assert.Equal(expected, ScriptParser.ParseLine(1, line));

    [Fact]
    public void Dice_takes_one_value_or_several_for_the_rolls_to_come() =>
        Assert.Equal([6, 6, 3], Assert.IsType<DiceCommand>(ScriptParser.ParseLine(1, "dice 6  6\t3")).Values);

    [Theory]
    [InlineData("jump Gameplay", "unknown command 'jump'")]
    [InlineData("tap", "needs an element path")]
    [InlineData("tap-text", "needs a button label")]
    [InlineData("key F5", "'F5' is not a key")]
    [InlineData("key 5", "'5' is not a key")]
    [InlineData("type", "needs some text")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "'-1' is not a number of seconds")]
    [InlineData("wait 1,5", "'1,5' is not a number of seconds")]
    [InlineData("wait-for Gameplay soon", "'soon' is not a number of seconds")]
    [InlineData("wait-for 10", "needs an element path and a number of seconds")]
    [InlineData("play-until Gameplay/Win forever", "'forever' is not a number of seconds")]
    [InlineData("quit now", "takes no argument")]
    [InlineData("wait 1e308", "'1e308' seconds is more than a day")]
    [InlineData("wait NaN", "'NaN' is not a number of seconds")]
    [InlineData("wait-for Gameplay 86401", "'86401' seconds is more than a day")]
    [InlineData("play-until Gameplay/Win 1e9", "'1e9' seconds is more than a day")]
    [InlineData("dice", "needs die values from 1 to 6")]
    [InlineData("replay", "needs a match log's file name")]
    [InlineData("dice 6 7", "'7' is not a die value from 1 to 6")]
    [InlineData("dice 0", "'0' is not a die value from 1 to 6")]
    [InlineData("dice six", "'six' is not a die value from 1 to 6")]
    public void A_bad_line_names_its_number_the_line_and_the_fault(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(["# setup", "", "wait 1", line, "quit"]));
        Assert.Equal(4, e.LineNumber);
        Assert.Contains("line 4", e.Message);
        Assert.Contains(line, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_bad_line_is_echoed_short_and_without_control_characters()
    {
        var line = "\u001b[2J\u202ejump " + new string('A', 10_000) + "\rquit";

        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse([line]));

        Assert.StartsWith("script line 1: unknown command '\\u001B[2J\\u202Ejump': \"\\u001B[2J\\u202Ejump AAA", e.Message);
        Assert.EndsWith("A…\"", e.Message);
        Assert.InRange(e.Message.Length, 200, 300);
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202e');
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void Blank_and_comment_lines_are_skipped_but_still_counted()
    {
        var commands = ScriptParser.Parse(["# a comment", "   ", "\t# indented comment", "wait 1", "", "quit"]);

        Assert.Collection(commands,
            c => Assert.Equal(4, Assert.IsType<WaitCommand>(c).LineNumber),
            c => Assert.Equal(6, Assert.IsType<QuitCommand>(c).LineNumber));
    }
}
