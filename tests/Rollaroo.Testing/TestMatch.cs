using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Game.Resources;

namespace Rollaroo.Testing;

/// <summary>
/// An offline match on a test device, with queued die values where a test needs them. Tokens can be
/// put on any square before play; time moves only through <see cref="Run"/> and <see cref="Step"/>.
/// </summary>
public sealed class TestMatch
{
    public const double Frame = TestDevices.Frame;

    private TestMatch(GameDevice device, Gameplay gameplay)
    {
        Device = device;
        Gameplay = gameplay;
    }

    public GameDevice Device { get; }

    public World World => Device.World;

    /// <summary>The device's die: values queued here come out first, whoever rolls.</summary>
    public DiceQueue Dice => Device.Dice;

    public Gameplay Gameplay { get; }

    public BoardQueries Board => Gameplay.GetComponent<BoardQueries>()!;

    public HelpIndicator Hints => Gameplay.Element.Find("Content/Board/Pointer")!.GetComponent<HelpIndicator>()!;

    public FinishLine Collector => Gameplay.GetComponent<FinishLine>()!;

    public ScoreManager Score => World.Instances.Get<ScoreManager>()!;

    /// <summary>The match as the board shows it (it trails the match while a move is walked).</summary>
    public ShownMatch State => Gameplay.Shown;

    /// <summary>The helpers of this class over a match that is already on a device's board.</summary>
    public static TestMatch Of(GameDevice device, Gameplay gameplay) => new(device, gameplay);

    /// <summary>A started match (its first frame has run) with the given seat setup.</summary>
    public static TestMatch Start(SeatSetup setup, int seed = 1, Action<World>? beforeSetup = null, GameDevice? device = null)
    {
        device ??= TestDevices.Create(seed);
        var world = device.World;
        SceneBootstrap.CreateMissingServices(world);
        beforeSetup?.Invoke(world);
        var gameplay = OfflineMatch.Start(world, setup);
        device.Tick();
        return new TestMatch(device, gameplay);
    }

    public Element Token(Player seat, int number) => Gameplay.Tokens(seat)[number - 1];

    public int Index(Player seat, int number) => Token(seat, number).GetComponent<TokenPlace>()!.Index;

    public Button Die(Player seat) => Gameplay.Dices[(int)seat];

    /// <summary>Puts a token on a path index (0 to 56) at once, on the centre of its square.</summary>
    public TestMatch Put(Player seat, int number, int index)
    {
        var token = Token(seat, number);
        token.GetComponent<TokenPlace>()!.Index = index;
        token.Position = index == 0 ? Flat(BoardGeometry.YardSpot(seat, number)) : Flat(BoardGeometry.Point(seat, index));
        return this;
    }

    /// <summary>Brings a token home the way a walk hands it over.</summary>
    public TestMatch Home(Player seat, int number)
    {
        var token = Token(seat, number);
        token.GetComponent<TokenPlace>()!.Index = BoardGeometry.Home;
        Collector.AddInCollector(token);
        return this;
    }

    /// <summary>
    /// Hands the turn to a seat (the seats before it let their turns run out) and presents it, as a turn start
    /// does; a roll the seat has not used yet is offered again.
    /// </summary>
    public TestMatch Turn(Player seat)
    {
        for (int pass = 0; pass < Seats.Count && Gameplay.Match.Turn != seat; pass++)
        {
            Gameplay.Match.TimeOut(Gameplay.Match.Turn);
        }

        Assert.Equal(seat, Gameplay.Match.Turn);
        Gameplay.ResetAllElement();
        return this;
    }

    /// <summary>Ticks whole frames of <paramref name="step"/> seconds for about <paramref name="seconds"/>.</summary>
    public void Run(double seconds, double step = Frame)
    {
        int frames = (int)Math.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            Step(step);
        }
    }

    /// <summary>Ticks frame by frame until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of world time.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 60)
    {
        double end = World.Time + seconds;
        while (!condition())
        {
            Assert.True(World.Time < end, $"still waiting after {seconds} s");
            Step();
        }
    }

    /// <summary>One frame of <paramref name="step"/> seconds; the device's wall clock moves with it.</summary>
    public void Step(double step = Frame)
    {
        if (step == Frame)
        {
            Device.Tick();
            return;
        }

        (World.TimeProvider as FakeTimeProvider)?.Advance(TimeSpan.FromSeconds(step));
        World.Tick(step);
    }

    /// <summary>Taps the canvas where the seat's die button is, on the next frame.</summary>
    public void TapDie(Player seat)
    {
        World.Input.EnqueueTap(Die(seat).Element.CanvasPosition);
        Step();
    }

    public void Roll(Player seat, int value)
    {
        Dice.Enqueue(value);
        TapDie(seat);
    }

    /// <summary>Queues a tap at a point that the token's own tap area answers (stacked tokens overlap).</summary>
    public bool EnqueueTapOn(Element token)
    {
        if (TapPointFor(World, token) is not { } point)
        {
            return false;
        }

        World.Input.EnqueueTap(point);
        return true;
    }

    public void TapToken(Player seat, int number)
    {
        Assert.True(EnqueueTapOn(Token(seat, number)), $"{seat} Token_{number} cannot be tapped");
        Step();
    }

    public static Vector2? TapPointFor(World world, Element token)
    {
        var centre = token.CanvasPosition;
        float reach = GameplayTemplate.TokenSize / 2 * GameplayTemplate.BoardScale * 0.9f;
        for (int k = 0; k <= 8; k++)
        {
            float dx = k == 0 ? 0 : reach * (k % 2 == 1 ? -1 : 1) * ((k + 1) / 2) / 4f;
            var point = centre + new Vector2(dx, 0);
            if (world.Input.OverlapPoint(point)?.Element == token)
            {
                return point;
            }
        }

        return null;
    }

    public Vector2 SquareCentre(Player seat, int index) => Flat(BoardGeometry.Point(seat, index));

    public static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
