namespace Rollaroo.Desktop.UserInput;

/// <summary>Checks, before any work is done, that a file the game was asked to write can be written.</summary>
internal static class OutputFile
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can; makes its folder as writing it would.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "needs a file name";
        }

        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"{Printable.Quoted(path)} is a folder, not a file";
            }

            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                if (FileInTheWay(folder) is { } file)
                {
                    return $"{Printable.Quoted(path)} cannot be written: {Printable.Quoted(file)} is a file, not a folder";
                }

                Directory.CreateDirectory(folder);
            }

            // Opened without truncating, so a file that is already there keeps its content until the real write.
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{Printable.Quoted(path)} cannot be written: {Printable.Of(e.Message)}";
        }
    }

    /// <summary>The nearest existing part of <paramref name="folder"/> when it is a file: the system's own error for that case names neither.</summary>
    public static string? FileInTheWay(string folder)
    {
        for (var part = Path.GetFullPath(folder); !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part))
            {
                return null;
            }

            if (File.Exists(part))
            {
                return part;
            }
        }

        return null;
    }
}
