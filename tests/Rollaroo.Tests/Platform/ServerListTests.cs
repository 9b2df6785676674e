using Rollaroo.Game.Platform;

namespace Rollaroo.Tests.Platform;

/// <summary>
/// A list of room servers as the player gives it, and the order its servers are tried in: the first that answers,
/// and after a lost connection the next one on, round the list.
/// </summary>
public sealed class ServerListTests
{
    [Theory]
    [InlineData("http://10.0.0.2:5290", "http://10.0.0.2:5290/", "")]
    [InlineData(" http://a:1 ,  https://b:2/rooms ", "http://a:1/ https://b:2/rooms/", "")]
    [InlineData("http://a:1,,http://a:1/, ", "http://a:1/", "")]
    [InlineData("http://a:1, 10.0.0.2:5290, ftp://c, http://b:2", "http://a:1/ http://b:2/", "10.0.0.2:5290|ftp://c")]
    [InlineData("http://user@a:1,http://a:1?x=1", "", "http://user@a:1|http://a:1?x=1")]
    [InlineData("junk", "", "junk")]
    [InlineData("", "", "")]
    public void A_list_is_its_addresses_in_order_once_each_and_the_entries_that_are_none(string text, string addresses, string rejected)
    {
        var parsed = ServerAddress.ParseList(text);

        Assert.Equal(addresses, string.Join(" ", parsed.Addresses));
        Assert.Equal(rejected, string.Join("|", parsed.Rejected));
    }

    [Theory]
    [InlineData("ABC", "A B C A B")]
    [InlineData("AC", "A C A C")]
    [InlineData("BC", "B C B C")]
    [InlineData("A", "A A A")]
    public void Each_lost_connection_moves_on_to_the_next_server_that_answers_and_round_the_list(string answering, string found)
    {
        var servers = new FakeServers(answering);
        var list = new ServerList(FakeServers.Addresses, servers.AnswersAsync);
        var seen = new List<string>();
        for (int look = 0; look < found.Split(' ').Length; look++)
        {
            var address = Locate(list);
            seen.Add(FakeServers.Name(address));
            list.Lost(address);
        }

        Assert.Equal(found, string.Join(" ", seen));
    }

    [Fact]
    public void Word_of_a_server_no_longer_in_use_moves_nothing_and_a_list_where_none_answers_names_them_all()
    {
        var servers = new FakeServers("ABC");
        var list = new ServerList(FakeServers.Addresses, servers.AnswersAsync);
        var a = Locate(list);
        list.Lost(a);
        var b = Locate(list);
        int changes = list.Changes;

        // The web client's late failure on the first server, after the rooms connection moved on.
        list.Lost(a);
        Assert.Equal((b, changes), (Locate(list), list.Changes));

        servers.Answering = "";
        list.Lost(b);
        var none = Assert.Throws<AggregateException>(() => list.LocateAsync(CancellationToken.None).Wait()).InnerException;
        Assert.Equal("No room server answers at http://a:1/, http://b:1/, http://c:1/", Assert.IsType<HttpRequestException>(none).Message);

        // Still from the one after the lost server, once servers answer again.
        servers.Answering = "ABC";
        Assert.Equal("C", FakeServers.Name(Locate(list)));
    }

    [Fact]
    public void A_list_of_one_is_that_server_asked_nothing_first()
    {
        var servers = new FakeServers("");
        var list = new ServerList([FakeServers.Addresses[1]], servers.AnswersAsync);

        Assert.Equal(FakeServers.Addresses[1], Locate(list));
        Assert.Equal(0, servers.Asked);
    }

    private static Uri Locate(ServerList list) => list.LocateAsync(CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Servers A, B and C, of which those named answer.</summary>
    private sealed class FakeServers(string answering)
    {
        public static readonly IReadOnlyList<Uri> Addresses = [new("http://a:1/"), new("http://b:1/"), new("http://c:1/")];

        public string Answering { get; set; } = answering;

        public int Asked { get; private set; }

        public static string Name(Uri address) => address.Host.ToUpperInvariant();

        public Task<bool> AnswersAsync(Uri address, CancellationToken cancellationToken)
        {
            Asked++;
            return Task.FromResult(Answering.Contains(Name(address), StringComparison.Ordinal));
        }
    }
}
