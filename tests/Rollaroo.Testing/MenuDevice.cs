using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Match;

namespace Rollaroo.Testing;

/// <summary>A test device driven as a person drives the game: by the labels of the buttons it taps, and by keys.</summary>
public sealed class MenuDevice
{
    private readonly DrawList _drawList = new();

    private MenuDevice(GameDevice device) => Device = device;

    public GameDevice Device { get; }

    public World World => Device.World;

    public StackManager Stack => World.Instances.Get<StackManager>()!;

    public MainScreen Main => World.Instances.Get<MainScreen>()!;

    public ScoreManager Score => World.Instances.Get<ScoreManager>()!;

    public Gameplay? Match => Device.Match;

    /// <summary>The names of the panels on the stack, the top first.</summary>
    public string[] StackNames => [.. Stack.stack.Select(p => p.Name)];

    /// <summary>The game as it starts: the splash screen, its first frames run.</summary>
    public static MenuDevice Launch(int seed = 1, GameDevice? device = null)
    {
        var menu = new MenuDevice((device ?? TestDevices.Create(seed)).Start());
        menu.Frames(2);
        return menu;
    }

    /// <summary>Launched, past the guest button, on the main menu.</summary>
    public static MenuDevice AtMainMenu(int seed = 1, GameDevice? device = null)
    {
        var menu = Launch(seed, device);
        menu.Tap("Play as Guest");
        return menu;
    }

    /// <summary>The topmost visible, interactable button with this label, or null.</summary>
    public Button? ButtonLabelled(string label)
    {
        _drawList.Build(World);
        var elements = _drawList.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].GetComponent<Button>() is { Enabled: true, Interactable: true } button && button.Label?.Trim() == label)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Taps the button with this label where it is drawn, then lets the game run a moment.</summary>
    public MenuDevice Tap(string label, double settle = 0.5)
    {
        var button = ButtonLabelled(label);
        Assert.True(button is not null, $"no button reads '{label}'; the stack holds [{string.Join(", ", StackNames)}]");
        Device.Tap(button!.Element);
        Device.Run(settle);
        return this;
    }

    public MenuDevice Press(Key key, double settle = 0.1)
    {
        Device.Key(key);
        Device.Run(settle);
        return this;
    }

    public MenuDevice Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Device.Tick();
        }

        return this;
    }

    public Element? Find(string path) => World.Find(path);

    /// <summary>Against the computer or in pass and play, through the seat selection, onto the board.</summary>
    public Gameplay StartMatch(bool againstComputer, int seats)
    {
        Tap(againstComputer ? "Play vs Computer" : "Pass and Play");
        Tap($"{seats} Players", settle: 0.1);
        Tap("Start");
        return Match!;
    }

    /// <summary>How often the cheer has played, with a recording output set before the game starts.</summary>
    public static int Cheers(RecordingAudioOutput output) => output.Played.Count(p => p.Clip == SoundBank.Effects[SoundEffects.Cheer]);
}
