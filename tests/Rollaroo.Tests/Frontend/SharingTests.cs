using System.Buffers.Binary;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>A screenshot shared from the winning screen or a room's code: one PNG in the data folder, the text, the toast; failures end in a toast.</summary>
public sealed class SharingTests : IDisposable
{
    private const string Store = "https://store.test/rollaroo";

    // A second picture, 3 x 2 grey, so that a replaced file can be told from the first.
    private static readonly byte[] OtherPng = Convert.FromHexString(
        "89504e470d0a1a0a0000000d4948445200000003000000020800000000b81f39c60000001049444154789c631068f8c0a030e13f000aa7033047e25fd60000000049454e44ae426082");

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("rollaroo-share-").FullName;

    /// <summary>
    /// Not created here: one test relies on its absence before the first save, and a failure case
    /// puts a file in its place.
    /// </summary>
    private string Folder => Path.Combine(_data, ShareScreenShot.FolderName);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("winning screen")]
    [InlineData("room code")]
    public void Two_shares_in_a_row_keep_one_picture_the_latest_and_hand_it_on_with_the_store_link(string from)
    {
        var menu = Menu(_data);
        var platform = menu.Device.Platform;
        OpenSharingPanel(menu, from);

        menu.Tap("Share", settle: 0.2);
        // Read before the second share, which replaces the file at the same path.
        var first = File.ReadAllBytes(Path.Combine(Folder, ShareScreenShot.FileName));
        platform.ScreenPng = OtherPng;
        menu.Tap("Share", settle: 0.2);

        var file = Assert.Single(Directory.GetFiles(Folder));
        // The name is spelled out here, so changing the constant fails this test although the
        // other paths would follow it.
        Assert.Equal(Path.Combine(Folder, "DiedScreenShot.png"), file);
        Assert.Equal(HeadlessPlatform.OnePixelPng, first);
        Assert.Equal(OtherPng, File.ReadAllBytes(file));
        Assert.Equal((3, 2), PngSize(File.ReadAllBytes(file)));

        Assert.Equal(2, platform.Captures);
        var expected = new ShareRequest(file, "Rollaroo Download Now " + Store, "Picture Share", "image/png");
        Assert.Equal([expected, expected], platform.Shared);
        // Just the last two are compared, as toasts of the first share may still be showing.
        Assert.Equal(["Screenshot saved to " + file, ShareScreenShot.LinkCopied], Toasts(menu)[^2..]);
    }

    [Fact]
    public void The_picture_comes_back_through_the_world_queue_and_is_saved_on_the_next_frame()
    {
        var menu = Menu(_data);
        OpenSharingPanel(menu, "winning screen");
        var platform = menu.Device.Platform;

        // Tapped on the device without a settle time to count frames: the first takes the capture,
        // the second saves it.
        menu.Device.Tap(menu.ButtonLabelled("Share")!.Element);
        menu.Frames(1);
        Assert.Equal(1, platform.Captures);
        Assert.False(Directory.Exists(Folder), "the picture arrives on the world's queue, not inside the frame that asked");

        menu.Frames(1);
        Assert.True(File.Exists(Path.Combine(Folder, ShareScreenShot.FileName)));
    }

    public enum Failure { NoDataFolder, UnreadableFrame, FolderIsAFile }

    [Theory]
    [InlineData(Failure.NoDataFolder)]
    [InlineData(Failure.UnreadableFrame)]
    [InlineData(Failure.FolderIsAFile)]
    public void A_share_that_cannot_save_ends_in_a_toast_and_a_log_line_and_shares_nothing(Failure failure)
    {
        var log = new TestLog();
        var menu = Menu(failure == Failure.NoDataFolder ? null : _data, log);
        if (failure == Failure.UnreadableFrame)
        {
            menu.Device.Platform.ScreenPng = null;
        }
        else if (failure == Failure.FolderIsAFile)
        {
            // A file already bearing the folder's name keeps the directory from being created.
            File.WriteAllText(Folder, "in the way");
        }

        OpenSharingPanel(menu, "winning screen");
        menu.Tap("Share", settle: 0.2);

        Assert.Equal("Could not save the screenshot", menu.Stack.toastString);
        Assert.Contains(log.Entries, e => e.EventId.Name == "ScreenshotNotSaved");
        Assert.Empty(menu.Device.Platform.Shared);
        Assert.Equal(["WinningScreen", "Gameplay"], menu.StackNames);
        // A failed save must not leave a temporary file behind either.
        Assert.False(File.Exists(Path.Combine(Folder, ShareScreenShot.FileName) + ".tmp"));
    }

    [Fact]
    public void Only_the_winning_screen_offers_sharing()
    {
        var menu = Menu(_data);
        var match = TestMatch.Of(menu.Device, menu.StartMatch(againstComputer: true, seats: 2));
        foreach (var n in new[] { 1, 2, 3, 4 })
        {
            match.Home(Player.Player3, n);
        }

        match.Run(0.5);
        Assert.Equal("Game over", menu.Find("Canvas/WinningScreen/Content/Title")!.GetComponent<Rollaroo.Engine.Text>()!.Value);
        Assert.Null(menu.Find("Canvas/WinningScreen/Content/Share"));
        Assert.NotNull(menu.ButtonLabelled("Home"));
    }

    // What each toast says; its label shows the same words, broken into lines.
    private static string[] Toasts(MenuDevice menu) =>
        [.. menu.Stack.GetComponent<ToastLayer>()!.Shown.Select(t =>
        {
            var message = t.GetComponent<ToastMessage>()!.Message;
            var label = t.Find("Text")!.GetComponent<Rollaroo.Engine.Text>()!.Value;
            Assert.Equal(string.Concat(message.Where(c => !char.IsWhiteSpace(c))), string.Concat(label.Where(c => !char.IsWhiteSpace(c))));
            return message;
        })];

    /// <summary>
    /// A null data directory gives a device with nowhere to save. The store link is set here so
    /// that the shared text can be compared exactly.
    /// </summary>
    private static MenuDevice Menu(string? data, TestLog? log = null) =>
        MenuDevice.AtMainMenu(device: TestDevices.Create(dataDirectory: data, log: log,
            services: s => s.Set(new GameLinks { PlayLink = Store })));

    private static void OpenSharingPanel(MenuDevice menu, string from)
    {
        // The room code is shown directly through the menu's own methods, so no online room is
        // needed.
        if (from == "room code")
        {
            menu.Main.ShowRoomCode("1234567");
            menu.Main.ShareRoomCode();
            menu.Device.Run(0.5);
            return;
        }

        // In a two-seat pass-and-play match the first seat to finish ends it, and any finisher
        // there gets the winning screen with its Share button.
        var match = TestMatch.Of(menu.Device, menu.StartMatch(againstComputer: false, seats: 2));
        foreach (var n in new[] { 1, 2, 3, 4 })
        {
            match.Home(Player.Player1, n);
        }

        match.Run(0.5);
    }

    // Width and height from the PNG's header chunk, after checking the signature.
    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // The eight signature bytes are followed by a four-byte chunk length, which puts the chunk
        // type at 12, the width at 16 and the height at 20, both big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
