using System.Security.Cryptography;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>Where each room's secret dice seed comes from: the system's cryptographic random numbers, unless a test says otherwise.</summary>
public sealed class DiceSeeds(Func<byte[]> next)
{
    public DiceSeeds()
        : this(() => RandomNumberGenerator.GetBytes(DiceDraw.SeedBytes))
    {
    }

    /// <summary>A new seed of <see cref="DiceDraw.SeedBytes"/> bytes.</summary>
    public byte[] Next()
    {
        var seed = next();
        return seed.Length == DiceDraw.SeedBytes ? seed : throw new InvalidOperationException($"A dice seed is {DiceDraw.SeedBytes} bytes.");
    }
}
