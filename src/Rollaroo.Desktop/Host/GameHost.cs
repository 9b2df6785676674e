using System.Numerics;
using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.Audio;
using Rollaroo.Desktop.Input;
using Rollaroo.Desktop.Online;
using Rollaroo.Desktop.Rendering;
using Rollaroo.Desktop.Rendering.Software;
using Rollaroo.Desktop.Scripting;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Ads;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Discovery;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// The desktop game: one world in one window. Each frame drains the events, steps the script,
/// ticks the world by the real time that passed, draws, and waits for the next frame.
/// </summary>
internal sealed unsafe class GameHost : IScriptHost, IDisposable
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitScriptFailed = 2;
    /// <summary>
    /// Same value as ExitScriptFailed, so only the message on standard error tells the two apart.
    /// </summary>
    public const int ExitBadInput = 2;

    /// <summary>Enough frames for the scene to be built and the art to be on screen.</summary>
    private const int ScreenshotFrame = 10;

    private readonly GameDevice _device;
    private readonly DesktopPlatform _platform;
    private readonly World _world;
    private readonly SdlWindow _window;
    private readonly IPresenter _presenter;
    private readonly EventPump _events = new();
    private readonly FramePacer _pacer;
    private readonly ScriptRunner? _script;
    private readonly string? _screenshotFile;
    private readonly ILogger _log;
    private readonly AudioSetup _audio;
    private readonly WindowCapture _capture;
    /// <summary>
    /// Holds one path only: a second request before the next save replaces the first.
    /// </summary>
    private string? _pendingScreenshot;
    private bool _quit;

    private GameHost(GameDevice device, DesktopPlatform platform, WindowCapture capture, SdlWindow window, AudioSetup audio,
        IReadOnlyList<ScriptCommand>? script, string? screenshotFile)
    {
        _device = device;
        _platform = platform;
        _capture = capture;
        _world = device.World;
        _window = window;
        _audio = audio;
        _log = _world.LoggerFactory.CreateLogger("Rollaroo.Desktop");
        _presenter = window.Renderer is null ? new SoftwarePresenter(window.Handle, _log) : new GpuPresenter(window.Renderer, _log);
        _pacer = new FramePacer(window.HasVsync);
        _script = script is null ? null : new ScriptRunner(script, this);
        _screenshotFile = screenshotFile;
    }

    public World World => _world;

    /// <summary>
    /// Real seconds on SDL's clock, so 1,500,000,000 ns reads as 1.5; the --speed factor does not
    /// scale it.
    /// </summary>
    public double Now => SDL_GetTicksNS() / 1e9;

    public static int Run(HostOptions options)
    {
        if (OptionChecks.Problem(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitBadInput;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            try
            {
                script = ScriptParser.Parse(ScriptFile.ReadLines(scriptFile));
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return ExitScriptFailed;
            }
        }

        using var loggerFactory = LoggerFactory.Create(logging => logging
            .AddSimpleConsole(console => console.SingleLine = true)
            .SetMinimumLevel(LogLevel.Warning));
        try
        {
            var platform = new DesktopPlatform();
            var capture = new WindowCapture();
            var hostLog = loggerFactory.CreateLogger("Rollaroo.Desktop");
            var dataDirectory = options.DataDirectory ?? DataFolder.Default();
            using var slot = InstanceSlot.Take(dataDirectory, hostLog);

            // A server this window starts is a process of its own: it stays when the window closes, for the other windows.
            var rooms = ServerOption.Locator(options.ServerUrl, loggerFactory, dataDirectory);
            using var startedRooms = rooms as IDisposable;
            foreach (var warning in ServerOption.Warnings(options.ServerUrl ?? ""))
            {
                Console.Error.WriteLine(warning);
            }

            var named = ServerOption.Named(rooms);
            foreach (var address in named?.Addresses ?? [])
            {
                OnlineLog.UsingRoomServer(hostLog, address);
            }

            // The player may pick another server on the network panel; --server wins over any such choice.
            var chosen = new ChosenRoomServer(rooms, named);
            var hosting = rooms is EmbeddedServerLocator local
                ? new LanHosting(local, local.Address, local.ServerFolder, NetworkAddresses.OfThisMachine, DiscoveryDatagram.DefaultPort, loggerFactory)
                : null;
            if (rooms is EmbeddedServerLocator started && hosting is not null)
            {
                started.BeforeStart = hosting.RefreshBeforeStart;
            }

            var device = new GameDevice(new DeviceOptions
            {
                Frames = options.Speed == 1
                    ? new RealFrameSource(TimeProvider.System)
                    : new ScaledFrameSource(new RealFrameSource(TimeProvider.System), options.Speed),
                Random = SeededRandom.FromEntropy(),
                LoggerFactory = loggerFactory,
                DataDirectory = dataDirectory,
                Services = services =>
                {
                    services.Set<IAppLifetime>(platform);
                    services.Set<IUrlOpener>(platform);
                    services.Set<IShareTarget>(platform);
                    services.Set<IScreenCapture>(capture);
                    services.Set<IRoomServerLocator>(chosen);
                    services.Set(chosen);
                    services.Set<ILanHostSearch>(new LanHostSearch(NetworkAddresses.OfThisMachine, DiscoveryDatagram.DefaultPort, TimeProvider.System));
                    if (hosting is not null)
                    {
                        services.Set<INetworkHosting>(hosting);
                    }

                    services.Set<DeviceInstance>(slot.Instance);
                    if (!options.NoAds)
                    {
                        services.Set<IAdClient>(new HouseAdClient());
                    }
                },
            });
            var world = device.World;
            var path = RenderPathChoice.FromEnvironment(world.LoggerFactory.CreateLogger("Rollaroo.Desktop"));
            using var window = SdlWindow.Open("Rollaroo", path, options.WindowSize is { } size ? WindowSizing.Parse(size) : null);
            using var audio = AudioSetup.Install(world, world.LoggerFactory.CreateLogger("Rollaroo.Audio"));
            device.Start();
            using var host = new GameHost(device, platform, capture, window, audio, script, options.ScreenshotFile);
            return host.Loop();
        }
        catch (Exception e) when (e is HostException or RendererException)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFailed;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitScriptFailed;
        }
    }

    public void Tap(Vector2 canvasPoint)
    {
        // Through SDL's own queue, so a scripted tap meets the same mapping and routing as a click.
        var window = _window.WindowMapping().ToWindow(canvasPoint);
        // Press and release are queued together. Loop polls before it steps the script, so a tap
        // made in a step reaches the game in the next frame.
        PushButton(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, window);
        PushButton(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, window);
    }

    public void Screenshot(string file) => _pendingScreenshot = file;

    /// <summary>
    /// Goes through the same window mapping as Tap, so the result is in window coordinates, not the
    /// pixels used for drawing.
    /// </summary>
    public (float X, float Y, float Width, float Height) WindowRect(Element element) =>
        ElementPlacement.Of(element.LocalToCanvas, Vector2.Zero, element.Size, _window.WindowMapping()).Bounds();

    public void Quit() => _quit = true;

    /// <summary>
    /// Only the presenter is created here; the window, audio and the rest are disposed by Run.
    /// </summary>
    public void Dispose() => _presenter.Dispose();

    private int Loop()
    {
        HostLog.WindowUp(_log, _presenter.Name, _window.HasVsync, _presenter.FontFamily);
        for (int frame = 1; ; frame++)
        {
            var mapping = _window.WindowMapping();
            _events.Poll(_world, mapping);
            // Taken up live: a resize across square lays the screens out for the other shape in the same frame.
            _world.ChangeCanvas(mapping.Shape);
            if (_events.FullscreenRequested)
            {
                _events.FullscreenRequested = false;
                _window.ToggleFullscreen();
            }

            _script?.Step();
            if (_quit || _events.QuitRequested || _platform.QuitRequested)
            {
                return ExitOk;
            }

            _device.Tick();
            _audio.Pump();

            if (_events.RenderReset || _events.RepaintRequested)
            {
                _events.RenderReset = false;
                _presenter.Invalidate();
            }

            var (width, height) = _window.PixelSize();
            bool changed = _presenter.Draw(_world, CanvasMapping.ForWindow(width, height), width, height);
            string? screenshot = _screenshotFile is not null && frame == ScreenshotFrame ? _screenshotFile : _pendingScreenshot;

            // An unchanged picture is still on screen: presenting it again would only cost a full copy.
            bool present = changed || screenshot is not null || _capture.Pending || _events.RepaintRequested || frame <= 2;
            if (present)
            {
                _events.RepaintRequested = false;
                if (_capture.Pending)
                {
                    _capture.Complete(_presenter.CapturePng, _log);
                }

                if (screenshot is not null)
                {
                    _pendingScreenshot = null;
                    if (SaveScreenshot(screenshot) is { } failure)
                    {
                        Console.Error.WriteLine(failure);
                        return ExitBadInput;
                    }

                    if (screenshot == _screenshotFile && frame == ScreenshotFrame)
                    {
                        return ExitOk;
                    }
                }

                _presenter.Present();
            }

            _pacer.EndFrame(present);
        }
    }

    /// <summary>The path was checked before the run; what can still go wrong (a full disk, a folder removed meanwhile) ends it with a message.</summary>
    private string? SaveScreenshot(string file)
    {
        // Null means the file was written. Exceptions other than these two kinds pass through to
        // Run.
        try
        {
            _presenter.SavePng(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"screenshot {Printable.Quoted(file)} could not be written: {Printable.Of(e.Message)}";
        }
    }

    private void PushButton(SDL_EventType type, Vector2 window)
    {
        var e = new SDL_Event();
        e.button.type = type;
        e.button.timestamp = SDL_GetTicksNS();
        e.button.windowID = SDL_GetWindowID(_window.Handle);
        // Button 1 is SDL's left button.
        e.button.button = 1;
        e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        e.button.clicks = 1;
        e.button.x = window.X;
        e.button.y = window.Y;
        // SDL copies the event into its queue, so passing the address of a local is enough.
        SDL_PushEvent(&e);
    }
}
