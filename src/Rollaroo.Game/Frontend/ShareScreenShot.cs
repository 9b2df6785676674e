using Rollaroo.Engine.Storage;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Takes a picture of the whole window once the frame is drawn, keeps it as one PNG in the data
/// folder (each share replaces the last) and hands it, with a line about the game and its store
/// page, to the system's share. Anything that fails ends in a toast and a log line.
/// </summary>
public class ShareScreenShot : Component
{
    public const string FolderName = "GameOverScreenShot";
    public const string FileName = "DiedScreenShot.png";
    public const string Subject = "Picture Share";
    public const string MediaType = "image/png";
    public const string TextLead = "Rollaroo Download Now ";
    public const string LinkCopied = "Download link copied to the clipboard";

    /// <summary>The text that goes with the picture: the lead and this game's store page.</summary>
    public string ShareText => TextLead + (World.Services.Get<GameLinks>() ?? new GameLinks()).PlayLink;

    private StackManager _stack = null!;

    protected override void Start()
    {
        World.Instances.Register(this);
        _stack = World.Instances.Require<StackManager>();
    }

    /// <summary>What the "Share" buttons do.</summary>
    public void TakeScreenshotAndShare() => StartRoutine(TakeScreenshotAndSave());

    public IEnumerator<Wait> TakeScreenshotAndSave()
    {
        // The picture is of what the player sees: the frame the tap happened in, drawn completely.
        yield return Wait.EndOfFrame;
        if (World.Services.Get<IScreenCapture>() is not { } capture)
        {
            Fail("this device cannot take pictures of its screen");
            yield break;
        }

        var world = World;
        byte[]? png = null;
        bool arrived = false;
        capture.CaptureNextFrame(bytes => world.Post(() => (png, arrived) = (bytes, true)));
        yield return Wait.Until(() => arrived);

        if (png is null)
        {
            Fail("the window's picture could not be read");
            yield break;
        }

        if (Save(png) is { } destination)
        {
            StartRoutine(ShareScreenshot(destination));
        }
    }

    public IEnumerator<Wait> ShareScreenshot(string destination)
    {
        GameLog.Sharing(World.Log, destination);
        var outcome = World.Services.Get<IShareTarget>()?.Share(new ShareRequest(destination, ShareText, Subject, MediaType))
            ?? ShareOutcome.None;
        _stack.ShowToast("Screenshot saved to " + destination);
        if (outcome.HasFlag(ShareOutcome.TextCopied))
        {
            _stack.ShowToast(LinkCopied);
        }

        yield return Wait.NextFrame;
    }

    // Written beside and moved over the last picture, so a failed write never leaves half a file.
    private string? Save(byte[] png)
    {
        if (World.DataDirectory is not { } data)
        {
            Fail("there is no data folder");
            return null;
        }

        var folder = Path.Combine(data, FolderName);
        var destination = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(destination, png);
            return destination;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return null;
        }
    }

    private void Fail(string reason)
    {
        GameLog.ScreenshotNotSaved(World.Log, reason);
        _stack.ShowToast("Could not save the screenshot");
    }
}
