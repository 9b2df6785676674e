using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Audio;

/// <summary>A device with a recording audio output, a canvas holding a match board, and the sound service.</summary>
internal sealed class SoundWorld
{
    public const double FrameSeconds = 1.0 / 60;

    public static readonly Vector2 BoardRest = new(12.5f, -40.25f);

    public SoundWorld(Action<World>? storedSettings = null)
    {
        var device = new GameDevice(new DeviceOptions { LoggerFactory = new TestLog(), Services = services => services.Set<IAudioOutput>(Output) });
        World = device.World;
        storedSettings?.Invoke(World);
        var canvas = World.CreateElement("Canvas");
        World.CreateElement("MainMenu", canvas);
        var board = World.CreateElement("Gameplay", canvas);
        BoardContent = World.CreateElement("Content", board);
        BoardContent.Position = BoardRest;
        Sounds = SceneBootstrap.Sounds(World);
        Tick();
    }

    public World World { get; }

    public RecordingAudioOutput Output { get; } = new();

    public SoundsManager Sounds { get; }

    public Element BoardContent { get; }

    public void Tick() => World.Tick(FrameSeconds);

    /// <summary>Ticks frame by frame for <paramref name="seconds"/>, noting the board content's position after each frame.</summary>
    public List<Vector2> Run(double seconds)
    {
        var positions = new List<Vector2>();
        for (double t = 0; t < seconds; t += FrameSeconds)
        {
            Tick();
            positions.Add(BoardContent.Position);
        }

        return positions;
    }
}
