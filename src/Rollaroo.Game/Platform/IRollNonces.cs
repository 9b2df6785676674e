using System.Security.Cryptography;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Platform;

/// <summary>The roll a device is about to ask the room for: the room, the index the draw should get, and its kind.</summary>
public sealed record RollAsk(string Room, int Index, DieKind Kind);

/// <summary>The roller's own part of every draw: a nonce nobody, the server included, can tell beforehand.</summary>
public interface IRollNonces
{
    byte[] Next(RollAsk ask);
}

/// <summary>Sixteen bytes of the system's cryptographic random numbers.</summary>
public sealed class SystemRollNonces : IRollNonces
{
    public const int NonceBytes = 16;

    public byte[] Next(RollAsk ask) => RandomNumberGenerator.GetBytes(NonceBytes);
}
