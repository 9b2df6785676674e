namespace Rollaroo.Game.Platform;

/// <summary>Opens an address outside the game, in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the system has nothing that opens addresses, or refused this one.</summary>
    bool Open(string url);
}
