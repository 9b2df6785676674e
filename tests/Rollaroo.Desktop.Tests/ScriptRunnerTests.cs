using System.Numerics;
using Rollaroo.Desktop.Scripting;
using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Match;
using Rollaroo.Game.Replays;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Desktop;

/// <summary>The script runner against the real game in a headless world, frame by frame.</summary>
public class ScriptRunnerTests
{
    private const string Token = "Gameplay/Content/Board/Player1/Token_1";
    private const string Die = "Gameplay/Content/Dices/Dice1";

    [Fact]
    public void A_tap_lands_on_the_element_through_the_input_path()
    {
        var host = new HeadlessHost();

        host.Run("tap " + Token, "quit");

        Assert.True(host.QuitAsked);
        Assert.Equal(1, host.World.Input.TapCount);
        Assert.Equal("Canvas/" + Token, host.World.Input.LastTap.Target?.Path);
    }

    [Fact]
    public void Tap_text_presses_the_interactable_button_with_that_label_and_skips_a_dimmed_one()
    {
        var host = new HeadlessHost();
        var canvas = host.World.Find("Canvas")!;
        var dimmed = AddButton(host.World, canvas, "Dimmed", "Play", new Vector2(0, 300), interactable: false);
        var live = AddButton(host.World, canvas, "Live", "Play", new Vector2(0, -300), interactable: true);

        host.Run("tap-text Play", "quit");

        Assert.Equal(0, dimmed.ClickCount);
        Assert.Equal(1, live.ClickCount);
    }

    [Fact]
    public void Wait_for_fails_after_its_timeout_naming_the_line()
    {
        var host = new HeadlessHost();

        var e = Assert.Throws<ScriptException>(() => host.Run("wait 0.1", "wait-for Gameplay/NoSuchPanel 2", "quit"));

        Assert.Equal(2, e.LineNumber);
        Assert.Contains("wait-for Gameplay/NoSuchPanel 2", e.Message);
        Assert.InRange(host.Seconds, 2.1, 2.5);
        Assert.False(host.QuitAsked);
    }

    [Theory]
    [InlineData("tap Gameplay/Missing", "no element 'Gameplay/Missing'")]
    [InlineData("tap-text Nobody", "no visible, interactable button reads 'Nobody'")]
    public void A_missing_target_stops_the_script(string line, string reason)
    {
        var host = new HeadlessHost();

        var e = Assert.Throws<ScriptException>(() => host.Run("wait 0", line, "quit"));

        Assert.Equal(2, e.LineNumber);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Replay_opens_a_log_in_the_replay_view_and_the_dump_tells_the_replay_and_its_board()
    {
        var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("rollaroo-replay-");
        var file = Path.Combine(folder.FullName, "short.jsonl");
        var match = new Rollaroo.Game.Match.Match(MatchMode.PassAndPlay, [SeatKind.Person, SeatKind.Absent, SeatKind.Person, SeatKind.Absent]);
        var recorder = new MatchRecorder(match, "0badcafe", TestDevices.Epoch);
        match.Roll(Player.Player1, 6);
        match.Choose(Player.Player1, 2);
        match.Roll(Player.Player1, 4);
        match.Choose(Player.Player1, 2);
        match.Roll(Player.Player3, 2);
        File.WriteAllText(file, MatchLogFormat.Write(recorder.ToLog()));

        host.Run("replay " + file, "tap-text Step >");

        var lines = TreeDump.Build(host).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("replay\tstep=1\tsteps=3\tplaying=no", lines[1]);
        Assert.Equal("match\tturn=Player1\troll=0\tlast=6\tphase=WaitingForRoll", lines[2]);
        Assert.Equal("tokens\tPlayer1=0,1,0,0\tPlayer2=0,0,0,0\tPlayer3=0,0,0,0\tPlayer4=0,0,0,0", lines[3]);

        File.WriteAllText(file, "{\"log\":\"rollaroo-match\",\"vers");
        var e = Assert.Throws<ScriptException>(() => host.Run("wait 0", "replay " + file));
        Assert.Equal(2, e.LineNumber);
        Assert.Contains("Line 1 of the match log is not JSON", e.Message);
        folder.Delete(recursive: true);
    }

    [Fact]
    public void The_dump_lists_the_board_and_all_sixteen_tokens_with_the_last_tap()
    {
        var host = new HeadlessHost();
        host.Run("tap " + Token);

        var lines = TreeDump.Build(host).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal($"taps=1\tlast=Canvas/{Token}\tkind=area", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("Canvas/Gameplay/Content/Board\t", StringComparison.Ordinal));
        Assert.Equal(16, lines.Skip(1).Count(l => l.Contains("/Token_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Queued_dice_decide_the_rolls_and_the_dump_shows_the_match_model()
    {
        var host = new HeadlessHost();

        // A six takes a token out and rolls again; the second value walks the lone token on by itself.
        host.Run("dice 6 4", "tap " + Die, "wait 0.5", "tap " + Token, "wait 1", "tap " + Die, "wait 2");

        var lines = TreeDump.Build(host).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("tokens\tPlayer1=5,0,0,0\tPlayer2=0,0,0,0\tPlayer3=0,0,0,0\tPlayer4=0,0,0,0", lines[2]);
        Assert.StartsWith("match\tturn=Player2\troll=0\tlast=4\t", lines[1], StringComparison.Ordinal);
    }

    private static Button AddButton(World world, Element parent, string name, string label, Vector2 position, bool interactable)
    {
        var element = world.CreateElement(name, parent);
        element.Position = position;
        element.Size = new Vector2(200, 80);
        var button = element.AddComponent<Button>();
        button.Interactable = interactable;
        var text = world.CreateElement("Text", element);
        text.Size = element.Size;
        text.AddComponent<Text>().Value = label;
        return button;
    }

    /// <summary>The game with no window: taps go straight into the router, a frame is 1/60 s.</summary>
    private sealed class HeadlessHost : IScriptHost
    {
        private const double Frame = 1.0 / 60;

        public HeadlessHost()
        {
            Device = new GameDevice(new DeviceOptions { Frames = new FixedStepSource(Frame), LoggerFactory = new TestLog() }).Start();
            OfflineMatch.Start(World, SeatSetup.ComputerFour);
            Device.Tick();
        }

        public GameDevice Device { get; }

        public World World => Device.World;

        public double Seconds { get; private set; }

        public bool QuitAsked { get; private set; }

        public double Now => Seconds;

        public void Run(params string[] lines)
        {
            var runner = new ScriptRunner(ScriptParser.Parse(lines), this);
            for (int frame = 0; frame < 60 * 60 && !runner.Finished; frame++)
            {
                runner.Step();
                Device.Tick();
                Seconds += Frame;
            }

            Assert.True(runner.Finished, "the script did not finish within a minute of game time");
        }

        public void Tap(Vector2 canvasPoint) => World.Input.EnqueueTap(canvasPoint);

        public void Screenshot(string file)
        {
        }

        public (float X, float Y, float Width, float Height) WindowRect(Element element) => (0, 0, 0, 0);

        public void Quit() => QuitAsked = true;
    }
}
