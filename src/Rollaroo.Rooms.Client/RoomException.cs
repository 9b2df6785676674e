using Microsoft.AspNetCore.SignalR;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Rooms;

/// <summary>A call the server refused: <see cref="Code"/> is one of <see cref="RoomErrors"/>, or "server-error".</summary>
public sealed class RoomException(string code, string message, Exception? innerException = null) : Exception(message, innerException)
{
    public const string ServerError = "server-error";

    private const string Marker = "HubException: ";

    public string Code { get; } = code;

    /// <summary>Reads "... HubException: CODE: explanation" as the server words a refusal.</summary>
    public static RoomException From(HubException exception)
    {
        var text = exception.Message;
        var start = text.IndexOf(Marker, StringComparison.Ordinal);
        if (start >= 0)
        {
            var reason = text[(start + Marker.Length)..];
            var colon = reason.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0)
            {
                return new RoomException(reason[..colon], reason[(colon + 2)..], exception);
            }
        }

        return new RoomException(ServerError, text, exception);
    }
}
