namespace Rollaroo.Server.RemoteConfig;

/// <summary>Settings of the "RemoteConfig" section: what the game reads from /config.json at start.</summary>
public sealed class RemoteConfigOptions
{
    public const string Section = "RemoteConfig";

    /// <summary>
    /// The game's current version; a game older than this asks its player to update. A decimal, so it is answered
    /// exactly as written (1.4, not 1.3999999999999999).
    /// </summary>
    public decimal Version { get; set; } = 1.4m;
}
