using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;

namespace Rollaroo.Bench.Match;

/// <summary>
/// A four-seat match against the computer on a headless world, the user's seat played through taps
/// on the canvas: the die while it may be pressed, else the first marked token.
/// </summary>
public sealed class HeadlessMatch
{
    public const double Frame = 1 / 30.0;

    public HeadlessMatch(int seed)
    {
        Device = new GameDevice(new DeviceOptions { Seed = seed, Frames = new FixedStepSource(Frame) });
        Gameplay = OfflineMatch.Start(World, SeatSetup.ComputerFour);
        Device.Tick();
    }

    public GameDevice Device { get; }

    public World World => Device.World;

    public Gameplay Gameplay { get; }

    public int Rolls { get; private set; }

    public long Frames { get; private set; }

    /// <summary>One frame, with the user's tap (if one is due) queued before it.</summary>
    public void Tick()
    {
        bool rolledBefore = Gameplay.Roll != 0;
        PlayUser();
        Device.Tick();
        Frames++;
        if (!rolledBefore && Gameplay.Roll != 0)
        {
            Rolls++;
        }
    }

    public void PlayToEnd(long maxFrames = 30L * 60 * 60 * 4)
    {
        while (!Gameplay.IsGameOver && Frames < maxFrames)
        {
            Tick();
        }

        if (!Gameplay.IsGameOver)
        {
            throw new InvalidOperationException("The match did not end.");
        }
    }

    private void PlayUser()
    {
        if (Gameplay.IsGameOver || Gameplay.PlayerTurn != Player.Player1)
        {
            return;
        }

        var die = Gameplay.Dices[0];
        if (die.Interactable)
        {
            World.Input.EnqueueTap(die.Element.CanvasPosition);
            return;
        }

        var hints = World.Instances.Get<HelpIndicator>();
        if (hints is null || hints.MarkerCount == 0)
        {
            return;
        }

        foreach (var token in Gameplay.Tokens(Player.Player1))
        {
            if (hints.IsMarked(token) && World.Input.OverlapPoint(token.CanvasPosition)?.Element == token)
            {
                World.Input.EnqueueTap(token.CanvasPosition);
                return;
            }
        }

        // Every marked token is covered at its centre by a stacked one of the same square: tap the top one.
        foreach (var token in Gameplay.Tokens(Player.Player1))
        {
            if (hints.IsMarked(token))
            {
                World.Input.EnqueueTap(token.CanvasPosition);
                return;
            }
        }
    }
}
