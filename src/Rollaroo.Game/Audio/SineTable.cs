using System.Runtime.CompilerServices;

namespace Rollaroo.Game.Audio;

/// <summary>A sine by table and linear interpolation: fast enough to render every sound at start.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    /// <summary>sin(2π · phase) for a phase in cycles, from 0 up to (not including) 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Cycle(double phase)
    {
        double position = phase * Size;
        int index = (int)position;
        double fraction = position - index;
        return Table[index] + (Table[index + 1] - Table[index]) * fraction;
    }

    private static float[] Build()
    {
        // One entry beyond the cycle for the interpolation, one more for a phase that rounds up to a whole cycle.
        var table = new float[Size + 2];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        }

        return table;
    }
}
