using Microsoft.Extensions.Logging;

namespace Rollaroo.Game;

/// <summary>The game's own log lines.</summary>
internal static partial class GameLog
{
    /// <summary>
    /// A placeholder and its parameter are paired by name, so renaming one without the other breaks
    /// the build or loses the value.
    /// </summary>
    [LoggerMessage(EventId = 2001, Level = LogLevel.Information, Message = "Match {Setup} started with {Seats} seats")]
    public static partial void MatchStarted(ILogger logger, string setup, int seats);

    /// <summary>
    /// The order arrives as one finished string, so the caller pays for joining it even when
    /// Information is switched off.
    /// </summary>
    [LoggerMessage(EventId = 2002, Level = LogLevel.Information, Message = "Match over: finishing order {Order}")]
    public static partial void MatchOver(ILogger logger, string order);

    [LoggerMessage(EventId = 2003, Level = LogLevel.Information, Message = "Match decided: {Winner} wins, the others play on")]
    public static partial void MatchDecided(ILogger logger, string winner);

    [LoggerMessage(EventId = 2101, Level = LogLevel.Warning, Message = "Pool is empty!")]
    public static partial void PoolIsEmpty(ILogger logger);

    /// <summary>
    /// The text goes in as a value and not as the template, so braces inside it are printed as they
    /// stand.
    /// </summary>
    [LoggerMessage(EventId = 2102, Level = LogLevel.Information, Message = "Toast: {Text}")]
    public static partial void Toast(ILogger logger, string text);

    [LoggerMessage(EventId = 2103, Level = LogLevel.Warning, Message = "No template at {Path}")]
    public static partial void NoTemplate(ILogger logger, string path);

    [LoggerMessage(EventId = 2104, Level = LogLevel.Warning, Message = "Could not open {Address}")]
    public static partial void AddressNotOpened(ILogger logger, string address);

    [LoggerMessage(EventId = 2105, Level = LogLevel.Information, Message = "Sharing {Destination}")]
    public static partial void Sharing(ILogger logger, string destination);

    /// <summary>
    /// The reason is plain text; no exception is attached, so no stack trace reaches the log
    /// through this entry.
    /// </summary>
    [LoggerMessage(EventId = 2106, Level = LogLevel.Warning, Message = "Could not save the screenshot: {Reason}")]
    public static partial void ScreenshotNotSaved(ILogger logger, string reason);

    /// <summary>
    /// The Uri is handed over as an object and turned into text only when a logger formats the
    /// entry.
    /// </summary>
    [LoggerMessage(EventId = 2201, Level = LogLevel.Information, Message = "Connected to the room server at {Address}")]
    public static partial void RoomsConnected(ILogger logger, Uri address);

    /// <summary>
    /// Covers a connection that was never made; one that was made and then dropped has its own id,
    /// 2203.
    /// </summary>
    [LoggerMessage(EventId = 2202, Level = LogLevel.Warning, Message = "Could not connect to the room server: {Reason}")]
    public static partial void RoomsConnectFailed(ILogger logger, string reason);

    [LoggerMessage(EventId = 2203, Level = LogLevel.Warning, Message = "Lost the connection to the room server: {Reason}")]
    public static partial void RoomsDisconnected(ILogger logger, string reason);

    [LoggerMessage(EventId = 2230, Level = LogLevel.Warning, Message = "{Key} in the settings: {Problem}; {Consequence}")]
    public static partial void BadServerInSettings(ILogger logger, string key, string problem, string consequence);

    /// <summary>
    /// All three values are strings, so swapped arguments still compile; keep to the order call,
    /// code, reason.
    /// </summary>
    [LoggerMessage(EventId = 2204, Level = LogLevel.Warning, Message = "The room server refused {Call}: {Code}: {Reason}")]
    public static partial void RoomsRefused(ILogger logger, string call, string code, string reason);

    [LoggerMessage(EventId = 2221, Level = LogLevel.Information, Message = "Getting back into the running match of room {Room}")]
    public static partial void Rejoining(ILogger logger, string room);

    [LoggerMessage(EventId = 2222, Level = LogLevel.Information, Message = "Back in the running match of room {Room}")]
    public static partial void Rejoined(ILogger logger, string room);

    [LoggerMessage(EventId = 2223, Level = LogLevel.Warning, Message = "The room's board was not taken up: {Reason}")]
    public static partial void BoardRefused(ILogger logger, string reason);

    [LoggerMessage(EventId = 2260, Level = LogLevel.Information, Message = "The match's winner reported to the server: join number {Winner}")]
    public static partial void ResultReported(ILogger logger, int winner);

    /// <summary>
    /// The join number is the room's count and not a seat; the seat is logged separately under
    /// 2208.
    /// </summary>
    [LoggerMessage(EventId = 2205, Level = LogLevel.Information, Message = "Joined room {Room} as join number {JoinNumber}")]
    public static partial void RoomJoined(ILogger logger, string room, int joinNumber);

    [LoggerMessage(EventId = 2206, Level = LogLevel.Information, Message = "Left the room")]
    public static partial void RoomLeft(ILogger logger);

    [LoggerMessage(EventId = 2207, Level = LogLevel.Information, Message = "No Such a Room Found")]
    public static partial void NoSuchRoom(ILogger logger);

    /// <summary>
    /// Logs the seat together with the join numbers it came from, so a wrong seat can be traced to
    /// its input. The numbers come already joined into one string.
    /// </summary>
    [LoggerMessage(EventId = 2208, Level = LogLevel.Information, Message = "Seat {Seat} of {Seats} from join numbers {JoinNumbers}")]
    public static partial void SeatNumbered(ILogger logger, int seat, int seats, string joinNumbers);

    [LoggerMessage(EventId = 2209, Level = LogLevel.Information, Message = "EndGame")]
    public static partial void EndGame(ILogger logger);

    /// <summary>
    /// Identifies the player by join number, since the seat is the very thing that is unknown here.
    /// </summary>
    [LoggerMessage(EventId = 2210, Level = LogLevel.Warning, Message = "Seat of player {JoinNumber} unknown: no PlayerNumber arrived")]
    public static partial void SeatUnknown(ILogger logger, int joinNumber);

    [LoggerMessage(EventId = 2224, Level = LogLevel.Information, Message = "Player {JoinNumber} set no PlayerNumber: seated by its join number as seat {Seat}")]
    public static partial void SeatByJoinNumber(ILogger logger, int joinNumber, int seat);

    [LoggerMessage(EventId = 2211, Level = LogLevel.Information, Message = "End Game Here")]
    public static partial void EndGameHere(ILogger logger);

    [LoggerMessage(EventId = 2212, Level = LogLevel.Information, Message = "Can't SendMove. Turn is finished by this player.")]
    public static partial void TurnAlreadyFinished(ILogger logger);

    /// <summary>
    /// Warning level sets this apart from 2220, which carries the same three values at Information;
    /// a filter on warnings shows dropped events but not those passed over.
    /// </summary>
    [LoggerMessage(EventId = 2213, Level = LogLevel.Warning, Message = "Dropped event {Code} from player {Sender}: {Reason}")]
    public static partial void EventDropped(ILogger logger, int code, int sender, string reason);

    [LoggerMessage(EventId = 2214, Level = LogLevel.Information, Message = "Turn {Turn} begins")]
    public static partial void TurnBegins(ILogger logger, int turn);

    /// <summary>
    /// The one Debug entry here, so a logger with a minimum of Information leaves it out. It takes
    /// code, turn, sender, all integers, so a swapped pair would go unnoticed.
    /// </summary>
    [LoggerMessage(EventId = 2215, Level = LogLevel.Debug, Message = "Event {Code} of turn {Turn} from player {Sender}")]
    public static partial void EventHandled(ILogger logger, int code, int turn, int sender);

    [LoggerMessage(EventId = 2216, Level = LogLevel.Information, Message = "Boost {Kind} chosen")]
    public static partial void BoostChosen(ILogger logger, string kind);

    /// <summary>
    /// The seat is a string here, unlike the integer seat of 2208, so a search by value must allow
    /// for both forms.
    /// </summary>
    [LoggerMessage(EventId = 2217, Level = LogLevel.Information, Message = "TurnChangeDueToTimer {Seat}")]
    public static partial void TurnTimedOut(ILogger logger, string seat);

    /// <summary>
    /// Names both turn and step, because a turn can run out at different steps.
    /// </summary>
    [LoggerMessage(EventId = 2219, Level = LogLevel.Information, Message = "Turn {Turn} ran out at step {Step}: time-out sent")]
    public static partial void TimeOutSent(ILogger logger, int turn, int step);

    [LoggerMessage(EventId = 2220, Level = LogLevel.Information, Message = "Passed over event {Code} from player {Sender}: {Reason}")]
    public static partial void EventPassedOver(ILogger logger, int code, int sender, string reason);

    /// <summary>
    /// Id 2218 stands after 2220: the ids are not in source order, so look through the whole 22xx
    /// group before taking a new one.
    /// </summary>
    [LoggerMessage(EventId = 2218, Level = LogLevel.Information, Message = "OpponentLeftRoom")]
    public static partial void OpponentLeftRoom(ILogger logger);

    [LoggerMessage(EventId = 2301, Level = LogLevel.Information, Message = "OnAdLoaded event received.")]
    public static partial void AdLoaded(ILogger logger);

    [LoggerMessage(EventId = 2302, Level = LogLevel.Warning, Message = "Interstitial Failed to load: {Message}")]
    public static partial void AdFailed(ILogger logger, string message);

    /// <summary>
    /// The whole message is the one value, so every advert event shares this id and is told apart
    /// by its text only. The @ lets the parameter use a C# keyword as its name; the placeholder is
    /// matched without it.
    /// </summary>
    [LoggerMessage(EventId = 2303, Level = LogLevel.Information, Message = "{Event}")]
    public static partial void AdEvent(ILogger logger, string @event);

    /// <summary>
    /// The 100 is literal text and not a parameter, so the line reads the same whatever amount is
    /// credited.
    /// </summary>
    [LoggerMessage(EventId = 2304, Level = LogLevel.Information, Message = "Congats you got 100 coins")]
    public static partial void BonusClaimed(ILogger logger);

    /// <summary>
    /// Method, address and reason are all strings, so only their order at the call keeps them
    /// apart.
    /// </summary>
    [LoggerMessage(EventId = 2401, Level = LogLevel.Warning, Message = "{Method} {Address} failed: {Reason}")]
    public static partial void WebFailed(ILogger logger, string method, string address, string reason);

    [LoggerMessage(EventId = 2402, Level = LogLevel.Information, Message = "{UserName} {AccessToken} {LoginType}")]
    public static partial void SignedIn(ILogger logger, string userName, string accessToken, string loginType);

    [LoggerMessage(EventId = 2403, Level = LogLevel.Information, Message = "Login result: {Result}")]
    public static partial void LoginResult(ILogger logger, string result);

    [LoggerMessage(EventId = 2404, Level = LogLevel.Information, Message = "Cancelled - Check log for details")]
    public static partial void LoginCancelled(ILogger logger);

    [LoggerMessage(EventId = 2405, Level = LogLevel.Warning, Message = "Errro fetching name")]
    public static partial void NameFailed(ILogger logger);

    [LoggerMessage(EventId = 2406, Level = LogLevel.Information, Message = "Result Cancelled")]
    public static partial void NameCancelled(ILogger logger);

    [LoggerMessage(EventId = 2407, Level = LogLevel.Information, Message = "Name result: {Result}")]
    public static partial void NameResult(ILogger logger, string result);

    [LoggerMessage(EventId = 2408, Level = LogLevel.Information, Message = "URL {Address}")]
    public static partial void PictureAddress(ILogger logger, string address);

    /// <summary>
    /// Names the element left without its picture, not the address; 2408 is the entry that carries
    /// an address.
    /// </summary>
    [LoggerMessage(EventId = 2409, Level = LogLevel.Warning, Message = "No picture arrived for {Element}")]
    public static partial void NoPicture(ILogger logger, string element);

    /// <summary>
    /// Gives the id and the reason only; the content of the record is not logged.
    /// </summary>
    [LoggerMessage(EventId = 2410, Level = LogLevel.Warning, Message = "The record of {Id} was not stored: {Reason}")]
    public static partial void RecordNotStored(ILogger logger, string id, string reason);

    [LoggerMessage(EventId = 2411, Level = LogLevel.Warning, Message = "The sign-in is no longer valid; signed out")]
    public static partial void SignInExpired(ILogger logger);

    [LoggerMessage(EventId = 2412, Level = LogLevel.Warning, Message = "This computer's server was not opened to the network again: {Reason}")]
    public static partial void NotOpenedToNetwork(ILogger logger, string reason);

    [LoggerMessage(EventId = 2413, Level = LogLevel.Information, Message = "The room's seed checked against {Draws} draws: {Verdict}")]
    public static partial void DiceChecked(ILogger logger, int draws, string verdict);
}
