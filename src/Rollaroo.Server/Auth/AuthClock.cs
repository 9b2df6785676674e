namespace Rollaroo.Server.Auth;

/// <summary>
/// The clock tokens are issued, expired and revoked on, kept apart from the host's own TimeProvider so a test can
/// move it without moving the transport's timeouts.
/// </summary>
public sealed class AuthClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
