using System.Globalization;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// Notes, for the window benchmark, how the start went, in the file named by <see cref="Variable"/>, with
/// the wall-clock time in Unix seconds: <c>first-frame T</c> when the first frame reached the screen, then
/// <c>button T LABEL</c> each time a button with a new label became one a player could press (shown,
/// enabled, at rest) within the first <see cref="WatchedFrames"/> frames. Without the variable nothing is
/// checked or written.
/// </summary>
internal sealed class StartupReport
{
    public const string Variable = "ROLLAROO_STARTUP_REPORT";

    /// <summary>Some ten seconds at 60 frames a second: the start is long over by then.</summary>
    public const int WatchedFrames = 600;

    private readonly string? _file;
    private readonly TimeProvider _clock;
    private readonly DrawList _drawList = new();
    private readonly HashSet<string> _pressable = new(StringComparer.Ordinal);
    private int _framesSinceFirst = -1;

    public StartupReport(string? file, TimeProvider clock)
    {
        _file = string.IsNullOrEmpty(file) ? null : file;
        _clock = clock;
    }

    public static StartupReport FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable), TimeProvider.System);

    /// <summary>Call at the end of every frame, saying whether it presented.</summary>
    public void EndFrame(World world, bool presented)
    {
        if (_file is null || _framesSinceFirst >= WatchedFrames || (_framesSinceFirst < 0 && !presented))
        {
            return;
        }

        if (_framesSinceFirst++ < 0)
        {
            _framesSinceFirst = 1;
            Write("first-frame", null);
        }

        _drawList.Build(world);
        foreach (var element in _drawList.Elements)
        {
            if (element.GetComponent<Button>() is { Enabled: true, Interactable: true } button
                && button.Label?.Trim() is { Length: > 0 } label
                && !world.Tweens.IsSettling(element)
                && _pressable.Add(label))
            {
                Write("button", label);
            }
        }
    }

    private void Write(string what, string? label)
    {
        double seconds = _clock.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
        string line = string.Create(CultureInfo.InvariantCulture, $"{what} {seconds:F3}");
        try
        {
            File.AppendAllText(_file!, label is null ? line + "\n" : $"{line} {Printable.Of(label)}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A report that cannot be written leaves the benchmark without its figure; the game plays on.
        }
    }
}
