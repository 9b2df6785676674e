using Rollaroo.Desktop.UserInput;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// A script stopped: its message names the line number and the line, so a broken script is found at once.
/// The message stays one short line whatever the line holds.
/// </summary>
internal sealed class ScriptException(int lineNumber, string line, string reason)
    : Exception($"script line {lineNumber}: {Printable.Of(reason)}: \"{Printable.Of(line)}\"")
{
    public int LineNumber { get; } = lineNumber;

    public string Line { get; } = line;

    public string Reason { get; } = reason;
}
