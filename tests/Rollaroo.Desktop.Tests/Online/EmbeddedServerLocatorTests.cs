using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Rollaroo.Desktop.Online;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Desktop.Online;

/// <summary>
/// Windows on one machine share one room server, a process of its own: the first to look starts it, the others find
/// it, it stays when its window goes, and the next look after it crashed starts another.
/// </summary>
public sealed class EmbeddedServerLocatorTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Uri _address = FreeLoopbackAddress();
    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-locator-").FullName;

    [Fact]
    public async Task The_started_server_outlives_the_window_that_started_it_and_the_next_look_after_a_crash_starts_another()
    {
        var data = Path.Combine(_folder, "data");
        var firstLog = new TestLog();
        var secondLog = new TestLog();
        var first = new EmbeddedServerLocator(_address, data, firstLog);
        using var second = new EmbeddedServerLocator(_address, data, secondLog);
        using var http = new HttpClient();
        await using var player = new RoomClient(_address, async () => await GuestSignIn.TokenAsync(http, _address, "ann", "ann's own secret, kept"));
        var dropped = new TaskCompletionSource();
        player.Disconnected += _ => dropped.TrySetResult();

        Assert.Equal(_address, await first.LocateAsync(default).WaitAsync(Patience));
        Assert.Equal(_address, await second.LocateAsync(default).WaitAsync(Patience));
        var server = Assert.IsType<int>(first.StartedProcessId);
        Assert.Null(second.StartedProcessId);
        Assert.Equal([server], StartedServers.Of(data));
        await player.ConnectAsync("0.5", "ann-1", "Ann").WaitAsync(Patience);

        // The window that started it goes: the server, and whoever plays on it, go on.
        first.Dispose();
        Assert.Equal(1, await player.GetPlayersOnlineAsync().WaitAsync(Patience));
        Assert.True(await AnswersAsync(_address));

        // It crashes: the next look starts another, on the same records.
        StartedServers.Kill(server);
        await dropped.Task.WaitAsync(Patience);
        Assert.Equal(_address, await second.LocateAsync(default).WaitAsync(Patience));
        var again = Assert.IsType<int>(second.StartedProcessId);
        Assert.NotEqual(server, again);
        Assert.True(await AnswersAsync(_address));
        Assert.True(File.Exists(Path.Combine(data, "server", "records.db")));
        Assert.Contains("Rooms hub listening on " + _address.GetLeftPart(UriPartial.Authority), File.ReadAllText(Path.Combine(data, "server", "server.log")));
        Assert.Contains("Rooms hub listening on", File.ReadAllText(Path.Combine(data, "server", "server.previous.log")));
        Assert.Equal(["StartedRoomServer"], OnlineEvents(firstLog));
        Assert.Equal(["UsingRoomServer", "StartedRoomServer"], OnlineEvents(secondLog));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Windows_looking_at_the_same_moment_start_one_server(bool oneDataFolder)
    {
        var folders = Enumerable.Range(1, 4).Select(n => Path.Combine(_folder, oneDataFolder ? "data" : "data-" + n)).ToList();
        var windows = folders.Select(folder => new EmbeddedServerLocator(_address, folder, new TestLog())).ToList();
        try
        {
            var found = await Task.WhenAll(windows.Select(w => Task.Run(() => w.LocateAsync(default)))).WaitAsync(Patience);

            Assert.All(found, address => Assert.Equal(_address, address));
            var starter = Assert.Single(windows, w => w.StartedProcessId is not null);
            Assert.Equal([starter.StartedProcessId!.Value], folders.Distinct().SelectMany(StartedServers.Of));
            Assert.True(await AnswersAsync(_address));
        }
        finally
        {
            windows.ForEach(w => w.Dispose());
        }
    }

    [Fact]
    public async Task A_port_held_by_another_program_ends_in_a_clear_failure()
    {
        using var squatter = new TcpListener(IPAddress.Loopback, _address.Port);
        squatter.Start();
        var log = new TestLog();
        var data = Path.Combine(_folder, "data");
        using var locator = new EmbeddedServerLocator(_address, data, log, probeTimeout: TimeSpan.FromMilliseconds(200));

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => locator.LocateAsync(default).WaitAsync(Patience));

        Assert.Contains(_address.ToString(), failure.Message);
        Assert.Contains("ended at its start", failure.Message);
        Assert.Null(locator.StartedProcessId);
        Assert.Empty(StartedServers.Of(data));
        Assert.Equal(["NoRoomServer"], OnlineEvents(log));
    }

    [Theory]
    [InlineData("http://example.org:5290", "http://example.org:5290/")]
    [InlineData("https://example.org/ludo", "https://example.org/ludo/")]
    [InlineData("HTTP://127.0.0.1:6000/", "http://127.0.0.1:6000/")]
    [InlineData("ftp://example.org", null)]
    [InlineData("example.org:5290", null)]
    [InlineData("/rooms", null)]
    [InlineData("http://ann:secret@example.org", null)]
    [InlineData("http://example.org/?room=1", null)]
    [InlineData("", null)]
    public void A_server_address_is_an_absolute_http_or_https_address(string option, string? address) =>
        Assert.Equal(address, ServerOption.Parse(option)?.ToString());

    [Theory]
    [InlineData(null, "http://127.0.0.1:5290/")]
    [InlineData("", "http://127.0.0.1:5290/")]
    [InlineData("http://127.0.0.1:6001", "http://127.0.0.1:6001/")]
    [InlineData("http://example.org:6001", "http://127.0.0.1:5290/")]
    [InlineData("https://127.0.0.1:6001", "http://127.0.0.1:5290/")]
    [InlineData("http://127.0.0.1:6001/rooms", "http://127.0.0.1:5290/")]
    [InlineData("6001", "http://127.0.0.1:5290/")]
    public void The_local_server_moves_only_to_another_plain_loopback_address(string? variable, string address) =>
        Assert.Equal(new Uri(address), ServerOption.LocalAddress(variable));

    [Theory]
    [InlineData("http://a:1", "http://a:1/", "")]
    [InlineData("http://a:1, http://b:2,http://c:3", "http://a:1/ http://b:2/ http://c:3/", "")]
    [InlineData("http://a:1, b:2, http://c:3, ", "http://a:1/ http://c:3/",
        "--server 'b:2' is not a server address such as http://192.168.1.5:5290; the others are used")]
    [InlineData("junk, b:2", "", "")]
    public void A_server_list_is_used_in_its_order_past_the_entries_that_are_no_address(string option, string used, string warnings)
    {
        Assert.Equal(used.Length == 0, ServerOption.Problem(option) is not null);
        Assert.Equal(warnings, string.Join("\n", ServerOption.Warnings(option)));
        if (used.Length > 0)
        {
            Assert.Equal(used, string.Join(" ", ServerOption.Named(ServerOption.Locator(option, new TestLog(), _folder))!.Addresses));
        }
    }

    [Fact]
    public void A_named_server_is_used_as_it_is_and_never_started()
    {
        var locator = ServerOption.Locator("http://127.0.0.1:5290", new TestLog(), _folder);

        Assert.Equal(new Uri("http://127.0.0.1:5290/"), Assert.IsType<FixedRoomServer>(locator).Address);
        using var embedded = Assert.IsType<EmbeddedServerLocator>(ServerOption.Locator(null, new TestLog(), _folder));
    }

    [Theory]
    [InlineData("<folder>/sdk/dotnet", true, true, "<folder>/sdk/dotnet <dll>")]
    [InlineData("<folder>/Rollaroo", true, true, "<folder>/Rollaroo.Server")]
    [InlineData("<folder>/Rollaroo", true, false, "dotnet <dll>")]
    [InlineData("<folder>/Rollaroo", false, true, null)]
    public void The_server_is_run_by_the_games_own_dotnet_host_or_else_by_its_launcher(string game, bool assembly, bool launcher, string? command)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "game")).FullName;
        var dll = Path.Combine(folder, "Rollaroo.Server.dll");
        if (assembly)
        {
            File.WriteAllText(dll, "");
        }

        if (launcher)
        {
            File.WriteAllText(Path.Combine(folder, "Rollaroo.Server"), "");
        }

        var program = ServerProgram.In(folder, game.Replace("<folder>", folder));

        Assert.Equal(command?.Replace("<folder>", folder).Replace("<dll>", dll),
            program is null ? null : string.Join(' ', [program.FileName, .. program.Arguments]));
    }

    public void Dispose()
    {
        foreach (var data in Directory.EnumerateDirectories(_folder))
        {
            StartedServers.KillAll(data);
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static IEnumerable<string?> OnlineEvents(TestLog log) =>
        log.Entries.Where(e => e.Category == "Rollaroo.Desktop.Online").Select(e => e.EventId.Name);

    private static async Task<bool> AnswersAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address };
        try
        {
            var health = await http.GetFromJsonAsync<Dictionary<string, object>>("health").WaitAsync(Patience);
            return health?["status"].ToString() == "ok";
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    private static Uri FreeLoopbackAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
    }
}
