namespace Rollaroo.Game.Platform;

/// <summary>
/// The room server the player plays through: this computer's (the default), or one picked on the network panel (a
/// host found on the local network or a typed address), kept in the settings. A server named on the command line
/// wins over both and cannot be changed from the game.
/// </summary>
public sealed class ChosenRoomServer(IRoomServerLocator thisComputer, Uri? commandLine = null) : IRoomServerLocator
{
    private volatile Uri? _chosen;
    private int _choices;

    /// <summary>The server the command line named, or null.</summary>
    public Uri? CommandLine { get; } = commandLine;

    /// <summary>The picked server, or null for this computer's.</summary>
    public Uri? Chosen => _chosen;

    /// <summary>Moves on at every choice: an address found before it is stale.</summary>
    public int Choices => Volatile.Read(ref _choices);

    public void Choose(Uri? address)
    {
        _chosen = address;
        Interlocked.Increment(ref _choices);
    }

    public Task<Uri> LocateAsync(CancellationToken cancellationToken) =>
        CommandLine is { } named ? Task.FromResult(named)
        : _chosen is { } chosen ? Task.FromResult(chosen)
        : thisComputer.LocateAsync(cancellationToken);
}
