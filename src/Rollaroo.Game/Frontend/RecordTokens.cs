using System.Text.Json;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The tokens that let this device write its user's record: a signed-in user's from the sign-in; a guest's from
/// the server, which issues it for the device's identifier and a secret only this device knows
/// (<see cref="DeviceSecret"/>). A guest token is kept for the run and asked for again when the server refuses it.
/// </summary>
public sealed class RecordTokens(World world)
{
    private string? _guestToken;

    /// <summary>A token for writing the record of <paramref name="id"/>, or null when none can be had.</summary>
    public void ForRecord(string loginType, string id, Action<string?> done)
    {
        if (loginType != LoginManager.GuestKind)
        {
            var token = world.Services.Get<ISignInClient>()?.CurrentAccessToken;
            done(token is not null && token.UserId == id ? token.TokenString : null);
            return;
        }

        if (_guestToken is not null)
        {
            done(_guestToken);
            return;
        }

        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["deviceId"] = id, ["secret"] = DeviceSecret.Of(world.Settings) },
            Rollaroo.Rooms.ContractJson.Default.DictionaryStringString);
        Web.Send(world, new WebRequest(HttpMethod.Post, "/auth/guest", body), answer =>
        {
            _guestToken = answer.IsSuccess ? JsonMembers.String(answer.Body, "token") : null;
            done(_guestToken);
        });
    }

    /// <summary>The server refused the token: the next write asks for a fresh one.</summary>
    public void Refused() => _guestToken = null;
}
