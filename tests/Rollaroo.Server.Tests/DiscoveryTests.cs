using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Rooms.Discovery;
using Rollaroo.Server.Discovery;

namespace Rollaroo.Server.Tests;

/// <summary>
/// The look for servers on the local network, over real sockets on loopback: a query is answered with the room
/// server's port, a datagram of any other shape gets nothing, and a flood from one address is answered sparingly.
/// Each answer repeats its query's nonce, so the first answer that comes back tells which query was answered.
/// </summary>
public sealed class DiscoveryTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly FakeTimeProvider _time = new();
    private readonly Socket _asker = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private DiscoveryListener _listener = null!;

    public Task InitializeAsync()
    {
        _listener = DiscoveryListener.Open(new IPEndPoint(IPAddress.Loopback, 0), "1.4", 5290, new AnswerBudget(_time, 20, TimeSpan.FromMilliseconds(250)));
        _asker.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _asker.Dispose();
        await _listener.DisposeAsync();
    }

    [Fact]
    public async Task The_finder_gets_the_servers_port_and_version_from_the_address_that_answered()
    {
        var found = new TaskCompletionSource<LanHost>();
        using var stop = new CancellationTokenSource();
        var finding = LanHostFinder.FindAsync([new IPEndPoint(IPAddress.Loopback, _listener.Port)], host => found.TrySetResult(host),
            Timeout.InfiniteTimeSpan, TimeProvider.System, stop.Token);

        var host = await found.Task.WaitAsync(Patience);
        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => finding);
        Assert.Equal(new LanHost(IPAddress.Loopback, 5290, "1.4"), host);
        Assert.Equal(new Uri("http://127.0.0.1:5290/"), host.ServerAddress);
    }

    public static TheoryData<string> NotQueries => new()
    {
        "",
        "ROLLAROO FIND 1",
        "ROLLAROO FIND 1 0123456789abcdeg",
        "ROLLAROO FIND 1 0123456789ABCDEF",
        "ROLLAROO FIND 1 0123456789abcdef ",
        "ROLLAROO FIND 1 0123456789abcdef\n",
        "ROLLAROO FIND 2 0123456789abcdef",
        "rollaroo find 1 0123456789abcdef",
        "ROLLAROO HOST 1 0123456789abcdef 1.4 5290",
        "ROLLAROO FIND 1 0123456789abcdef" + new string('x', 2000),
        "\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0",
    };

    [Theory]
    [MemberData(nameof(NotQueries))]
    public async Task A_datagram_that_is_not_exactly_a_query_gets_no_answer(string datagram)
    {
        await SendAsync(Encoding.Latin1.GetBytes(datagram));
        var nonce = await AskAsync();

        Assert.Equal(nonce, (await NextAnswerAsync()).Nonce);
    }

    [Fact]
    public async Task One_address_asking_again_at_once_is_not_answered_until_its_interval_is_over()
    {
        var first = await AskAsync();
        Assert.Equal(first, (await NextAnswerAsync()).Nonce);

        await AskAsync();
        // Datagrams are taken in the order they come: once another address is answered, the second query was seen.
        using var other = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        other.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        var otherNonce = await AskAsync(other);
        Assert.Equal(otherNonce, (await NextAnswerAsync(other)).Nonce);
        _time.Advance(TimeSpan.FromMilliseconds(300));
        var third = await AskAsync();

        Assert.Equal(third, (await NextAnswerAsync()).Nonce);
    }

    [Fact]
    public void The_budget_for_everybody_runs_out_and_fills_again_over_a_second()
    {
        var budget = new AnswerBudget(_time, 3, TimeSpan.Zero);
        var askers = Enumerable.Range(1, 5).Select(n => new IPAddress([10, 0, 0, (byte)n])).ToList();

        Assert.Equal([true, true, true, false, false], askers.Select(budget.TryTake));
        _time.Advance(TimeSpan.FromSeconds(0.34));
        Assert.Equal([true, false], askers.Take(2).Select(budget.TryTake));
    }

    [Theory]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 1.4 5290", "1.4", 5290)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 2 1", "2", 1)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 1.4 65535", "1.4", 65535)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 1.4 65536", null, 0)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 1.4 05290", null, 0)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 1.4 0", null, 0)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef v1 5290", null, 0)]
    [InlineData("ROLLAROO HOST 1 0123456789abcdef 1.4 5290 secret", null, 0)]
    [InlineData("ROLLAROO HOST 1 0123456789abcde 1.4 5290", null, 0)]
    public void An_answer_is_read_only_in_its_exact_shape(string datagram, string? version, int port)
    {
        var answer = DiscoveryDatagram.ReadAnswer(Encoding.ASCII.GetBytes(datagram));

        Assert.Equal(version is null ? null : new DiscoveryAnswer("0123456789abcdef", version, port), answer);
    }

    private async Task<string> AskAsync(Socket? from = null)
    {
        var nonce = DiscoveryDatagram.NewNonce();
        await SendAsync(DiscoveryDatagram.Query(nonce), from);
        return nonce;
    }

    private Task SendAsync(byte[] datagram, Socket? from = null) =>
        (from ?? _asker).SendToAsync(datagram, SocketFlags.None, new IPEndPoint(IPAddress.Loopback, _listener.Port)).WaitAsync(Patience);

    private async Task<DiscoveryAnswer> NextAnswerAsync(Socket? from = null)
    {
        var buffer = new byte[256];
        var received = await (from ?? _asker).ReceiveAsync(buffer.AsMemory(), SocketFlags.None).AsTask().WaitAsync(Patience);
        return DiscoveryDatagram.ReadAnswer(buffer.AsSpan(0, received)) ?? throw new InvalidDataException("not an answer");
    }
}
