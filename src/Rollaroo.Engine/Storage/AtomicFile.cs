namespace Rollaroo.Engine.Storage;

/// <summary>
/// A file written beside its place and moved over it, so a reader never sees half of one and a failed write leaves
/// the last whole file as it was. What was written beside goes again when the write fails; the failure is thrown.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => Write(path, temporary => File.WriteAllText(temporary, text));

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, temporary => File.WriteAllBytes(temporary, bytes));

    private static void Write(string path, Action<string> write)
    {
        var temporary = path + ".tmp";
        try
        {
            write(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to overwrite.
            }

            throw;
        }
    }
}
