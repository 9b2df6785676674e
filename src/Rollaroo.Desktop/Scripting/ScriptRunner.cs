using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Replays;
using Rollaroo.Game.Match;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// Runs a script against the live game, one command at a time with a few frames between them, so
/// every tap and key goes through the same frame-by-frame path a player's would.
/// </summary>
internal sealed class ScriptRunner
{
    public const int FramesBetweenCommands = 3;

    /// <summary>Between the autopilot's presses, so each press has its effect before the next is chosen.</summary>
    public const double PlayPressInterval = 0.3;

    /// <summary>How long a tap waits at most for its target to stop moving.</summary>
    public const double LongestSettle = 2;

    /// <summary>How long <c>tap-text</c> waits for its button to be shown and pressable.</summary>
    public const double LongestButtonWait = 15;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptHost _host;
    private readonly DiceQueue _dice;
    private readonly DrawList _drawList = new();
    private int _index;
    private int _gapFrames;
    private double _startedAt = double.NaN;
    private double _lastPress = double.NegativeInfinity;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptHost host)
    {
        _commands = commands;
        _host = host;
        _dice = host.World.Services.Get<DiceQueue>()
            ?? throw new InvalidOperationException("The world has no DiceQueue for the script's dice to go into.");
    }

    public bool Finished => _index >= _commands.Count;

    /// <summary>Call once a frame, before the world's tick; throws <see cref="ScriptException"/> when a command fails.</summary>
    public void Step()
    {
        if (Finished)
        {
            return;
        }

        if (_gapFrames > 0)
        {
            _gapFrames--;
            return;
        }

        var command = _commands[_index];
        if (double.IsNaN(_startedAt))
        {
            _startedAt = _host.Now;
        }

        if (Run(command, _host.Now - _startedAt))
        {
            _index++;
            _startedAt = double.NaN;
            _gapFrames = FramesBetweenCommands;
        }
    }

    /// <summary>True when the command is done; false to be called again next frame.</summary>
    private bool Run(ScriptCommand command, double elapsed)
    {
        var world = _host.World;
        switch (command)
        {
            case TapCommand tap:
                return PressAtRest(ActiveElement(tap, tap.Path), elapsed);
            case TapTextCommand tapText:
                // A button may be a moment away (the login screen waits for the server): wait for it, not for ever.
                return ButtonLabelled(tapText.Label) is { } labelled
                    ? PressAtRest(labelled, elapsed)
                    : elapsed <= LongestButtonWait ? false
                    : throw Fail(command, $"no visible, interactable button reads '{tapText.Label}'");
            case KeyCommand key:
                world.Input.EnqueueKey(key.Key);
                return true;
            case TypeCommand type:
                world.Input.EnqueueText(type.Text);
                return true;
            case WaitCommand wait:
                return elapsed >= wait.Seconds;
            case WaitForCommand waitFor:
                return IsShown(waitFor.Path) || (elapsed <= waitFor.Timeout ? false : throw TimedOut(waitFor, waitFor.Path, waitFor.Timeout));
            case PlayUntilCommand play:
                return PlayUntil(play, elapsed);
            case ScreenshotCommand screenshot:
                _host.Screenshot(Writable(screenshot, screenshot.File));
                return true;
            case DumpCommand dump:
                WriteDump(dump);
                return true;
            case DiceCommand dice:
                _dice.Enqueue(dice.Values);
                return true;
            case ReplayCommand replay:
                return OpenReplay(replay);
            case QuitCommand:
                _host.Quit();
                return true;
            default:
                throw Fail(command, "this command cannot run");
        }
    }

    private bool PlayUntil(PlayUntilCommand play, double elapsed)
    {
        if (IsShown(play.Path))
        {
            return true;
        }

        if (elapsed > play.Timeout)
        {
            throw TimedOut(play, play.Path, play.Timeout);
        }

        if (_host.World.Time - _lastPress >= PlayPressInterval && MatchAutopilot.NextPress(_host.World) is { } next)
        {
            _lastPress = _host.World.Time;
            Press(next);
        }

        return false;
    }

    // On the game screen (opened first when the script starts on the login screen, as the match shortcuts do).
    private bool OpenReplay(ReplayCommand replay)
    {
        var world = _host.World;
        if (world.Instances.Get<MainScreen>() is not { } main)
        {
            if (!world.Scenes.IsLoading)
            {
                world.Scenes.Load(GameScenes.Game);
            }

            return false;
        }

        MatchLog log;
        try
        {
            log = MatchLogStore.Of(world).Read(replay.File);
            _ = new MatchReplay(log);
        }
        catch (MatchLogException e)
        {
            throw Fail(replay, e.Message);
        }

        return ReplayScreen.Open(world, main.Canvas, log, replay.File) is not null ? true : throw Fail(replay, "the replay view could not be made");
    }

    private void WriteDump(DumpCommand dump)
    {
        try
        {
            TreeDump.Write(_host, Writable(dump, dump.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail(dump, $"'{dump.File}' cannot be written: {e.Message}");
        }
    }

    /// <summary>Checked when the line runs, so a bad path stops the script at its own line, not at a later frame.</summary>
    private static string Writable(ScriptCommand command, string file) =>
        OutputFile.Problem(file) is { } problem ? throw Fail(command, problem) : file;

    private void Press(Element element) => _host.Tap(element.CanvasPosition);

    // A panel that is still sliding in would move its button away from where the tap lands; wait
    // for it to settle, as a person would, but not for ever.
    private bool PressAtRest(Element element, double elapsed)
    {
        if (_host.World.Tweens.IsSettling(element) && elapsed < LongestSettle)
        {
            return false;
        }

        Press(element);
        return true;
    }

    private Element ActiveElement(ScriptCommand command, string path) =>
        ScriptPaths.Find(_host.World, path) switch
        {
            null => throw Fail(command, $"no element '{path}'"),
            { ActiveInHierarchy: false } => throw Fail(command, $"element '{path}' is not active"),
            var element => element,
        };

    private Element? ButtonLabelled(string label)
    {
        _drawList.Build(_host.World);
        var elements = _drawList.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].GetComponent<Button>() is { Enabled: true, Interactable: true } button
                && string.Equals(button.Label?.Trim(), label, StringComparison.Ordinal))
            {
                return elements[i];
            }
        }

        return null;
    }

    private static ScriptException Fail(ScriptCommand command, string reason) => new(command.LineNumber, command.Line, reason);

    // A target in double quotes is a button by its label ("Home"), anything else an element path.
    private bool IsShown(string target) =>
        target.Length >= 2 && target[0] == '"' && target[^1] == '"'
            ? ButtonLabelled(target[1..^1]) is not null
            : ScriptPaths.IsActive(_host.World, target);

    private static ScriptException TimedOut(ScriptCommand command, string path, double timeout) =>
        Fail(command, string.Create(CultureInfo.InvariantCulture, $"'{path}' was not active within {timeout} s"));
}
