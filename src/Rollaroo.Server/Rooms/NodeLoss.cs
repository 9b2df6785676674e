using Orleans.Runtime;
using Orleans.Runtime.Messaging;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// A call to a room whose node has just died fails until the cluster has found the node dead and the room has come back
/// on another node from its stored state: the call is tried again meanwhile, for at most <see cref="Patience"/>.
/// </summary>
internal static class NodeLoss
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(250);

    public static async Task<T> RetryAsync<T>(Func<Task<T>> call)
    {
        var giveUpAt = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                return await call();
            }
            catch (Exception exception) when (IsNodeGone(exception) && DateTime.UtcNow < giveUpAt)
            {
                await Task.Delay(Pause);
            }
        }
    }

    public static Task RetryAsync(Func<Task> call) => RetryAsync(async () =>
    {
        await call();
        return true;
    });

    /// <summary>Whether a call failed because the node it went to is gone, or the cluster has not yet found that out.</summary>
    public static bool IsNodeGone(Exception exception) =>
        exception is OrleansMessageRejectionException or SiloUnavailableException or ConnectionFailedException;
}
