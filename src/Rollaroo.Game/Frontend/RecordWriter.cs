using Rollaroo.Engine;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Writes whole user records to the server, one write of a record at a time, so that they land in the order the game
/// made them. Two writes on their way at once could land the other way round (each may first have to fetch a token,
/// or be refused and sent again, and each goes over a connection of its own), and the older totals would then replace
/// the newer ones for good. A write asked for while another of the same record is on its way waits for it; of several
/// waiting, only the newest is sent, since it holds the whole record.
/// </summary>
public sealed class RecordWriter(World world, RecordTokens tokens)
{
    // The records with a write on its way, each with the write waiting after it (null when none is).
    private readonly Dictionary<string, UserInformation?> _writing = new(StringComparer.Ordinal);

    /// <summary>Writes <paramref name="record"/> at <paramref name="address"/> (the record of <paramref name="id"/>), after any write of it on its way.</summary>
    public void Write(string id, string address, UserInformation record)
    {
        if (_writing.ContainsKey(id))
        {
            _writing[id] = record;
            return;
        }

        _writing[id] = null;
        Send(id, address, record, retry: true);
    }

    private void Send(string id, string address, UserInformation record, bool retry) => tokens.ForRecord(record.LoginType, id, token =>
    {
        if (token is null)
        {
            GameLog.RecordNotStored(world.Log, id, "no token for this user");
            Next(id, address);
            return;
        }

        var json = record.ToJson();
        Web.Send(world, new WebRequest(HttpMethod.Put, address + "?auth=" + Uri.EscapeDataString(token), json), answer =>
        {
            if (answer.IsSuccess)
            {
                Next(id, address);
                return;
            }

            // A guest's token outlived by a restart of the server: a fresh one, and the same write once more.
            if (answer.Status == 401 && retry && record.LoginType == LoginManager.GuestKind)
            {
                tokens.Refused();
                Send(id, address, record, retry: false);
                return;
            }

            GameLog.RecordNotStored(world.Log, id, answer.Status == 0 ? answer.Failure ?? "no answer" : "status " + answer.Status);
            Next(id, address);
        });
    });

    private void Next(string id, string address)
    {
        if (_writing.TryGetValue(id, out var waiting) && waiting is not null)
        {
            _writing[id] = null;
            Send(id, address, waiting, retry: true);
        }
        else
        {
            _writing.Remove(id);
        }
    }
}
