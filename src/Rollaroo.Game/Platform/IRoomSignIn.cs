namespace Rollaroo.Game.Platform;

/// <summary>
/// How this device proves to the room server who it is: a token of the server's own sign-in, asked for before each
/// connection attempt, of the server found for that attempt. Called off the game's thread.
/// </summary>
public interface IRoomSignIn
{
    Task<string> TokenAsync(Uri server, CancellationToken cancellationToken);

    /// <summary>The server refused the last token given: the next attempt asks for a fresh one.</summary>
    void Refused();
}
