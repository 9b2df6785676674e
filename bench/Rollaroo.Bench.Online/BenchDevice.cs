using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Platform.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Bench.Online;

/// <summary>
/// One game device of a benchmark match: a headless device on fixed 1/30 s frames whose calendar
/// moves with its frames, connected to the room server, driven by the labels of its buttons. It
/// says when its board applies a die (the die's throw sound starts the moment a roll is applied)
/// and when its board begins a room turn (once it has taken the turn's board up, if it was behind).
/// </summary>
internal sealed class BenchDevice
{
    public const double Frame = 1 / 30.0;

    /// <summary>Noon, 1 January 2026, UTC: where every device's calendar starts.</summary>
    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly DrawList _drawList = new();
    private readonly IRoomService _rooms;

    private readonly DelayedDelivery? _delivery;

    /// <param name="maxDelay">How late, at most, what the server sends reaches the device; zero for at once.</param>
    /// <param name="debugLog">Keeps the device's debug lines too, for a report of what went wrong.</param>
    public BenchDevice(int seed, int instance, Uri server, TimeSpan maxDelay, bool debugLog = false)
    {
        Seed = seed;
        var time = new FakeTimeProvider(Epoch);
        var audio = new DieSoundListener(this);
        Log = new RecentLog(debugLog ? LogLevel.Debug : LogLevel.Information);
        _delivery = maxDelay > TimeSpan.Zero ? new DelayedDelivery(maxDelay, seed) : null;
        Device = new GameDevice(new DeviceOptions
        {
            Seed = seed,
            TimeProvider = time,
            Frames = new FixedStepSource(Frame, time.Advance),
            LoggerFactory = Log,
            Services = services =>
            {
                services.Set<IRoomServerLocator>(new FixedRoomServer(server));
                services.Set(new DeviceInstance(instance));
                services.Set<IAudioOutput>(audio);
            },
        });
        if (_delivery is { } delivery)
        {
            // The device's own room service, but with what the server sends it going through the slow network.
            var settings = Device.World.Settings;
            Device.World.Services.Set<IRoomService>(new HubRoomService(delivery.Post, new FixedRoomServer(server),
                new DeviceRoomSignIn(settings.DeviceId, DeviceSecret.Of(settings)), time, Log.CreateLogger("Rollaroo.Online")));
        }

        _rooms = Device.World.Services.Get<IRoomService>()!;
    }

    public int Seed { get; }

    public GameDevice Device { get; }

    public RecentLog Log { get; }

    public World World => Device.World;

    public Gameplay? Match => Device.Match;

    public MultiplayerManager? Multiplayer => World.Instances.Get<MultiplayerManager>();

    public StartOnlineGame? Driver => World.Instances.Get<MainScreen>()?.GamePlayBoard?.GetComponent<StartOnlineGame>();

    public OnlineGamePlay? Online => World.Instances.Get<MainScreen>()?.GamePlayBoard?.GetComponent<OnlineGamePlay>();

    public RoomView? Room => _rooms.Room;

    public bool IsConnected => _rooms.IsConnected;

    /// <summary>The panel on top of the stack, or null on the bare menu.</summary>
    public string? TopPanel => World.Instances.Get<StackManager>() is { stack.Count: > 0 } stack ? stack.stack.Peek().Name : null;

    public int PanelCount => World.Instances.Get<StackManager>()?.stack.Count ?? 0;

    /// <summary>The board applied a die: called on the thread that ticks this device.</summary>
    public Action<BenchDevice>? DieApplied { get; set; }

    /// <summary>The board began a room turn: the room's turn counter moved on, or the device took the match up again.</summary>
    public Action<BenchDevice, int>? TurnBegins { get; set; }

    public void Start()
    {
        Device.Start();
    }

    public void Tick()
    {
        _delivery?.Release(World.Post);
        WatchTurns();
        Device.Tick();
        WatchTurns();
    }

    // Each match has a board of its own.
    private void WatchTurns()
    {
        if (Driver is { } driver && driver != _watched)
        {
            _watched?.RoomTurnBegan -= OnRoomTurnBegan;
            driver.RoomTurnBegan += OnRoomTurnBegan;
            _watched = driver;
        }
    }

    private StartOnlineGame? _watched;

    /// <summary>Taps the topmost visible, interactable button with this label; false when there is none.</summary>
    public bool Tap(string label)
    {
        _drawList.Build(World);
        var elements = _drawList.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].GetComponent<Button>() is { Enabled: true, Interactable: true } button && button.Label?.Trim() == label)
            {
                Device.Tap(button.Element);
                return true;
            }
        }

        return false;
    }

    public string? Headline => World.Find("Canvas/WinningScreen/Content/Result")?.GetComponent<Text>()?.Value;

    /// <summary>Every token's path index by room seat, so that every device of the room writes the same line.</summary>
    public string BoardByRoomSeat(int seats)
    {
        if (Match is not { } board || Driver is not { OwnSeatNumber: > 0 } driver)
        {
            return "(no board)";
        }

        var state = board.State;
        return string.Join(" | ", Enumerable.Range(1, seats).Select(seat =>
        {
            var local = StartOnlineGame.LocalSeat(seat, driver.OwnSeatNumber, seats);
            return $"{seat}:" + string.Join(",", Enumerable.Range(1, 4).Select(n => state.TokenIndex(local, n)));
        }));
    }

    /// <summary>What the device was doing, for a report of a match that stalled.</summary>
    public string Describe()
    {
        var driver = Driver;
        var board = Match;
        string match = board is null || driver is null
            ? "no board"
            : $"seat {driver.OwnSeatNumber} turn {driver.CurrentTurn} finished [{string.Join(",", driver.FinishedPlayers)}] local turn {board.PlayerTurn} "
              + $"die {board.Roll} taken {board.RollTaken} "
              + $"movable {board.MovableTokens.Count} pressable {board.Dices[0].Interactable} over {board.IsGameOver}";
        return $"seed {Seed} connected {IsConnected} room {Room?.Name ?? "-"} ({Room?.PlayerCount ?? 0} players, own {Room?.LocalJoinNumber}, master {Room?.MasterJoinNumber}"
            + $" inactive [{string.Join(",", Room?.Players.Where(p => p.IsInactive).Select(p => p.JoinNumber) ?? [])}]) top {TopPanel ?? "-"}: {match}";
    }

    /// <summary>Closes the device's connection; the device is not ticked any more.</summary>
    public Task CloseAsync()
    {
        _watched?.RoomTurnBegan -= OnRoomTurnBegan;
        return _rooms is IAsyncDisposable closing ? closing.DisposeAsync().AsTask() : Task.CompletedTask;
    }

    private void OnRoomTurnBegan(int counter) => TurnBegins?.Invoke(this, counter);

    /// <summary>No sound is played; the die's throw is the moment a roll is applied on this board.</summary>
    private sealed class DieSoundListener(BenchDevice device) : IAudioOutput
    {
        private readonly SoundClip _throw = SoundBank.Effects[SoundEffects.DiceThrow];

        public void Play(SoundClip clip, float volume)
        {
            if (clip == _throw)
            {
                device.DieApplied?.Invoke(device);
            }
        }

        public void PlayMusic(SoundClip loop)
        {
        }

        public void SetMusicVolume(float volume)
        {
        }

        public void StopMusic()
        {
        }
    }
}

/// <summary>A device's log: the last lines kept for a report, warnings and errors counted.</summary>
internal sealed class RecentLog(LogLevel lowest) : ILoggerFactory
{
    /// <summary>The lowest level kept: Information, or Debug to see every event a device handles.</summary>
    public LogLevel Lowest { get; } = lowest;

    private const int Kept = 12;
    private readonly Queue<string> _lines = new();

    private int _warnings;
    private int _errors;

    public int Warnings => Volatile.Read(ref _warnings);

    public int Errors => Volatile.Read(ref _errors);

    public string[] Lines
    {
        get
        {
            lock (_lines)
            {
                return _repeats > 0 ? [.. _lines, $"  (and {_repeats} times more)"] : [.. _lines];
            }
        }
    }

    private string? _last;
    private int _repeats;

    private void KeepRepeats()
    {
        if (_repeats > 0)
        {
            if (_lines.Count == Kept)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue($"  (and {_repeats} times more)");
            _repeats = 0;
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    // Mostly written by the thread that ticks the device; the room client may write from its own.
    private void Add(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref _warnings);
        }
        else if (level >= LogLevel.Error)
        {
            Interlocked.Increment(ref _errors);
        }

        // A line said again and again (a device stuck in a loop) is kept once, with how often it came.
        string line = $"{level}: {message}";
        lock (_lines)
        {
            if (line == _last)
            {
                _repeats++;
                return;
            }

            KeepRepeats();
            _last = line;
            if (_lines.Count == Kept)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue(line);
        }
    }

    private sealed class Logger(RecentLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= log.Lowest;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                log.Add(logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.GetType().Name + ": " + exception.Message));
            }
        }
    }
}
