namespace Rollaroo.Desktop.Scripting;

/// <summary>A script stopped: its message names the line number and the line, so a broken script is found at once.</summary>
internal sealed class ScriptException(int lineNumber, string line, string reason)
    : Exception($"script line {lineNumber}: {reason}: \"{line}\"")
{
    public int LineNumber { get; } = lineNumber;

    public string Line { get; } = line;

    public string Reason { get; } = reason;
}
