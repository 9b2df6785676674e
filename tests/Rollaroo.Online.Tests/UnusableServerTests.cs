using Microsoft.AspNetCore.SignalR;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Online;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Contract;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>
/// Servers whose answers the game cannot use. Whatever comes back, the player is told and has a way on within
/// 10 s: the login screen offers to retry or to play offline (the back key plays offline), a join goes back to
/// the menu with a word. Errors the devices log fail these tests.
/// </summary>
public sealed class UnusableServerTests
{
    /// <summary>
    /// Handed to the two pumps that wait for the player's way on, so a screen that recovers later
    /// than this still fails.
    /// </summary>
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A property, not a field: static fields are initialised in textual order, so a field here
    /// would read LoginServer while it is still null.
    /// </summary>
    public static TheoryData<string> LoginServers => new(LoginServer.Keys);

    /// <summary>
    /// Functions rather than values, so a server starts when its case runs and each run has its
    /// own. Server is null where nothing was started, Locator where the case brings none.
    /// </summary>
    private static readonly Dictionary<string, Func<Task<(Uri Address, IAsyncDisposable? Server, IRoomServerLocator? Locator)>>> LoginServer = new()
    {
        ["a negotiation that is not JSON"] = () => Negotiating("<html>hello</html>"),
        ["a negotiation of an empty object"] = () => Negotiating("{}"),
        ["a negotiation with no transport"] = () => Negotiating("""{"negotiateVersion":1,"connectionId":"c","connectionToken":"t","availableTransports":[]}"""),
        ["a negotiation that redirects to itself"] = () => Negotiating("""{"url":"http://127.0.0.1:9/rooms"}"""),
        ["a hub whose welcome is null"] = async () =>
        {
            var server = await FakeRoomServer.HubAsync(new FakeAnswers(null, FakeAnswers.Alone));
            return (server.Address, server, null);
        },
        // The failure is in before the login screen's first frame: no event reaches the screen.
        ["no server, found out before the screen is up"] = () => Task.FromResult<(Uri, IAsyncDisposable?, IRoomServerLocator?)>(
            (new Uri("http://127.0.0.1:9/"), null, new FailingLocator())),
    };

    [Theory]
    [MemberData(nameof(LoginServers))]
    public async Task The_login_screen_offers_a_way_on_whatever_the_server_answers(string server)
    {
        var (address, fake, locator) = await LoginServer[server]();
        // Null when the case has no server, which await using accepts. Disposal runs in reverse
        // order, so the table goes before the server its device talks to.
        await using var _ = fake;
        await using var table = OnlineTable.Against(address);
        var device = table.Add(logIn: false, locator: locator);
        var login = device.World.Instances.Get<LoginManager>()!;

        table.Pump(() => device.ButtonLabelled("Retry") is not null && device.ButtonLabelled("Play Offline") is not null,
            "the screen offers to retry or to play offline", Within);
        Assert.False(OnlineTable.Multiplayer(device).IsConnected);

        // The key has to do what Play Offline does: both panels close and the guest button is
        // within reach.
        device.Press(Key.Back);
        Assert.False(login.LoadingPanel!.ActiveSelf);
        Assert.False(login.FailedToConnect!.ActiveSelf);
        device.Tap("Play as Guest", settle: 0.05);
        table.Pump(() => device.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true }, "the player is on the menu");
    }

    [Fact]
    public async Task The_back_key_stops_waiting_for_a_server_that_does_not_answer()
    {
        await using var server = await FakeRoomServer.NegotiatingAsync("{}");
        await using var table = OnlineTable.Against(server.Address);
        // The attempt must still be pending when the key is pressed. A locator that failed would
        // bring up the choice by itself, and the test would say nothing about the key.
        var device = table.Add(logIn: false, locator: new SilentLocator());
        var login = device.World.Instances.Get<LoginManager>()!;
        device.Frames(5);
        Assert.True(login.LoadingPanel!.ActiveSelf);

        device.Press(Key.Back);
        Assert.NotNull(device.ButtonLabelled("Play Offline"));
        // The first press gave up the wait and brought up the choice; this one takes the offline
        // way out of it.
        device.Press(Key.Back);
        Assert.NotNull(device.ButtonLabelled("Play as Guest"));
    }

    public static TheoryData<string> Rooms => new(Room.Keys);

    /// <summary>
    /// Each entry spoils one thing. Most spoil the answer to the join and expect the unusable-room
    /// toast; the last two let the join succeed and then send a null event, which ends as a lost
    /// connection with its own toast.
    /// </summary>
    private static readonly Dictionary<string, (FakeAnswers Answers, string Toast)> Room = new()
    {
        ["a room without options"] = (new(FakeAnswers.Good, user => Alter(user, r => new() { Name = r.Name, Options = null!, JoinNumber = 1, Players = r.Players })),
            MultiplayerManager.UnusableRoomToast),
        ["a room without a player list"] = (new(FakeAnswers.Good, user => Alter(user, r => new() { Name = r.Name, Options = r.Options, JoinNumber = 1, Players = null! })),
            MultiplayerManager.UnusableRoomToast),
        ["a room the joiner is not in"] = (new(FakeAnswers.Good, user => Alter(user, r => new() { Name = r.Name, Options = r.Options, JoinNumber = 2, Players = r.Players })),
            MultiplayerManager.UnusableRoomToast),
        ["a room of nine"] = (new(FakeAnswers.Good, user => Alter(user, r => new() { Name = r.Name, Options = new() { MaxPlayers = 9 }, JoinNumber = 1, Players = r.Players })),
            MultiplayerManager.UnusableRoomToast),
        ["a cached event without content"] = (new(FakeAnswers.Good, user => Alter(user, r => new()
            {
                Name = r.Name, Options = r.Options, JoinNumber = 1, Players = r.Players, CachedEvents = [new RoomEvent { Code = 1, Content = null! }],
            })), MultiplayerManager.UnusableRoomToast),
        ["no room at all"] = (new(FakeAnswers.Good, _ => null), MultiplayerManager.UnusableRoomToast),
        ["a player entering as nothing"] = (new(FakeAnswers.Good, FakeAnswers.Alone,
            caller => caller.SendAsync(HubNames.PlayerEntered, null)), "No Internet Connection"),
        ["properties changed to nothing"] = (new(FakeAnswers.Good, FakeAnswers.Alone,
            caller => caller.SendAsync(HubNames.RoomPropertiesChanged, null)), "No Internet Connection"),
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public async Task A_join_answered_with_a_room_the_game_cannot_use_goes_back_to_the_menu_with_a_word(string room)
    {
        var (answers, toast) = Room[room];
        await using var server = await FakeRoomServer.HubAsync(answers);
        await using var table = OnlineTable.Against(server.Address);
        var device = table.Add();
        table.Pump(() => OnlineTable.Multiplayer(device).IsConnected, "the device connects");

        table.Tap(device, "Play Online");
        table.Tap(device, "2 Players");

        table.Pump(() => device.StackNames.Length == 0 && device.Main.MainMenu!.ActiveInHierarchy, "the device is back on the menu", Within);
        Assert.True(table.Toasts(device, toast) >= 1, $"the player was told \"{toast}\"");
        Assert.Null(OnlineTable.Multiplayer(device).Service!.Room);
        Assert.NotEqual(Rollaroo.Game.Match.MatchMode.Online, device.Main.ChosenMode);
    }

    /// <summary>
    /// Starts from the room of a lone joiner. The change builds a new snapshot and carries over
    /// just what it names, so a property that a usable room comes to need must be copied in the
    /// entries too, or they fail for the wrong reason.
    /// </summary>
    private static RoomSnapshot Alter(string user, Func<RoomSnapshot, RoomSnapshot> change) => change(FakeAnswers.Alone(user));

    private static async Task<(Uri, IAsyncDisposable?, IRoomServerLocator?)> Negotiating(string body)
    {
        var server = await FakeRoomServer.NegotiatingAsync(body);
        return (server.Address, server, null);
    }

    /// <summary>Finds no server, at once.</summary>
    private sealed class FailingLocator : IRoomServerLocator
    {
        /// <summary>
        /// The task is already faulted when it is returned, so awaiting it throws without waiting a
        /// frame.
        /// </summary>
        public Task<Uri> LocateAsync(CancellationToken cancellationToken) =>
            Task.FromException<Uri>(new HttpRequestException("nothing answers"));
    }

    /// <summary>Looks for a server until the attempt is given up.</summary>
    private sealed class SilentLocator : IRoomServerLocator
    {
        public async Task<Uri> LocateAsync(CancellationToken cancellationToken)
        {
            // Ends only by throwing, once the token is cancelled; the throw below satisfies the
            // compiler, as no path returns an address.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new OperationCanceledException(cancellationToken);
        }
    }
}
