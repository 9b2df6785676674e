using System.Globalization;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Scripting;

/// <summary>Reads a script: one command per line; blank lines and lines starting with '#' are skipped.</summary>
internal static class ScriptParser
{
    /// <summary>The longest wait or time-out: a longer one is a typo, and would leave the game waiting for good.</summary>
    public const double LongestSeconds = 24 * 60 * 60;

    /// <summary>
    /// The first bad line throws, so a caller gets the complete list or nothing.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(IEnumerable<string> lines)
    {
        var commands = new List<ScriptCommand>();
        int number = 0;
        foreach (var line in lines)
        {
            // Counted before blank and comment lines are dropped, so numbers match the file,
            // starting at 1.
            number++;
            if (ParseLine(number, line) is { } command)
            {
                commands.Add(command);
            }
        }

        return commands;
    }

    /// <summary>The command on one line, or null for a blank or comment line; throws <see cref="ScriptException"/> for a bad line.</summary>
    public static ScriptCommand? ParseLine(int number, string line)
    {
        var trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#'))
        {
            return null;
        }

        int space = trimmed.IndexOfAny([' ', '\t']);
        var verb = space < 0 ? trimmed : trimmed[..space];
        var rest = space < 0 ? "" : trimmed[(space + 1)..].Trim();

        ScriptException Bad(string reason) => new(number, line, reason);

        string Required(string what) => rest.Length > 0 ? rest : throw Bad($"'{verb}' needs {what}");

        (string Path, double Seconds) PathAndSeconds()
        {
            int last = rest.LastIndexOfAny([' ', '\t']);
            if (last < 0)
            {
                throw Bad($"'{verb}' needs an element path and a number of seconds");
            }

            var target = rest[..last].Trim();
            if (target.StartsWith('"') && (target.Length < 2 || !target.EndsWith('"')))
            {
                throw Bad($"{target} is missing its closing quote");
            }

            return (target, Seconds(rest[(last + 1)..]));
        }

        double Seconds(string text) =>
            !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || !double.IsFinite(seconds)
                ? throw Bad($"'{text}' is not a number of seconds")
                : seconds > LongestSeconds
                    ? throw Bad(string.Create(CultureInfo.InvariantCulture, $"'{text}' seconds is more than a day ({LongestSeconds} s)"))
                    : seconds;

        int[] DieValues(string text)
        {
            var words = text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var values = new int[words.Length];
            for (int i = 0; i < words.Length; i++)
            {
                values[i] = words[i] is [>= '1' and <= '6'] ? words[i][0] - '0' : throw Bad($"'{words[i]}' is not a die value from 1 to 6");
            }

            return values;
        }

        switch (verb.ToLowerInvariant())
        {
            case "tap":
                return new TapCommand(number, line, Required("an element path"));
            case "tap-text":
                return new TapTextCommand(number, line, Required("a button label"));
            case "key":
                return new KeyCommand(number, line, KeyNamed(Required("a key name")) ?? throw Bad($"'{rest}' is not a key (Back, Escape, Space, Enter, Backspace, 1-4, Tab, Shift+Tab, Up, Down, Left, Right)"));
            case "type":
                return new TypeCommand(number, line, Required("some text"));
            case "wait":
                return new WaitCommand(number, line, Seconds(Required("a number of seconds")));
            case "wait-for":
            {
                var (path, seconds) = PathAndSeconds();
                return new WaitForCommand(number, line, path, seconds);
            }

            case "play-until":
            {
                var (path, seconds) = PathAndSeconds();
                return new PlayUntilCommand(number, line, path, seconds);
            }

            case "screenshot":
                return new ScreenshotCommand(number, line, Required("a file name"));
            case "dump":
                return new DumpCommand(number, line, Required("a file name"));
            case "dice":
                return new DiceCommand(number, line, DieValues(Required("die values from 1 to 6")));
            case "replay":
                return new ReplayCommand(number, line, Required("a match log's file name"));
            case "quit":
                return rest.Length == 0 ? new QuitCommand(number, line) : throw Bad("'quit' takes no argument");
            default:
                throw Bad($"unknown command '{verb}'");
        }
    }

    /// <summary>
    /// Ignores case; null means an unknown name, which the caller turns into a script error.
    /// </summary>
    private static Key? KeyNamed(string name) => name.ToLowerInvariant() switch
    {
        "back" or "escape" => Key.Back,
        "space" => Key.Space,
        "enter" or "return" => Key.Enter,
        "backspace" => Key.Backspace,
        "1" => Key.Digit1,
        "2" => Key.Digit2,
        "3" => Key.Digit3,
        "4" => Key.Digit4,
        "tab" => Key.Tab,
        "shift+tab" or "backtab" => Key.BackTab,
        "up" => Key.Up,
        "down" => Key.Down,
        "left" => Key.Left,
        "right" => Key.Right,
        _ => null,
    };
}
