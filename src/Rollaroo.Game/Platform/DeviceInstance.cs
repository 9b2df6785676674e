namespace Rollaroo.Game.Platform;

/// <summary>
/// Which of the game's windows on this machine this device is, from 1. Two windows share a data
/// folder and so a device identifier; the number keeps them two players in a room.
/// </summary>
public sealed record DeviceInstance(int Number)
{
    public static DeviceInstance First { get; } = new(1);
}
