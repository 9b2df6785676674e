using System.Text;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The user's record as the game reads and writes it, the picture address, and what an address may show in a log.</summary>
public class RecordTests
{
    [Theory]
    [InlineData("42", 128, 128, null, false, "/42/picture?g&width=128&height=128")]
    [InlineData("42", null, null, null, false, "/42/picture")]
    [InlineData("7", null, 50, "large", true, "/7/picture?g&height=50&type=large&redirect=false")]
    public void The_picture_address_adds_each_given_parameter_after_g(string id, int? width, int? height, string? type, bool onlyUrl, string expected) =>
        Assert.Equal(expected, LoginManager.GetPictureQuery(id, width, height, type, onlyUrl));

    [Fact]
    public void A_record_is_written_with_its_five_members_in_order()
    {
        var record = new UserInformation("Ann \"A\"", "123", "FB", 3, 1);

        Assert.Equal("{\"UserName\":\"Ann \\u0022A\\u0022\",\"AccessToken\":\"123\",\"LoginType\":\"FB\",\"TotalWinningHands\":3,\"TotalLoseHands\":1}",
            record.ToJson());
        Assert.Equal(record, UserInformation.FromJson(record.ToJson()));
    }

    [Theory]
    [InlineData("null", false, "", 0)]
    [InlineData("[1]", false, "", 0)]
    [InlineData("{\"UserName\":", false, "", 0)]
    [InlineData("{\"UserName\":\"Bo\"}", true, "Bo", 0)] // missing members read as empty and 0
    [InlineData("{\"UserName\":\"Bo\",\"TotalWinningHands\":4,\"Extra\":[1,2]}", true, "Bo", 4)] // an extra one is passed over
    [InlineData("{\"UserName\":7,\"TotalWinningHands\":\"4\"}", true, "", 0)] // members of another type read as empty
    public void A_stored_record_is_read_leniently_and_anything_but_an_object_is_none(string text, bool isRecord, string name, int wins)
    {
        var record = UserInformation.FromJson(text);

        Assert.Equal(isRecord, record is not null);
        if (record is not null)
        {
            Assert.Equal((name, wins), (record.UserName, record.TotalWinningHands));
        }
    }

    [Theory]
    [InlineData("/db/users/a.json?auth=secret", "/db/users/a.json?auth=***")]
    [InlineData("/graph/me?g&access_token=s&width=3", "/graph/me?g&access_token=***&width=3")]
    [InlineData("/db/users/a.json", "/db/users/a.json")]
    public void A_logged_address_never_shows_a_token(string address, string logged) => Assert.Equal(logged, WebAddress.Redacted(address));

    [Fact]
    public void A_result_shown_while_the_record_could_not_be_read_counts_on_the_menu_and_is_never_written_over_the_server_s()
    {
        var web = new FakeWeb();
        var log = new TestLog();
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(log: log, services: s => s.Set<IWebClient>(web)));
        var id = menu.World.Settings.DeviceId;
        Assert.False(menu.Score.RecordLoaded);

        menu.Score.CountShownResult(won: true);
        Assert.Equal(("Guest", 1, 0), menu.Score.SeatRecord(1));

        // The server answers again: its record, in which it counted the win itself, replaces the totals shown.
        web.Answer = request => request.Method == HttpMethod.Get && request.Address.EndsWith(id + ".json", StringComparison.Ordinal)
            ? Json(new UserInformation(menu.Stack.UserName, "", "Guest", 5, 2).ToJson())
            : request.Address == "/auth/guest" ? Json("{\"userId\":\"" + id + "\",\"token\":\"t0k\"}") : null;
        menu.Score.ReloadRecord();
        Assert.Equal(("Guest", 5, 2), menu.Score.SeatRecord(1));

        // Read again (the server counted another result): the counts follow the server's, and the game writes none.
        web.Answer = request => request.Method == HttpMethod.Get ? Json(new UserInformation(menu.Stack.UserName, "", "Guest", 5, 3).ToJson()) : null;
        menu.Score.RefreshRecord();
        Assert.Equal(("Guest", 5, 3), menu.Score.SeatRecord(1));
        Assert.DoesNotContain(web.Requests, r => r.Method == HttpMethod.Put);
    }

    [Fact]
    public void Writes_of_one_record_land_in_the_order_they_were_made_even_when_an_answer_is_slow_or_refused()
    {
        var web = new HeldWeb(request => request.Method == HttpMethod.Put || request.Address == "/auth/guest");
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IWebClient>(web)));
        var id = menu.World.Settings.DeviceId;
        UserInformation Totals(int won) => new("n", "", "Guest", won, 0);

        // Made at once, as a record made at login and a result right after it are: one token is asked for, one write goes.
        menu.Score.SaveRecord(Totals(0));
        menu.Score.SaveRecord(Totals(1));
        menu.Score.SaveRecord(Totals(2));
        web.Answer("/auth/guest", Json("{\"userId\":\"" + id + "\",\"token\":\"old\"}"));
        Assert.Equal([0], web.Writes);

        // The first is refused (the server forgot the token): it goes again with a fresh one before the newest waiting.
        web.Answer("?auth=old", new WebAnswer(401, []));
        web.Answer("/auth/guest", Json("{\"userId\":\"" + id + "\",\"token\":\"new\"}"));
        Assert.Equal([0, 0], web.Writes);
        web.Answer("?auth=new", Json(Totals(0).ToJson()));

        // The one made in between is passed over: the newest holds the whole record.
        Assert.Equal([0, 0, 2], web.Writes);
        web.Answer("?auth=new", Json(Totals(2).ToJson()));
        menu.Score.SaveRecord(Totals(3));
        Assert.Equal([0, 0, 2, 3], web.Writes);
        Assert.Single(web.Held); // the newest on its way, nothing else
    }

    [Fact]
    public void Record_writes_leave_one_at_a_time_so_an_older_one_never_lands_over_a_newer_one()
    {
        var web = new FakeWeb();
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IWebClient>(web)));
        var id = menu.World.Settings.DeviceId;
        var held = new List<Action<WebAnswer>>();
        web.Answer = request => request.Address == "/auth/guest" ? Json("{\"userId\":\"" + id + "\",\"token\":\"t0k\"}") : null;
        web.Hold = request => request.Method == HttpMethod.Put;
        web.Held += held.Add;

        menu.Score.SaveRecord(new UserInformation("n", id, "Guest", 3, 1));
        menu.Score.SaveRecord(new UserInformation("n", id, "Guest", 5, 2));

        Assert.Single(web.Requests, r => r.Method == HttpMethod.Put);
        held[0](new WebAnswer(200, []));
        var writes = web.Requests.Where(r => r.Method == HttpMethod.Put).Select(r => UserInformation.FromJson(r.Json!)!.TotalWinningHands);
        Assert.Equal([3, 5], writes);
    }

    private static WebAnswer Json(string text) => new(200, Encoding.UTF8.GetBytes(text));

    /// <summary>A web client that keeps the answers of the requests <c>hold</c> picks until the test gives them; the rest find no server.</summary>
    private sealed class HeldWeb(Func<WebRequest, bool> hold) : IWebClient
    {
        public List<(WebRequest Request, Action<WebAnswer> Done)> Held { get; } = [];

        /// <summary>The wins of every record written, in the order the writes were sent.</summary>
        public List<int> Writes { get; } = [];

        public void Send(WebRequest request, Action<WebAnswer> done)
        {
            if (request.Method == HttpMethod.Put)
            {
                Writes.Add(UserInformation.FromJson(request.Json!)!.TotalWinningHands);
            }

            if (hold(request))
            {
                Held.Add((request, done));
            }
            else
            {
                done(new WebAnswer(0, [], "unreachable"));
            }
        }

        /// <summary>Answers the one held request whose address holds <paramref name="part"/>.</summary>
        public void Answer(string part, WebAnswer answer)
        {
            var held = Assert.Single(Held, h => h.Request.Address.Contains(part, StringComparison.Ordinal));
            Held.Remove(held);
            held.Done(answer);
        }
    }

    /// <summary>
    /// A web client that answers at once, as <see cref="Answer"/> says (null is no answer at all), except the requests
    /// <see cref="Hold"/> picks: their answer is handed to <see cref="Held"/> for the test to give when it likes.
    /// </summary>
    private sealed class FakeWeb : IWebClient
    {
        public List<WebRequest> Requests { get; } = [];

        public Func<WebRequest, WebAnswer?> Answer { get; set; } = _ => null;

        public Func<WebRequest, bool> Hold { get; set; } = _ => false;

        public event Action<Action<WebAnswer>>? Held;

        public void Send(WebRequest request, Action<WebAnswer> done)
        {
            Requests.Add(request);
            if (Hold(request))
            {
                Held?.Invoke(done);
                return;
            }

            done(Answer(request) ?? new WebAnswer(0, [], "unreachable"));
        }
    }
}
