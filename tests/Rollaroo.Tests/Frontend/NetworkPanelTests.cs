using System.Net;
using Rollaroo.Engine;
using Rollaroo.Game;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Discovery;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>
/// The network panel on real element trees, with a hosting and a search that answer at once: the switch opens and
/// closes this computer's server and is kept, a found host or a typed address becomes the server online play goes
/// through, and that choice is still there when the game starts again.
/// </summary>
public sealed class NetworkPanelTests : IDisposable
{
    private static readonly Uri ThisComputersServer = new("http://127.0.0.1:5290/");

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-network-").FullName;
    private readonly FakeHosting _hosting = new();
    private readonly FakeSearch _search = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_switch_is_off_at_first_opens_the_server_with_its_address_and_code_and_closes_it_again_and_is_kept()
    {
        var (menu, chosen) = AtNetworkPanel();
        var panel = Panel(menu);
        Assert.Equal("Off", Label(menu, "Open/Text"));
        Assert.False(panel.QrCode!.Element.ActiveSelf);
        Assert.Contains("TCP port 5290 and UDP port 5291", panel.Note!.Value.ReplaceLineEndings(" "));

        menu.Device.Tap(menu.Find("Canvas/NetworkPanel/Content/Open")!);
        menu.Device.Run(0.2);
        Assert.Equal(("On", 1, 1), (Label(menu, "Open/Text"), menu.World.Settings.GetInt(SettingsKeys.LanOpen), _hosting.Opened));
        Assert.Equal("http://192.168.1.5:5290", panel.Address!.Value);
        Assert.True(panel.QrCode.Element.ActiveSelf);
        Assert.True(menu.World.Pictures.TryGet(panel.QrCode.Sprite!, out var png));
        Assert.Equal(QrPicture.Png("http://192.168.1.5:5290"), png);
        Assert.Null(chosen.Chosen);

        menu.Device.Tap(menu.Find("Canvas/NetworkPanel/Content/Open")!);
        menu.Device.Run(0.2);
        Assert.Equal(("Off", 0, 1), (Label(menu, "Open/Text"), menu.World.Settings.GetInt(SettingsKeys.LanOpen), _hosting.Closed));
        Assert.Equal("", panel.Address.Value);
        Assert.False(panel.QrCode.Element.ActiveSelf);
    }

    [Fact]
    public void A_problem_opening_is_shown_in_place_of_the_address()
    {
        _hosting.Problem = "This computer is on no network";
        var (menu, _) = AtNetworkPanel();

        menu.Device.Tap(menu.Find("Canvas/NetworkPanel/Content/Open")!);
        menu.Device.Run(0.2);

        Assert.Equal(("This computer is on no network", ""), (Panel(menu).Status!.Value, Panel(menu).Address!.Value));
        Assert.False(Panel(menu).QrCode!.Element.ActiveSelf);
    }

    [Fact]
    public void Hosts_that_answer_are_listed_once_each_and_a_tap_plays_through_that_host()
    {
        _search.Answers.AddRange([Host(7), Host(8), Host(7)]);
        var (menu, chosen) = AtNetworkPanel();

        Assert.Equal(["Rollaroo 1.4   192.168.1.7:5290", "Rollaroo 1.4   192.168.1.8:5290"], HostLabels(menu));
        menu.Tap("Rollaroo 1.4   192.168.1.8:5290");

        Assert.Equal(new Uri("http://192.168.1.8:5290/"), chosen.Chosen);
        Assert.Equal("http://192.168.1.8:5290/", menu.World.Settings.GetString(SettingsKeys.LanServer));
        Assert.Equal("Playing through http://192.168.1.8:5290", menu.Stack.toastString);
        Assert.Empty(menu.StackNames);
    }

    [Theory]
    [InlineData("http://192.168.1.5:5290", "http://192.168.1.5:5290/")]
    [InlineData("  https://rollaroo.example/games  ", "https://rollaroo.example/games/")]
    [InlineData("http://[fe80::1]:5290/", "http://[fe80::1]:5290/")]
    [InlineData("192.168.1.5:5290", null)]
    [InlineData("ftp://192.168.1.5/", null)]
    [InlineData("http://user:pw@192.168.1.5:5290/", null)]
    [InlineData("http://192.168.1.5:5290/?room=1", null)]
    [InlineData("/rooms", null)]
    [InlineData("", null)]
    public void A_typed_address_is_used_only_when_it_is_an_absolute_http_or_https_address(string typed, string? used)
    {
        var (menu, chosen) = AtNetworkPanel();

        Type(menu, typed);
        menu.Tap("Use");

        Assert.Equal(used, chosen.Chosen?.ToString());
        Assert.Equal(used ?? "", menu.World.Settings.GetString(SettingsKeys.LanServer));
        if (used is null)
        {
            Assert.Equal(NetworkPanel.BadAddress, Panel(menu).Message!.Value.ReplaceLineEndings(" "));
            Assert.Equal(["NetworkPanel", "SettingPanel"], menu.StackNames);
        }
    }

    [Fact]
    public void The_picked_server_and_the_open_switch_are_there_again_after_a_restart_until_this_computer_is_picked()
    {
        var (menu, _) = AtNetworkPanel();
        menu.Device.Tap(menu.Find("Canvas/NetworkPanel/Content/Open")!);
        menu.Device.Run(0.2);
        Type(menu, "http://192.168.1.9:5290");
        menu.Tap("Use");

        var (again, chosen) = AtNetworkPanel();
        Assert.Equal(new Uri("http://192.168.1.9:5290/"), chosen.Chosen);
        Assert.Equal("http://192.168.1.9:5290/", Panel(again).AddressField!.Text);
        Assert.Equal("Playing through: http://192.168.1.9:5290", Panel(again).PlayingThrough!.Value);
        Assert.Equal("On", Label(again, "Open/Text"));
        Assert.Equal(3, _hosting.Opened);

        again.Tap("This computer");
        Assert.Null(chosen.Chosen);
        var (third, restored) = AtNetworkPanel();
        Assert.Null(restored.Chosen);
        Assert.Equal("Playing through: This computer", Panel(third).PlayingThrough!.Value);
        Assert.Null(third.ButtonLabelled("This computer"));
    }

    [Fact]
    public void A_server_named_on_the_command_line_cannot_be_changed_or_hosted_from_the_panel()
    {
        var named = new Uri("http://10.0.0.2:5290/");
        var (menu, chosen) = AtNetworkPanel(new ChosenRoomServer(new FixedRoomServer(named), named), hosting: false);

        Type(menu, "http://192.168.1.5:5290");
        menu.Tap("Use");

        Assert.Equal(named, chosen.CommandLine);
        Assert.Null(chosen.Chosen);
        Assert.Equal("This game plays through the server named with --server.", Panel(menu).Message!.Value.ReplaceLineEndings(" "));
        Assert.False(Panel(menu).OpenSwitch!.Interactable);
        Assert.Equal("Playing through: http://10.0.0.2:5290", Panel(menu).PlayingThrough!.Value);
    }

    [Theory]
    [InlineData("""["http://10.0.0.3:5290", "nonsense", 7, "http://10.0.0.4:5290"]""", "\"nonsense\"|\"7\"")]
    [InlineData("""" "http://10.0.0.3:5290, nonsense,http://10.0.0.4:5290/" """", "\"nonsense\"")]
    public void Servers_named_in_the_settings_file_are_played_through_and_cannot_be_changed_from_the_panel(string servers, string refused)
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), $$"""{ "{{SettingsKeys.Servers}}": {{servers}}, "LanServer": "http://192.168.1.9:5290/" }""");
        var log = new TestLog();
        var (menu, chosen) = AtNetworkPanel(log: log);

        Type(menu, "http://192.168.1.5:5290");
        menu.Tap("Use");

        Assert.Equal("http://10.0.0.3:5290/ http://10.0.0.4:5290/", string.Join(" ", chosen.Named!.Addresses));
        Assert.Equal("This game plays through the servers named in its settings file (Servers).", Panel(menu).Message!.Value.ReplaceLineEndings(" "));
        Assert.Equal("Playing through: http://10.0.0.3:5290", Panel(menu).PlayingThrough!.Value);
        Assert.Equal(refused.Split('|').Select(entry => $"Servers in the settings: {entry} is not a server address such as http://192.168.1.5:5290; the others are used"),
            log.Entries.Where(e => e.Message.StartsWith("Servers in the settings", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Equal("http://192.168.1.9:5290/", menu.World.Settings.GetString(SettingsKeys.LanServer));
    }

    private (MenuDevice Menu, ChosenRoomServer Chosen) AtNetworkPanel(ChosenRoomServer? chosen = null, bool hosting = true, TestLog? log = null)
    {
        chosen ??= new ChosenRoomServer(new FixedRoomServer(ThisComputersServer));
        var device = TestDevices.Create(dataDirectory: _folder, log: log, services: services =>
        {
            // Not as the room locator: no hub connection is made, the panel only reads and sets the choice.
            services.Set(chosen);
            services.Set<ILanHostSearch>(_search);
            if (hosting)
            {
                services.Set<INetworkHosting>(_hosting);
            }
        });
        var menu = MenuDevice.AtMainMenu(device: device).Tap("Settings").Tap("Host on this network");
        Assert.Equal(["NetworkPanel", "SettingPanel"], menu.StackNames);
        return (menu, chosen);
    }

    private static NetworkPanel Panel(MenuDevice menu) => menu.Find("Canvas/NetworkPanel")!.GetComponent<NetworkPanel>()!;

    private static string Label(MenuDevice menu, string path) => menu.Find("Canvas/NetworkPanel/Content/" + path)!.GetComponent<Text>()!.Value;

    private static string[] HostLabels(MenuDevice menu) =>
        [.. Panel(menu).HostRows.Where(row => row.Element.ActiveSelf).Select(row => row.Element.Find("Text")!.GetComponent<Text>()!.Value)];

    private static void Type(MenuDevice menu, string text)
    {
        Panel(menu).AddressField!.Text = text;
        menu.Device.Run(0.1);
    }

    private static LanHost Host(byte last) => new(new IPAddress([192, 168, 1, last]), 5290, "1.4");

    private sealed class FakeHosting : INetworkHosting
    {
        public string? Problem;

        public int Opened { get; private set; }

        public int Closed { get; private set; }

        public int ServerPort => 5290;

        public int DiscoveryPort => 5291;

        public Task<HostingResult> OpenAsync(CancellationToken cancellationToken)
        {
            Opened++;
            return Task.FromResult(Problem is null ? new HostingResult(new Uri("http://192.168.1.5:5290/"), null) : new HostingResult(null, Problem));
        }

        public Task CloseAsync(CancellationToken cancellationToken)
        {
            Closed++;
            return Task.CompletedTask;
        }
    }

    private sealed class FakeSearch : ILanHostSearch
    {
        public readonly List<LanHost> Answers = [];

        public Task SearchAsync(Action<LanHost> found, CancellationToken cancellationToken)
        {
            Answers.ForEach(found);
            return Task.CompletedTask;
        }
    }
}
