using System.Runtime.CompilerServices;

namespace Rollaroo.Game.Audio;

/// <summary>
/// The loudness of a note over its life: a smooth rise over <see cref="Attack"/>, then an exponential
/// fall with time constant <see cref="Decay"/>, and a smooth fade to silence over the note's last
/// <see cref="Release"/> seconds so no note ends on a step.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Release = 0.01)
{
    /// <summary>Walks the envelope sample by sample, with one multiply a sample for the fall.</summary>
    public Cursor Start(int samples, int sampleRate) => new(this, samples, sampleRate);

    private static double Smooth(double x) => x * x * (3 - 2 * x);

    public struct Cursor
    {
        private readonly int _attack;
        private readonly int _release;
        private readonly int _length;
        private readonly double _fall;
        private double _decayed;
        private int _index;

        internal Cursor(Envelope envelope, int samples, int sampleRate)
        {
            _attack = Math.Max(1, (int)(envelope.Attack * sampleRate));
            _release = Math.Max(1, (int)(envelope.Release * sampleRate));
            _length = samples;
            _fall = Math.Exp(-1.0 / (envelope.Decay * sampleRate));
            _decayed = 1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Next()
        {
            int i = _index++;
            if (i >= _length)
            {
                return 0;
            }

            double level;
            if (i < _attack)
            {
                level = Smooth((double)i / _attack);
            }
            else
            {
                level = _decayed;
                _decayed *= _fall;
            }

            int left = _length - 1 - i;
            return left < _release ? level * Smooth((double)left / _release) : level;
        }
    }
}
