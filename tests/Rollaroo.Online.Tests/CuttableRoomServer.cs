using Rollaroo.Game.Platform;

namespace Rollaroo.Online.Tests;

/// <summary>The table's server as one device finds it, until the test cuts that device off: then no attempt of it gets through.</summary>
internal sealed class CuttableRoomServer(Uri address) : IRoomServerLocator
{
    private volatile bool _cut;

    public void Cut() => _cut = true;

    public void Restore() => _cut = false;

    public Task<Uri> LocateAsync(CancellationToken cancellationToken) =>
        _cut ? Task.FromException<Uri>(new HttpRequestException("the test cut this device off")) : Task.FromResult(address);
}
