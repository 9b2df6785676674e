using Microsoft.Extensions.Logging;
using Rollaroo.Game.Platform;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// The game's requests for a picture of the window, kept until the host has drawn the next frame;
/// the host then reads that frame back once and answers every request with it.
/// </summary>
internal sealed class WindowCapture : IScreenCapture
{
    private readonly List<Action<byte[]?>> _waiting = [];

    public bool Pending => _waiting.Count > 0;

    public void CaptureNextFrame(Action<byte[]?> done) => _waiting.Add(done);

    /// <summary>Call after drawing and before presenting, with the presenter's read-back.</summary>
    public void Complete(Func<byte[]> readFrame, ILogger log)
    {
        byte[]? png;
        try
        {
            png = readFrame();
        }
        catch (IOException e)
        {
            HostLog.CaptureFailed(log, e.Message);
            png = null;
        }

        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting)
        {
            done(png);
        }
    }
}
