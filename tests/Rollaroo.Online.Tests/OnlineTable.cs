using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Online;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;
using Rollaroo.Server;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Rooms;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>
/// The room server on a free loopback port and game devices connected to it, each on the main menu.
/// Time is stepped: a round steps every device a frame and moves the server's room and token clock on by
/// as much, and a round only begins once no device has a request or call on its way, so how fast the
/// network answers never decides how much of anyone's time passes. Waits are bounded in the table's own
/// time; real time only bounds how long one answer may take, to fail a stuck test.
/// </summary>
internal sealed class OnlineTable : IAsyncDisposable
{
    /// <summary>How much of the table's time a wait may take unless it says otherwise.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>How long, in real time, a device may wait for one answer before the test is taken to be stuck.</summary>
    public static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(15);

    private static readonly TimeSpan Round = TimeSpan.FromSeconds(TestDevices.Frame);

    /// <summary>The seed of every room of the table's server: known to the test, so its devices can roll queued values.</summary>
    public static readonly byte[] DiceSeed = System.Security.Cryptography.SHA256.HashData("the table's dice"u8);

    // The server's clock of rooms (times to live, server time) and of tokens.
    private readonly FakeTimeProvider _serverTime = new(TestDevices.Epoch);
    private WebApplication? _server;
    private readonly string _data = Directory.CreateTempSubdirectory("rollaroo-online-").FullName;
    private readonly HttpClient _http = new();

    private OnlineTable(Uri address)
    {
        Address = address;
    }

    public Uri Address { get; private set; }

    /// <summary>Where the server keeps its records for this table; gone with it.</summary>
    public string ServerData => Path.Combine(_data, "server");

    public List<MenuDevice> Devices { get; } = [];

    public List<TestLog> Logs { get; } = [];

    // Players at the table that are not game devices: each waited for and stepped in every round as a device is.
    private readonly List<(Func<TimeSpan, bool> WaitUntilQuiet, Action<TimeSpan> Step)> _others = [];

    /// <summary>Seats a player that is no game device: every round waits until it is quiet and then steps it a round's time.</summary>
    public void AddPlayer(Func<TimeSpan, bool> waitUntilQuiet, Action<TimeSpan> step) => _others.Add((waitUntilQuiet, step));

    /// <summary>
    /// Waits until a player that counts what it heard has heard every notification the server has handed its connection,
    /// so that a step never passes over something still on its way to it; whether it has within the time.
    /// </summary>
    public bool WaitUntilHeard(Func<string?> connectionId, Func<long> heard, TimeSpan timeout) => SpinWait.SpinUntil(() =>
        connectionId() is not { } id || _server?.Services.GetRequiredService<Rollaroo.Server.Rooms.NoticeCounts>().PostedTo(id) is not { } posted
        || heard() >= posted, timeout);

    public MenuDevice this[int index] => Devices[index];

    /// <param name="serverSettings">More settings for the server, such as "--RemoteConfig:Version=1.5".</param>
    public static async Task<OnlineTable> StartAsync(int devices, int firstSeed = 1, params string[] serverSettings)
    {
        var table = new OnlineTable(new Uri("http://127.0.0.1:0/"));
        await table.StartServerAsync(serverSettings);
        for (int i = 0; i < devices; i++)
        {
            table.Add(firstSeed + i);
        }

        table.Pump(() => table.Devices.All(d => Multiplayer(d).IsConnected), "every device connects");
        return table;
    }

    /// <summary>As <see cref="StartAsync"/>, each device finding the server through a locator the test can cut it off with.</summary>
    public static async Task<(OnlineTable Table, List<CuttableRoomServer> Locators)> StartCuttableAsync(int devices, int firstSeed)
    {
        var table = await StartAsync(0);
        var locators = new List<CuttableRoomServer>();
        for (int i = 0; i < devices; i++)
        {
            locators.Add(new CuttableRoomServer(table.Address));
            table.Add(firstSeed + i, locator: locators[i]);
        }

        table.Pump(() => table.Devices.All(d => Multiplayer(d).IsConnected), "every device connects");
        return (table, locators);
    }

    /// <summary>Cuts a device off the server: its connection drops, and no attempt of it gets through until the locator is restored.</summary>
    public static void CutOff(MenuDevice device, CuttableRoomServer locator)
    {
        locator.Cut();
        Multiplayer(device).Service!.Disconnect();
    }

    /// <summary>Starts the server (again, on the same records) at the table's address, or a free port the first time.</summary>
    public async Task StartServerAsync(params string[] serverSettings)
    {
        // The devices' clocks run many times faster than a person plays, and every device of every table signs in from
        // this one address: the server's call and HTTP limits are raised to match.
        var server = await RoomServer.StartAsync(() => RoomServer.Build(["--urls", $"http://127.0.0.1:{Address.Port}", "--Logging:LogLevel:Default=Warning",
            "--Rooms:CallsPerSecond=100000", "--Rooms:CallBurst=100000", "--Rooms:ConnectionBurst=1000", "--Records:DataDirectory=" + ServerData,
            "--RateLimits:Logins:Permits=100000", "--RateLimits:Registrations:Permits=100000", "--RateLimits:NameAttempts:Permits=100000",
            "--RateLimits:GuestSignIns:Permits=100000", "--RateLimits:RecordWrites:Permits=100000",
            "--Auth:PasswordIterations=1000", .. serverSettings], services =>
            {
                services.AddSingleton(new RoomClock(_serverTime));
                services.AddSingleton(new AuthClock(_serverTime));
                services.AddSingleton(new DiceSeeds(() => (byte[])DiceSeed.Clone()));
            }));
        _server = server;
        Address = new Uri(server.Urls.Single());
    }

    /// <summary>A table whose server is not there: its devices never connect.</summary>
    public static OnlineTable WithoutServer(int port)
    {
        var table = new OnlineTable(new Uri($"http://127.0.0.1:{port}/"));
        table.Add();
        return table;
    }

    /// <summary>A table of devices, none added yet, whose server is whatever answers at <paramref name="address"/>.</summary>
    public static OnlineTable Against(Uri address) => new(address);

    public static MultiplayerManager Multiplayer(MenuDevice device) => device.World.Instances.Get<MultiplayerManager>()!;

    public static StartOnlineGame? Driver(MenuDevice device) => device.Main.GamePlayBoard?.GetComponent<StartOnlineGame>();

    /// <param name="dataDirectory">The device's own folder, for a device that comes back later as the same one.</param>
    /// <param name="instance">Which window of its machine the device is; by default the next number.</param>
    /// <param name="locator">How the device finds its server; by default the table's address.</param>
    /// <param name="delivery">Holds back what the room server sends this device when the test says so.</param>
    public MenuDevice Add(int? seed = null, string? dataDirectory = null, bool logIn = true, int? instance = null,
        IRoomServerLocator? locator = null, HeldDelivery? delivery = null)
    {
        int number = instance ?? Devices.Count + 1;
        var log = new TestLog();
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(TestDevices.Epoch);
        var device = TestDevices.Create(seed: seed ?? number, dataDirectory: dataDirectory, log: log, time: time, services: services =>
        {
            services.Set<IRoomServerLocator>(locator ?? new FixedRoomServer(Address));
            services.Set(new DeviceInstance(number));
        });
        device.World.Services.Set<IRollNonces>(new QueuedRollNonces(DiceSeed, device.Dice, device.World.Random));
        if (delivery is not null)
        {
            // The device's own room service, but with what the server sends it going through the delivery.
            var world = device.World;
            world.Services.Set<IRoomService>(new Rollaroo.Game.Platform.Rooms.HubRoomService(delivery.Post, locator ?? new FixedRoomServer(Address),
                new Rollaroo.Game.Platform.Rooms.DeviceRoomSignIn(world.Settings.DeviceId, DeviceSecret.Of(world.Settings)), time,
                log.CreateLogger("Rollaroo.Online"), world.Services.Get<NetworkActivity>()));
            delivery.DeliverTo(world.Post);
        }

        var menu = MenuDevice.Launch(seed ?? number, device);
        Devices.Add(menu);
        Logs.Add(log);
        if (logIn)
        {
            LogIn(menu);
        }

        return menu;
    }

    /// <summary>Takes a device off the table, as if its window had closed.</summary>
    public async Task RemoveAsync(MenuDevice device)
    {
        int index = Devices.IndexOf(device);
        Devices.RemoveAt(index);
        Logs.RemoveAt(index);
        await device.Device.DisposeAsync();
    }

    /// <summary>Past the login screen as a guest, once it lets the device in (offline when the server is not there), onto the menu.</summary>
    public void LogIn(MenuDevice menu)
    {
        Pump(() => menu.ButtonLabelled("Play as Guest") is not null || menu.ButtonLabelled("Play Offline") is not null, "the login screen is ready");
        if (menu.ButtonLabelled("Play Offline") is not null)
        {
            menu.Tap("Play Offline", settle: 0.05);
        }

        menu.Tap("Play as Guest", settle: 0.05);
        Pump(() => menu.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true }, "the device is on the menu");
    }

    /// <summary>Says what each device was doing, for a test that timed out.</summary>
    public Func<MenuDevice, string>? Describe { get; set; }

    public void Pump(Func<bool> until, string what, TimeSpan? patience = null) => Pump(Devices, until, what, patience);

    /// <summary>
    /// Steps the table a round at a time until the condition holds: each round waits until no device has a request
    /// or call on its way, then steps these devices a frame each (the others stand still) and the server's clock as
    /// much. Fails saying what did not happen when it has not within <paramref name="patience"/> of the table's time
    /// (<see cref="Patience"/> by default).
    /// </summary>
    public void Pump(IReadOnlyList<MenuDevice> devices, Func<bool> until, string what, TimeSpan? patience = null)
    {
        int rounds = (int)Math.Ceiling((patience ?? Patience) / Round);
        for (int round = 0; !until(); round++)
        {
            if (round >= rounds)
            {
                Fail($"{what}: not within {(patience ?? Patience).TotalSeconds:F0} s of the table's time");
            }

            foreach (var device in Devices)
            {
                if (!Network(device).WaitUntilQuiet(AnswerPatience))
                {
                    Fail($"{what}: device {Devices.IndexOf(device) + 1} had no answer within {AnswerPatience.TotalSeconds:F0} s");
                }
            }

            if (_others.Any(other => !other.WaitUntilQuiet(AnswerPatience)))
            {
                Fail($"{what}: a player had no answer within {AnswerPatience.TotalSeconds:F0} s");
            }

            foreach (var device in devices)
            {
                device.Frames(1);
            }

            _others.ForEach(other => other.Step(Round));

            _serverTime.Advance(Round);
        }
    }

    /// <summary>Steps the table for a stretch of its own time, every answer on its way waited for as <see cref="Pump"/> does.</summary>
    public void PumpFor(TimeSpan time)
    {
        int rounds = (int)Math.Ceiling(time / Round - 1e-9);
        int stepped = 0;
        Pump(() => stepped++ >= rounds, $"{time.TotalMilliseconds} ms of the table's time pass", time + Round);
    }

    private static NetworkActivity Network(MenuDevice device) => device.World.Services.Get<NetworkActivity>()!;

    private void Fail(string message) => Assert.Fail("timed out waiting until " + message + "; the devices' last log lines:\n" + string.Join("\n",
        Logs.SelectMany((log, i) => log.Entries.TakeLast(14).Select(e => $"  device {i + 1}: {e.Message}")))
        + (Describe is null ? "" : "\n" + string.Join("\n", Devices.Select(d => "  " + Describe(d)))));

    /// <summary>Every device through "Play Online" into one random room of this size, and on to turn 1.</summary>
    public void MeetAtTurnOne(int seats)
    {
        foreach (var device in Devices)
        {
            Tap(device, "Play Online");
            Tap(device, $"{seats} Players");
        }

        Pump(() => Devices.All(AtTurnOne), "every device is at turn 1");
    }

    /// <summary>Taps a labelled button on one device, then lets every device run its answer in.</summary>
    public void Tap(MenuDevice device, string label) => device.Tap(label, settle: 0.05);

    /// <summary>How often a device has shown a toast with this text.</summary>
    public int Toasts(MenuDevice device, string text) =>
        Logs[Devices.IndexOf(device)].Entries.Count(e => e.Message == "Toast: " + text);

    public bool AtTurnOne(MenuDevice device) =>
        Multiplayer(device).IsGameRunning && device.StackNames.SequenceEqual(["Gameplay"])
        && Multiplayer(device).Service!.Room?.IntProperty(RoomKeys.TurnKey) == 1;

    public async Task StopServerAsync()
    {
        if (_server is not null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
            _server = null;
        }
    }

    /// <summary>The record the server keeps under this id, or null.</summary>
    public UserInformation? Record(string id)
    {
        var text = _http.GetStringAsync(new Uri(Address, "db/users/" + id + ".json")).GetAwaiter().GetResult();
        return UserInformation.FromJson(text);
    }

    /// <summary>Makes an account on the server, as the sign-in panel does; answers its id and token.</summary>
    public async Task<(string UserId, string Token)> RegisterAsync(string name, string password)
    {
        using var answer = await _http.PostAsJsonAsync(new Uri(Address, "auth/register"), new { name, password });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("userId").GetString()!, json.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>Revokes every token of the user, as a logout elsewhere does.</summary>
    public async Task LogoutAsync(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Address, "auth/logout"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }

    /// <summary>What the server answers to the token's profile read: OK while it takes the token, Unauthorized once it refuses it.</summary>
    public async Task<HttpStatusCode> ProfileStatusAsync(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Address, "graph/me"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await _http.SendAsync(request);
        return answer.StatusCode;
    }

    /// <summary>A guest token for a device id that no device of the table uses.</summary>
    public async Task<string> GuestTokenAsync(string deviceId)
    {
        using var answer = await _http.PostAsJsonAsync(new Uri(Address, "auth/guest"), new { deviceId, secret = "a-secret-of-enough-length" });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>Stores a whole record, counts and all, as the server itself does when it counts results (no client may).</summary>
    public Task SeedRecordAsync(string id, UserInformation record) =>
        _server!.Services.GetRequiredService<Rollaroo.Server.Records.IRecordStore>().PutAsync(id, record.ToRecord(), CancellationToken.None);

    /// <summary>Writes a record as its owner would; answers the status.</summary>
    public async Task<HttpStatusCode> PutRecordAsync(string id, UserInformation record, string token)
    {
        using var answer = await _http.PutAsync(new Uri(Address, $"db/users/{id}.json?auth={Uri.EscapeDataString(token)}"),
            new StringContent(record.ToJson(), System.Text.Encoding.UTF8, "application/json"));
        return answer.StatusCode;
    }

    /// <summary>Steps every device until the server keeps this record under the id.</summary>
    public void PumpUntilRecord(string id, Func<UserInformation, bool> matches, string what) =>
        Pump(() => Record(id) is { } record && matches(record), what);

    public async ValueTask DisposeAsync()
    {
        foreach (var device in Devices)
        {
            await device.Device.DisposeAsync();
        }

        await StopServerAsync();
        _http.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held by the store: the temporary folder is cleaned up by the system later.
        }
    }
}
