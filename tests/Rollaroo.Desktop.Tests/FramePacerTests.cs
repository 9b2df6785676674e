using Rollaroo.Desktop.Host;

namespace Rollaroo.Tests.Desktop;

/// <summary>When the window waits for events instead of drawing frames: only on a still picture, and only when allowed.</summary>
public class FramePacerTests
{
    private const int Still = FramePacer.StillFramesBeforeWaiting;

    // Each frame as a letter: P presented, s still (nothing presented) with waiting allowed, n still with waiting not allowed.
    [Theory]
    [InlineData("PPPPPPPPPP", 0)]
    [InlineData("Pssss", 0)]
    [InlineData("nnnnnnnnnnnnnnnnnnnnnnnn", 0)]
    public void Frames_that_move_or_may_not_wait_never_wait(string frames, int waits) =>
        Assert.Equal(waits, WaitsFor(frames));

    [Fact]
    public void A_still_picture_waits_after_its_first_still_frames_and_a_present_starts_the_count_again()
    {
        string still = new('s', Still);

        Assert.Equal(0, WaitsFor("P" + still));
        Assert.Equal(3, WaitsFor("P" + still + "sss"));
        Assert.Equal(1, WaitsFor("P" + still + "s" + "P" + still));
        // Frames that may not wait still count as still: the first one allowed to wait does.
        Assert.Equal(1, WaitsFor("P" + new string('n', Still) + "s"));
    }

    [Fact]
    public void A_calm_frame_pauses_on_the_event_queue_so_input_in_it_is_answered_at_once()
    {
        var timeouts = new List<int>();
        var pacer = new FramePacer(vsync: false, timeoutMs =>
        {
            timeouts.Add(timeoutMs);
            return true;
        });
        for (int frame = 0; frame < 4; frame++)
        {
            pacer.EndFrame(presented: true, mayWait: false, fullRate: false);
        }

        Assert.NotEmpty(timeouts);
        Assert.All(timeouts, timeout => Assert.InRange(timeout, 0, 50));
    }

    private static int WaitsFor(string frames)
    {
        int waits = 0;
        var pacer = new FramePacer(vsync: false, timeoutMs =>
        {
            Assert.Equal(FramePacer.LongestWaitMs, timeoutMs);
            waits++;
            return false;
        });
        foreach (char frame in frames)
        {
            pacer.EndFrame(presented: frame == 'P', mayWait: frame != 'n', fullRate: true);
        }

        return waits;
    }
}
