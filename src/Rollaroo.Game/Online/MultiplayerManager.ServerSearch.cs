using Rollaroo.Engine;

namespace Rollaroo.Game.Online;

/// <summary>
/// The look for the server in the background: while the device is out of every room and not connected, it tries
/// again every <see cref="SearchInterval"/> seconds, so that online play unlocks by itself once a server answers,
/// with nothing to tap and no restart. A look that finds nobody says nothing; only the first failure, a drop, and an
/// attempt the player asked for are told.
/// </summary>
public partial class MultiplayerManager
{
    /// <summary>Seconds between two looks for the server while it does not answer.</summary>
    public const double SearchInterval = 2;

    // The attempt under way was started by the background search: its failure is not told.
    private bool _quietAttempt;

    protected override void Start()
    {
        if (_service is not null)
        {
            StartRoutine(SearchForServer());
        }
    }

    /// <summary>Looks for the server now, as the background search does: quietly, and only while out of every room and not connected.</summary>
    public void LookForServerNow()
    {
        if (_service is { IsConnected: false, IsConnecting: false } service && Session == OnlineSession.NoRoom && ManuallyCreatedRoom.Length == 0)
        {
            _quietAttempt = true;
            service.Reconnect();
        }
    }

    private IEnumerator<Wait> SearchForServer()
    {
        while (true)
        {
            yield return Wait.Seconds(SearchInterval);
            LookForServerNow();
        }
    }
}
