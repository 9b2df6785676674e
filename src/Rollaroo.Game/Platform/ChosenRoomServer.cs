namespace Rollaroo.Game.Platform;

/// <summary>
/// The room server the player plays through: this computer's (the default), or one picked on the network panel (a
/// host found on the local network or a typed address), kept in the settings. Servers named on the command line, or
/// else in the settings file's <c>Servers</c> list, win over both and cannot be changed from the game.
/// </summary>
public sealed class ChosenRoomServer : IRoomServerLocator
{
    private readonly IRoomServerLocator _thisComputer;
    private volatile Uri? _chosen;
    private int _choices;

    public ChosenRoomServer(IRoomServerLocator thisComputer, Uri? commandLine = null)
        : this(thisComputer, commandLine is null ? null : new ServerList([commandLine]))
    {
    }

    /// <param name="commandLine">The servers the command line named, or null.</param>
    public ChosenRoomServer(IRoomServerLocator thisComputer, ServerList? commandLine)
    {
        _thisComputer = thisComputer;
        CommandLineServers = commandLine;
        Named = commandLine;
    }

    /// <summary>The servers the command line named, or null.</summary>
    public ServerList? CommandLineServers { get; }

    /// <summary>The server in use of those the command line named, or null when it named none.</summary>
    public Uri? CommandLine => CommandLineServers?.Current;

    /// <summary>The servers named on the command line or in the settings, or null: then the panel's choice holds.</summary>
    public ServerList? Named { get; private set; }

    /// <summary>The picked server, or null for this computer's.</summary>
    public Uri? Chosen => _chosen;

    /// <summary>Moves on at every choice, and whenever the named servers move on: an address found before it is stale.</summary>
    public int Changes => Volatile.Read(ref _choices) + (Named?.Changes ?? 0);

    /// <summary>Plays through the servers the settings name, unless the command line named some.</summary>
    public void NameInSettings(ServerList servers)
    {
        if (CommandLineServers is null)
        {
            Named = servers;
            Interlocked.Increment(ref _choices);
        }
    }

    public void Choose(Uri? address)
    {
        _chosen = address;
        Interlocked.Increment(ref _choices);
    }

    public Task<Uri> LocateAsync(CancellationToken cancellationToken) =>
        Named is { } named ? named.LocateAsync(cancellationToken)
        : _chosen is { } chosen ? Task.FromResult(chosen)
        : _thisComputer.LocateAsync(cancellationToken);

    public void Lost(Uri address)
    {
        if (Named is { } named)
        {
            named.Lost(address);
        }
        else if (_chosen is null)
        {
            _thisComputer.Lost(address);
        }
    }
}
