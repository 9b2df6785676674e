namespace Rollaroo.Bench.Online;

/// <summary>
/// When each device of one match loses its connection, drawn from the run's seed and the match's number:
/// at a turn drawn from the match's early and middle turns, some frames into it, for the same length on
/// every device's clock.
/// </summary>
internal sealed class CutPlan
{
    private readonly int[] _turns;
    private readonly int[] _framesIn;

    /// <param name="lastTurn">The latest turn a cut may begin in; matches of two seats last fewer turns than those of four.</param>
    public CutPlan(int seed, int match, int devices, int lastTurn, TimeSpan length)
    {
        var random = new Random(unchecked(seed * 1_000_003 + match));
        _turns = [.. Enumerable.Range(0, devices).Select(_ => random.Next(2, lastTurn + 1))];
        _framesIn = [.. Enumerable.Range(0, devices).Select(_ => random.Next(0, (int)(2 / BenchDevice.Frame)))];
        LengthFrames = (long)Math.Ceiling(length.TotalSeconds / BenchDevice.Frame);
    }

    /// <summary>How many frames of the device's clock a cut lasts.</summary>
    public long LengthFrames { get; }

    /// <summary>The turn of the room whose start the device's cut waits for.</summary>
    public int Turn(int device) => _turns[device];

    /// <summary>How many frames after that turn's start the cut begins.</summary>
    public int FramesIn(int device) => _framesIn[device];
}
