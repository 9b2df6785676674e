using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Rollaroo.Desktop.Online;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Desktop.Online;

/// <summary>Windows on one machine share one room server: the first hosts it, the others find it, and one of them takes over when the host closes.</summary>
public sealed class EmbeddedServerLocatorTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Uri _address = FreeLoopbackAddress();

    [Fact]
    public async Task The_first_window_hosts_the_next_uses_it_and_takes_over_when_the_host_closes()
    {
        var firstLog = new TestLog();
        var secondLog = new TestLog();
        var first = new EmbeddedServerLocator(_address, firstLog);
        using var second = new EmbeddedServerLocator(_address, secondLog);
        using var http = new HttpClient();
        await using var player = new RoomClient(_address, async () => await GuestSignIn.TokenAsync(http, _address, "ann", "ann's own secret, kept"));
        var dropped = new TaskCompletionSource();
        player.Disconnected += _ => dropped.TrySetResult();
        try
        {
            Assert.Equal(_address, await first.LocateAsync(default).WaitAsync(Patience));
            Assert.Equal(_address, await second.LocateAsync(default).WaitAsync(Patience));
            Assert.True(first.IsHosting);
            Assert.False(second.IsHosting);

            // The hosted server is the real room service, and its end is felt by whoever plays on it.
            await player.ConnectAsync("0.5", "ann-1", "Ann").WaitAsync(Patience);
        }
        finally
        {
            first.Dispose();
        }

        await dropped.Task.WaitAsync(Patience);
        Assert.False(await AnswersAsync(_address));
        Assert.Equal(_address, await second.LocateAsync(default).WaitAsync(Patience));
        Assert.True(second.IsHosting);
        Assert.True(await AnswersAsync(_address));
        Assert.Equal(["HostingRoomServer"], OnlineEvents(firstLog));
        Assert.Equal(["UsingRoomServer", "HostingRoomServer"], OnlineEvents(secondLog));
    }

    [Fact]
    public async Task Windows_looking_at_the_same_moment_share_one_hosted_server()
    {
        var log = new TestLog();
        var windows = Enumerable.Range(0, 4).Select(_ => new EmbeddedServerLocator(_address, log)).ToList();
        try
        {
            var found = await Task.WhenAll(windows.Select(w => w.LocateAsync(default))).WaitAsync(Patience);

            Assert.All(found, address => Assert.Equal(_address, address));
            Assert.Single(windows, w => w.IsHosting);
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
        using var locator = new EmbeddedServerLocator(_address, log, probeTimeout: TimeSpan.FromMilliseconds(200));

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => locator.LocateAsync(default).WaitAsync(Patience));

        Assert.Contains(_address.ToString(), failure.Message);
        Assert.False(locator.IsHosting);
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

    [Fact]
    public void A_named_server_is_used_as_it_is_and_never_hosted()
    {
        var locator = ServerOption.Locator("http://127.0.0.1:5290", new TestLog());

        Assert.Equal(new Uri("http://127.0.0.1:5290/"), Assert.IsType<FixedRoomServer>(locator).Address);
        Assert.IsType<EmbeddedServerLocator>(ServerOption.Locator(null, new TestLog()));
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
