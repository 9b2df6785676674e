using Rollaroo.Engine.Time;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Online.Tests;

/// <summary>
/// A test device's nonces. The table's server draws from a seed the test knows, so a value queued on the device's die
/// (<c>Dice.Enqueue</c>) is rolled by finding the nonce that draws it, as nobody who lacks the seed could; with none
/// queued the nonce comes from the device's seeded random source, so a table replays.
/// </summary>
internal sealed class QueuedRollNonces(byte[] seed, DiceQueue queue, IRandomSource random) : IRollNonces
{
    public byte[] Next(RollAsk ask)
    {
        var nonce = new byte[SystemRollNonces.NonceBytes];
        if (queue.Count == 0)
        {
            random.NextBytes(nonce);
            return nonce;
        }

        int wanted = queue.Roll(Player.Player1);
        for (int tries = 0; tries < 100_000; tries++)
        {
            BitConverter.TryWriteBytes(nonce, tries);
            if (DiceDraw.Face(seed, ask.Room, ask.Index, ask.Kind, nonce) == wanted)
            {
                return nonce;
            }
        }

        throw new InvalidOperationException($"A roll of kind {ask.Kind} never comes out {wanted}.");
    }
}
