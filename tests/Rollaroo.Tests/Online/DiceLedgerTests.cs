using System.Security.Cryptography;
using Rollaroo.Game.Online;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Tests.Online;

/// <summary>The check of the room's revealed seed: every draw again, the first one missing or different named.</summary>
public sealed class DiceLedgerTests
{
    private static readonly byte[] Seed = SHA256.HashData("ledger"u8);

    [Theory]
    [InlineData("honest", "Dice verified")]
    [InlineData("a changed face", "Dice not verified: roll 3 does not match")]
    [InlineData("a hidden draw", "Dice not verified: roll 2 is missing")]
    [InlineData("another seed", "Dice not verified: the seed does not match its hash")]
    [InlineData("another kind", "Dice not verified: roll 4 does not match")]
    [InlineData("no hash", "Dice not checked: the room published no seed hash")]
    public void The_revealed_seed_checks_every_draw(string what, string expected)
    {
        var ledger = new DiceLedger();
        ledger.Begin("room-1", what == "no hash" ? null : DiceDraw.SeedHash(Seed));
        for (int index = 0; index < 6; index++)
        {
            var nonce = new byte[16];
            nonce[0] = (byte)index;
            var kind = index % 2 == 0 ? DieKind.Plain : DieKind.Low;
            int face = DiceDraw.Face(Seed, "room-1", index, kind, nonce);
            if (what == "a hidden draw" && index == 1)
            {
                continue;
            }

            ledger.Add(new RoomDraw(index, 1, what == "another kind" && index == 3 ? DieKind.High : kind, nonce,
                what == "a changed face" && index == 2 ? face % 6 + 1 : face));
        }

        // A draw heard again (the room's cache after a return) is the same draw.
        ledger.Add(new RoomDraw(0, 2, DieKind.Six, new byte[16], 6));
        Assert.Equal(expected, ledger.Check(what == "another seed" ? new byte[32] : Seed).Text);
    }
}
