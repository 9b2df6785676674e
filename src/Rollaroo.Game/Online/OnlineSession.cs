namespace Rollaroo.Game.Online;

/// <summary>Where this device's online session stands with its room.</summary>
public enum OnlineSession
{
    /// <summary>In no room.</summary>
    NoRoom,

    /// <summary>In a room that waits for its players; no turn has begun.</summary>
    Waiting,

    /// <summary>The user chose to leave a room that was still waiting: the place is not held, and a code room is not kept.</summary>
    QuittingWhileWaiting,

    /// <summary>The seats are named and the match runs.</summary>
    Playing,

    /// <summary>The match has its result; the device is still in the room.</summary>
    Over,
}
