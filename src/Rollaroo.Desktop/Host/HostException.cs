namespace Rollaroo.Desktop.Host;

/// <summary>The window or its renderer could not be made; the game cannot run here.</summary>
internal sealed class HostException(string message) : Exception(message);
