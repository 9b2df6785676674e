using Rollaroo.Game;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>The 15-second turn on the world's clock: the ring, the takeover, time-outs and the third one.</summary>
public sealed class TimerTests
{
    [Fact]
    public async Task An_idle_turn_runs_out_on_every_device_and_the_third_own_time_out_leaves_the_room()
    {
        await using var table = await OnlineTable.StartAsync(2);
        table.MeetAtTurnOne(2);
        var idle = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var other = table.Devices.Single(d => d != idle);
        var timer = Timer(idle);
        var ring = timer.PlayerTimer[(int)Player.Player1]!;
        Assert.True(ring.Element.ActiveInHierarchy);

        // The timeline of the own turn, on the idle device's clock alone. The ring began full when the turn did; the
        // other device may have heard of turn 1 some frames later, so the ring is read against the time left.
        idle.Frames(1);
        Assert.True(timer.TimerValue > OnlineTimer.TurnSeconds - 2, $"{timer.TimerValue} s left");
        Assert.Equal(timer.TimerValue / OnlineTimer.TurnSeconds, ring.FillAmount, 0.001f);
        RunUntil(idle, () => timer.TimerValue < 7.5f);
        Assert.InRange(ring.FillAmount, 0.45f, 0.55f);
        Assert.True(idle.Match!.Dices[0].Interactable);
        RunUntil(idle, () => timer.TimerValue < 1.9f);
        Assert.False(idle.Match!.Dices[0].Interactable); // the last 2 s are not the user's
        Assert.DoesNotContain(1, OnlineTable.Driver(idle)!.FinishedPlayers);
        RunUntil(idle, () => !timer.IsTimerStart);
        Assert.True(timer.TimerValue < 0);
        Assert.Equal(1, timer.TimeOuts(Player.Player1));
        Assert.Equal(OnlineTimer.TimeOutColor, timer.PlayerTimeOut[(int)Player.Player1][0].Color);

        // Nobody plays: every turn runs out on both devices, each counting the seat's time-outs.
        table.Pump(() => OnlineTable.Driver(other)!.CurrentTurn == 4, "four turns run out");
        Assert.Equal(2, timer.TimeOuts(Player.Player1));
        Assert.Equal(2, Timer(other).TimeOuts(Player.Player3));
        Assert.Equal(OnlineTimer.TimeOutColor, Timer(other).PlayerTimeOut[(int)Player.Player3][1].Color);
        Assert.Equal(OnlineTimer.MarkColor, Timer(other).PlayerTimeOut[(int)Player.Player3][2].Color);
        Assert.True(OnlineTable.Multiplayer(idle).IsGameRunning); // two are not enough

        table.Pump(() => idle.StackNames.Length == 0, "the third own time-out takes the idle device home");
        Assert.True(idle.Main.MainMenu!.ActiveInHierarchy);
        Assert.Null(OnlineTable.Multiplayer(idle).Service!.Room);
    }

    [Fact]
    public async Task A_bonus_roll_gives_the_same_seat_fifteen_seconds_again()
    {
        await using var table = await OnlineTable.StartAsync(2);
        table.MeetAtTurnOne(2);
        var user = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var timer = Timer(user);
        RunUntil(user, () => timer.TimerValue < 10f);

        // A six from the yard: one token out, then the same seat throws again with a fresh 15 s.
        user.Device.Dice.Enqueue(6);
        var board = user.Match!;
        board.Dices[0].Click();
        table.Pump(() => board.Roll == 6 && board.MovableTokens.Count == 4, "the six comes back to the user");
        user.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.TapOwnToken(board.MovableTokens[0]);
        table.Pump(() => Enumerable.Range(1, 4).Sum(n => board.State.TokenIndex(Player.Player1, n)) > 0 && board.Dices[0].Interactable,
            "the six is used and the die is offered again");
        Assert.True(timer.IsTimerStart);
        Assert.Equal(Player.Player1, timer.RunningFor);
        Assert.True(timer.TimerValue > 13f, $"{timer.TimerValue} s left");
    }

    [Fact]
    public async Task At_instant_speed_a_move_lands_at_once_but_the_turn_still_lasts_fifteen_seconds_of_the_clock()
    {
        await using var table = await OnlineTable.StartAsync(2);
        foreach (var device in table.Devices)
        {
            AnimationSpeeds.Store(device.World.Settings, AnimationSpeed.Instant);
        }

        table.MeetAtTurnOne(2);
        var user = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var timer = Timer(user);
        var board = user.Match!;
        user.Device.Dice.Enqueue(6);
        board.Dices[0].Click();
        table.Pump(() => board.Roll == 6 && board.MovableTokens.Count == 4, "the six comes back to the user");
        var token = board.MovableTokens[0];
        user.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.TapOwnToken(token);
        table.Pump(() => board.Dices[0].Interactable && token.GetComponent<TokenPlace>()!.Index == 1, "the six is used and the die is offered again");
        Assert.Equal(TestMatch.Flat(BoardGeometry.Point(Player.Player1, 1)), token.Position);

        // The bonus roll's turn, left to run out: as long on the world's clock as on the device's own, to the frame.
        Assert.Equal(Player.Player1, timer.RunningFor);
        double left = timer.TimerValue;
        Assert.True(left > OnlineTimer.TurnSeconds - 2, $"{left} s left");
        double began = user.World.Time;
        var wallBegan = user.World.TimeProvider.GetUtcNow();
        RunUntil(user, () => timer.TimerValue < 0);
        Assert.Equal(left, user.World.Time - began, 0.05);
        Assert.Equal(left, (user.World.TimeProvider.GetUtcNow() - wallBegan).TotalSeconds, 0.05);
    }

    private static OnlineTimer Timer(MenuDevice device) => device.Main.GamePlayBoard!.GetComponent<OnlineTimer>()!;

    // Half a minute of the device's clock, and longer only for what the room still has to hand back.
    private static void RunUntil(MenuDevice device, Func<bool> condition)
    {
        var patience = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; !condition() && (frame < 30 * 60 || patience.Elapsed < OnlineTable.Patience); frame++)
        {
            device.Frames(1);
        }

        Assert.True(condition(), "the moment never came");
    }
}
