using Rollaroo.Engine;
using Rollaroo.Game.Players;

namespace Rollaroo.Online.Tests;

/// <summary>The dice boost on the user's own turn: the choice, its count, and the roll it fixes on every device.</summary>
public sealed class BoostTests
{
    [Fact]
    public async Task A_boost_fixes_the_next_roll_on_every_device_and_five_are_all_a_match_gets()
    {
        await using var table = await OnlineTable.StartAsync(2);
        table.MeetAtTurnOne(2);
        var user = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var other = table.Devices.Single(d => d != user);
        var boost = user.Find("Canvas/Gameplay/Content/Undo")!.GetComponent<ResetDiceController>()!;
        Assert.Null(other.ButtonLabelled("Boost")); // only the user in turn may boost
        Assert.Equal("5 left", Remaining(user));

        // The back key leaves the choice open; the same kind tapped twice un-chooses it and uses nothing.
        table.Tap(user, "Boost");
        user.Press(Key.Back);
        Assert.Equal("ApplyBoost", user.StackNames[0]);
        table.Tap(user, "High: mostly 6");
        table.Tap(user, "High: mostly 6");
        table.Tap(user, "Apply");
        Assert.Equal(["Gameplay"], user.StackNames);
        Assert.Equal("5 left", Remaining(user));

        // Even, then odd: one boost, an odd value, fixed when chosen.
        table.Tap(user, "Boost");
        table.Tap(user, "Even: 2, 4 or 6");
        table.Tap(user, "Odd: 1, 3 or 5");
        table.Tap(user, "Apply");
        Assert.Equal("4 left", Remaining(user));
        Assert.Equal(Rollaroo.Rooms.Contract.DieKind.Odd, boost.WaitingBoost);
        Assert.Null(user.ButtonLabelled("Boost"));

        // The room draws the odd roll; every device takes the same one, and counts it as that seat's boost.
        user.Device.Tap(user.Match!.Dices[0].Element);
        table.Pump(() => table.Devices.All(d => d.Match!.State.LastRoll != 0), "the boosted roll reaches every device");
        int drawn = user.Match!.State.LastRoll;
        Assert.Equal(1, drawn % 2);
        Assert.All(table.Devices, d => Assert.Equal(drawn, d.Match!.State.LastRoll));
        Assert.Equal([4, 4], table.Devices.Select(d => d.Main.GamePlayBoard!.GetComponent<Rollaroo.Game.Online.OnlineGamePlay>()!
            .Allowance.BoostsLeft(d == user ? Rollaroo.Game.Match.Player.Player1 : Rollaroo.Game.Match.Player.Player3)));
        Assert.False(boost.WaitingBoost is not null);

        // Four more and the count is spent: nothing more opens.
        for (int i = 0; i < 4; i++)
        {
            boost.LetsChangeDice(Rollaroo.Rooms.Contract.DieKind.High);
        }

        table.PumpFor(TimeSpan.FromMilliseconds(50));
        Assert.Equal("0 left", Remaining(user));
        boost.UndoDiceValue();
        boost.SetONResetDice();
        Assert.Equal(["Gameplay"], user.StackNames);
        Assert.False(boost.GetComponent<Button>()!.Interactable);
    }

    private static string Remaining(Testing.MenuDevice device) =>
        device.Find("Canvas/Gameplay/Content/Undo/RemainingBoost")!.GetComponent<Text>()!.Value;
}
