namespace Rollaroo.Game.Platform;

/// <summary>Pictures of the window as the player sees it.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the next frame the host draws, the whole window, encoded as PNG. <paramref name="done"/>
    /// is called once, after that frame is drawn, with the PNG's bytes, or null when the picture could
    /// not be read; it may be called on the host's thread, outside a tick, so the caller posts it on to its world.
    /// </summary>
    void CaptureNextFrame(Action<byte[]?> done);
}
