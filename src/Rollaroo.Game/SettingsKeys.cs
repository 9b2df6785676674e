namespace Rollaroo.Game;

/// <summary>
/// The keys the game keeps in the device's stored settings. Settings files written by earlier versions
/// use them, so they never change (the device identifier's key is the engine's own).
/// </summary>
public static class SettingsKeys
{
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Vibration = "Vibration";

    /// <summary>How the user signed in last: "FB", "Guest" or empty after a log-out.</summary>
    public const string Login = "Login";
    public const string AccessToken = "AccessToken";
    public const string UserName = "UserName";

    /// <summary>The name a guest picked to play under; empty for the end of the device's identifier.</summary>
    public const string GuestName = "GuestName";

    public const string SessionToken = "SessionToken";
    public const string SessionUser = "SessionUser";

    public const string DeviceSecret = "DeviceSecret";

    /// <summary>The moment the daily reward was last claimed, one key per part ("minit" is the minute).</summary>
    public const string ClaimYear = "year";
    public const string ClaimMonth = "month";
    public const string ClaimDay = "day";
    public const string ClaimHour = "hour";
    public const string ClaimMinute = "minit";
    public const string ClaimSecond = "second";

    public static readonly string[] ClaimParts = [ClaimYear, ClaimMonth, ClaimDay, ClaimHour, ClaimMinute, ClaimSecond];

    /// <summary>The room server picked on the network panel (an http or https address), or empty for this computer's.</summary>
    public const string LanServer = "LanServer";

    /// <summary>
    /// Room servers to play through, written into the settings file by hand: a list of http or https addresses (or one
    /// string of them, comma-separated), tried in turn as <c>--server</c> tries its list; used when no <c>--server</c> is given.
    /// </summary>
    public const string Servers = "Servers";

    /// <summary>1 while this computer's room server is open to the local network; off (0) unless the player turned it on.</summary>
    public const string LanOpen = "LanOpen";

    /// <summary>How fast this device shows a match: "Normal" (or none), "Fast" or "Instant".</summary>
    public const string AnimationSpeed = "AnimationSpeed";

    /// <summary>1 while the board is drawn in its high-contrast colours; off (0) unless the player turned it on.</summary>
    public const string HighContrast = "HighContrast";

    /// <summary>How well the computer plays, as the seat selection last chose it: "Easy", "Normal" (the default) or "Hard".</summary>
    public const string ComputerLevel = "ComputerLevel";

    /// <summary>The links the remote configuration may override.</summary>
    public const string PlayLink = "PlayLink";
    public const string FBPage = "FBPage";
    public const string PrivacyURL = "PrivacyURL";
    public const string MoreApp1Link = "MoreApp1Link";
    public const string MoreApp2Link = "MoreApp2Link";
}
