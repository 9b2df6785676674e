namespace Rollaroo.Desktop.Host;

/// <summary>The game server the command line named, kept for the online play that will use it.</summary>
public sealed record ServerAddress(string Url);
