using System.Globalization;
using Microsoft.Extensions.Logging;
using Rollaroo.Game.Platform;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// Which of the game's windows on this data folder this one is: the lowest number whose lock file
/// ("instance-N.lock") no running window holds. The file is held for the life of the process, and the
/// system lets it go when the process ends, crashed or not, so the number is free again.
/// </summary>
internal sealed class InstanceSlot : IDisposable
{
    public const int MaxWindows = 64;

    private readonly FileStream? _lock;

    private InstanceSlot(DeviceInstance instance, FileStream? held)
    {
        Instance = instance;
        _lock = held;
    }

    public DeviceInstance Instance { get; }

    public static string LockFileName(int number) => "instance-" + number.ToString(CultureInfo.InvariantCulture) + ".lock";

    /// <summary>
    /// Takes the lowest free number. A folder that takes no lock file at all makes this window 1, unlocked:
    /// the settings there are kept for the run only anyway.
    /// </summary>
    public static InstanceSlot Take(string dataFolder, ILogger log)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            for (int number = 1; number <= MaxWindows; number++)
            {
                try
                {
                    var held = new FileStream(Path.Combine(dataFolder, LockFileName(number)), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    HostLog.WindowNumber(log, number, dataFolder);
                    return new InstanceSlot(new DeviceInstance(number), held);
                }
                catch (IOException)
                {
                    // Another running window holds this number.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            HostLog.WindowNumberNotKept(log, dataFolder, e.Message);
            return new InstanceSlot(DeviceInstance.First, null);
        }

        throw new HostException($"{MaxWindows} game windows already use the data folder {dataFolder}");
    }

    public void Dispose() => _lock?.Dispose();
}
