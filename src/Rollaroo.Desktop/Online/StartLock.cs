namespace Rollaroo.Desktop.Online;

/// <summary>
/// The lock file the windows of one data folder take before they start the room server, so that of two windows
/// looking at the same moment one starts it and the other, once it has the lock, finds it answering. The system
/// lets the lock go when its holder ends, crashed or not.
/// </summary>
internal static class StartLock
{
    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(20);

    public static async Task<FileStream> TakeAsync(string path, TimeProvider time, CancellationToken cancellationToken)
    {
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another window holds it while it starts the server.
            }

            await Task.Delay(Retry, time, cancellationToken);
        }
    }
}
