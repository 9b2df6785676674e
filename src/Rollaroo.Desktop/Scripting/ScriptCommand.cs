using Rollaroo.Engine;


namespace Rollaroo.Desktop.Scripting;

/// <summary>One line of a script, parsed; <see cref="LineNumber"/> and <see cref="Line"/> name it in failures.</summary>
internal abstract record ScriptCommand(int LineNumber, string Line);

internal sealed record TapCommand(int LineNumber, string Line, string Path) : ScriptCommand(LineNumber, Line);

/// <summary>
/// Compared case-sensitively with the button's trimmed label.
/// </summary>
internal sealed record TapTextCommand(int LineNumber, string Line, string Label) : ScriptCommand(LineNumber, Line);

internal sealed record KeyCommand(int LineNumber, string Line, Key Key) : ScriptCommand(LineNumber, Line);

internal sealed record TypeCommand(int LineNumber, string Line, string Text) : ScriptCommand(LineNumber, Line);

/// <summary>
/// Counted from the first frame the command runs, so 0 finishes in that frame.
/// </summary>
internal sealed record WaitCommand(int LineNumber, string Line, double Seconds) : ScriptCommand(LineNumber, Line);

/// <summary>
/// Path may be a button label still in its double quotes; ScriptRunner uses the quotes to tell it
/// from an element path.
/// </summary>
internal sealed record WaitForCommand(int LineNumber, string Line, string Path, double Timeout) : ScriptCommand(LineNumber, Line);

internal sealed record PlayUntilCommand(int LineNumber, string Line, string Path, double Timeout) : ScriptCommand(LineNumber, Line);

internal sealed record ScreenshotCommand(int LineNumber, string Line, string File) : ScriptCommand(LineNumber, Line);

/// <summary>
/// File is checked for writing when the command runs, not when it is parsed.
/// </summary>
internal sealed record DumpCommand(int LineNumber, string Line, string File) : ScriptCommand(LineNumber, Line);

/// <summary>Makes the next rolls, whoever makes them, come out as these values.</summary>
internal sealed record DiceCommand(int LineNumber, string Line, int[] Values) : ScriptCommand(LineNumber, Line);

/// <summary>Opens a match log in the replay view.</summary>
internal sealed record ReplayCommand(int LineNumber, string Line, string File) : ScriptCommand(LineNumber, Line);

internal sealed record QuitCommand(int LineNumber, string Line) : ScriptCommand(LineNumber, Line);
