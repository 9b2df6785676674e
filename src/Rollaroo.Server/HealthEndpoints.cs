using Microsoft.AspNetCore.Http.HttpResults;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server;

/// <summary>GET /health: the server answers, with the rooms open right now.</summary>
internal static class HealthEndpoints
{
    public static Ok<HealthReport> Get(RoomDirectory rooms) => TypedResults.Ok(new HealthReport("ok", rooms.Count));
}

internal sealed record HealthReport(string Status, int Rooms);
