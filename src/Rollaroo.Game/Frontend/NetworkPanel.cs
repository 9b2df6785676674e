using Rollaroo.Engine;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;
using Rollaroo.Rooms.Discovery;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The network panel. As a host: the switch that opens this computer's server to the local network (off unless
/// turned on, and kept), the firewall note, and while open the address friends use, as text and as a QR code. As a
/// friend: the hosts found on the local network, looked for every few seconds while the panel is open, a typed server
/// address, and "This computer" to go back to this computer's own server. A new choice takes the game back to its
/// login screen, to sign in at that server.
/// </summary>
public class NetworkPanel : Component
{
    public const double SearchEvery = 3;

    // The note and the messages wrap at this many characters, so that they keep their size in the smallest window.
    private const int LineCharacters = 44;
    public const string BadAddress = "That is not a server address such as http://192.168.1.5:5290";

    public Button? OpenSwitch;
    public Text? Address;
    public Image? QrCode;
    public Text? Status;
    public Text? Note;
    public Text? NoHosts;
    public readonly List<Button> HostRows = [];
    public InputField? AddressField;
    public Button? UseButton;
    public Text? Message;
    public Text? PlayingThrough;
    public Button? ThisComputer;
    public Button? CloseBtn;

    private readonly List<LanHost> _hosts = [];
    private readonly CancellationTokenSource _gone = new();
    private INetworkHosting? _hosting;
    private ILanHostSearch? _search;
    private ChosenRoomServer? _chosen;
    private int _opening;
    private bool _searching;

    /// <summary>The hosts found so far, in the order they answered.</summary>
    public IReadOnlyList<LanHost> Hosts => _hosts;

    protected override void Start()
    {
        _hosting = World.Services.Get<INetworkHosting>();
        _search = World.Services.Get<ILanHostSearch>();
        _chosen = World.Services.Get<ChosenRoomServer>();
        var stack = World.Instances.Require<StackManager>();
        CloseBtn?.AddListener(stack.CloseButton);
        OpenSwitch?.AddListener(Flip);
        UseButton?.AddListener(UseTyped);
        ThisComputer?.AddListener(() => Choose(null));
        for (int i = 0; i < HostRows.Count; i++)
        {
            int row = i;
            HostRows[i].AddListener(() => ChooseRow(row));
        }

        if (Note is not null)
        {
            Note.Value = TextWrap.Lines(_hosting is null
                ? "Hosting needs this computer's own server: this game was started with --server."
                : $"Let TCP port {_hosting.ServerPort} and UDP port {_hosting.DiscoveryPort} through this computer's firewall.", LineCharacters);
        }

        if (AddressField is not null)
        {
            AddressField.Text = World.Settings.GetString(SettingsKeys.LanServer);
        }

        if (OpenSwitch is not null)
        {
            OpenSwitch.Interactable = _hosting is not null;
        }

        ShowSwitch();
        ShowHosts();
        ShowPlayingThrough();
        if (_hosting is not null && NetworkChoice.IsOpen(World.Settings))
        {
            Open();
        }

        if (_search is not null)
        {
            StartRoutine(SearchRepeatedly());
        }
    }

    protected override void OnDestroy()
    {
        _gone.Cancel();
        _gone.Dispose();
    }

    /// <summary>The switch: open to the network, or closed again; the choice is kept.</summary>
    public void Flip()
    {
        if (_hosting is null)
        {
            return;
        }

        bool open = !NetworkChoice.IsOpen(World.Settings);
        World.Settings.SetInt(SettingsKeys.LanOpen, open ? 1 : 0);
        World.Settings.Save();
        ShowSwitch();
        if (open)
        {
            Open();
            return;
        }

        _opening++;
        ShowAddress(null, "");
        _ = _hosting.CloseAsync(CancellationToken.None);
    }

    /// <summary>The typed address: used when it is one, else the panel says what is wrong.</summary>
    public void UseTyped()
    {
        var text = AddressField?.Text.Trim() ?? "";
        if (ServerAddress.Parse(text) is not { } address)
        {
            Say(BadAddress);
            return;
        }

        Choose(address);
    }

    private void ChooseRow(int row)
    {
        if (row < _hosts.Count)
        {
            Choose(_hosts[row].ServerAddress);
        }
    }

    /// <summary>Plays through this server from now on (null: this computer's), signing in there again.</summary>
    public void Choose(Uri? address)
    {
        if (_chosen is null || _chosen.CommandLineServers is not null)
        {
            Say("This game plays through the server named with --server.");
            return;
        }

        if (_chosen.Named is not null)
        {
            Say($"This game plays through the servers named in its settings file ({SettingsKeys.Servers}).");
            return;
        }

        if (address == _chosen.Chosen)
        {
            Say(address is null ? "Already playing through this computer" : "Already playing through " + NetworkChoice.Shown(address));
            return;
        }

        NetworkChoice.Keep(World, _chosen, address);
        var stack = World.Instances.Require<StackManager>();
        World.Services.Get<IRoomService>()?.Disconnect();
        stack.CloseTop("NetworkPanel");
        stack.CloseTop("SettingPanel");
        stack.ReturnToLogin(address is null ? "Playing through this computer" : "Playing through " + NetworkChoice.Shown(address));
    }

    private void Open()
    {
        if (_hosting is null)
        {
            return;
        }

        int attempt = ++_opening;
        ShowAddress(null, "Opening to the network...");
        var token = _gone.Token;
        _hosting.OpenAsync(token).ContinueWith(opened => World.Post(() =>
        {
            if (IsDestroyed || attempt != _opening || !opened.IsCompletedSuccessfully)
            {
                return;
            }

            ShowAddress(opened.Result.Address, opened.Result.Problem ?? "Friends scan the code or type the address");
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private IEnumerator<Wait> SearchRepeatedly()
    {
        while (true)
        {
            if (!_searching && _search is { } search)
            {
                _searching = true;
                var token = _gone.Token;
                search.SearchAsync(host => World.Post(() => Found(host)), token)
                    .ContinueWith(_ => World.Post(() => _searching = false), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
                        TaskScheduler.Default);
            }

            yield return Wait.Seconds(SearchEvery);
        }
    }

    private void Found(LanHost host)
    {
        if (IsDestroyed || _hosts.Any(known => known.ServerAddress == host.ServerAddress))
        {
            return;
        }

        // A host on this machine answers on loopback too: its network address is the one friends share, so it alone is listed.
        bool loopback = System.Net.IPAddress.IsLoopback(host.Address);
        if (loopback && _hosts.Any(known => known.Port == host.Port && !System.Net.IPAddress.IsLoopback(known.Address) && IsThisMachine(known)))
        {
            return;
        }

        if (!loopback && IsThisMachine(host))
        {
            _hosts.RemoveAll(known => known.Port == host.Port && System.Net.IPAddress.IsLoopback(known.Address));
        }

        _hosts.Add(host);
        ShowHosts();
    }

    // The address this computer's open server is shown at, when it is open.
    private bool IsThisMachine(LanHost host) => Address is { Value.Length: > 0 } shown && shown.Value == NetworkChoice.Shown(host.ServerAddress);

    private void ShowSwitch()
    {
        if (OpenSwitch is null)
        {
            return;
        }

        bool open = NetworkChoice.IsOpen(World.Settings);
        if (OpenSwitch.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = open ? "toggle/on" : "toggle/off";
        }

        if (OpenSwitch.Element.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = open ? SettingManager.OnLabel : SettingManager.OffLabel;
        }
    }

    private void ShowAddress(Uri? address, string status)
    {
        if (Address is not null)
        {
            Address.Value = address is null ? "" : NetworkChoice.Shown(address);
        }

        if (QrCode is not null)
        {
            QrCode.Element.SetActive(address is not null);
            if (address is not null)
            {
                QrCode.Sprite = World.Pictures.Add(QrPicture.Png(NetworkChoice.Shown(address)));
            }
        }

        if (Status is not null)
        {
            Status.Value = status;
        }
    }

    private void ShowHosts()
    {
        for (int i = 0; i < HostRows.Count; i++)
        {
            var row = HostRows[i];
            row.Element.SetActive(i < _hosts.Count);
            if (i < _hosts.Count && row.Element.GetComponentInChildren<Text>() is { } label)
            {
                var host = _hosts[i];
                label.Value = $"Rollaroo {host.Version}   {host.ServerAddress.Authority}";
            }
        }

        NoHosts?.Element.SetActive(_hosts.Count == 0);
    }

    private void ShowPlayingThrough()
    {
        var through = _chosen?.Named?.Current ?? _chosen?.Chosen;
        if (PlayingThrough is not null)
        {
            PlayingThrough.Value = "Playing through: " + (through is null ? "This computer" : NetworkChoice.Shown(through));
        }

        if (ThisComputer is not null)
        {
            ThisComputer.Interactable = _chosen is { Named: null, Chosen: not null };
        }
    }

    private void Say(string text)
    {
        if (Message is not null)
        {
            Message.Value = TextWrap.Lines(text, LineCharacters);
        }
    }
}
