using System.Text;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Desktop.Scripting;

/// <summary>Reads a script's lines from disk, refusing a file far bigger than any script.</summary>
internal static class ScriptFile
{
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The file's lines; throws <see cref="IOException"/> with a one-line message when it cannot be used.</summary>
    public static IReadOnlyList<string> ReadLines(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = Directory.Exists(path)
                ? throw new IOException("it is a folder, not a file")
                : BoundedFile.ReadAtMost(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"--script {Printable.Quoted(path)} cannot be read: {Printable.Of(e.Message)}", e);
        }

        if (bytes is null)
        {
            throw new IOException($"--script {Printable.Quoted(path)} is over {MaxBytes / (1024 * 1024)} MiB, far more than any script; it is not read");
        }

        var lines = new List<string>();
        using var reader = new StringReader(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF'));
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }
}
