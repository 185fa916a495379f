/*
 * Folds a stereo send to mono and feeds it to two independent delay networks, whose outputs
 * overwrite the two buffers. Delay lines, indices and filter stores persist between Process calls,
 * so consecutive blocks continue the same tail and a new instance starts silent. The right buffer
 * must be at least as long as the left, which sets the loop count.
 */
namespace SongForge.Synth;

/// <summary>
/// A stereo room: eight damped feedback combs in parallel and four allpasses in series per side, the right
/// side's delays a little longer so the two decorrelate.
/// </summary>
internal sealed class Reverb
{
    /// <summary>
    /// Delay lengths in samples at 44.1 kHz; at 48 kHz the first becomes (int)(1116 * 1.088) = 1214
    /// on the left.
    /// </summary>
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly Channel left;
    private readonly Channel right;

    public Reverb(double sampleRate, double roomSize, double damping)
    {
        double scale = sampleRate / 44100.0;
        left = new Channel(scale, 0, roomSize, damping);
        right = new Channel(scale, StereoSpread, roomSize, damping);
    }

    /// <summary>Reverberates the send buffers in place (they become the wet signal).</summary>
    public void Process(float[] l, float[] r)
    {
        for (int i = 0; i < l.Length; i++)
        {
            // Taken before either write, because both sides need the untouched input pair.
            float input = (l[i] + r[i]) * 0.015f;
            l[i] = left.Step(input);
            r[i] = right.Step(input);
        }
    }

    private sealed class Channel
    {
        private readonly float[][] combs;
        private readonly int[] combIndex;
        private readonly float[] combStore;
        private readonly float[][] allpasses;
        private readonly int[] allpassIndex;
        private readonly float feedback;
        private readonly float damp;

        public Channel(double scale, int spread, double roomSize, double damping)
        {
            combs = [.. CombTunings.Select(t => new float[(int)((t + spread) * scale)])];
            combIndex = new int[combs.Length];
            combStore = new float[combs.Length];
            allpasses = [.. AllpassTunings.Select(t => new float[(int)((t + spread) * scale)])];
            allpassIndex = new int[allpasses.Length];
            // A roomSize of 0 to 1 gives 0.7 to 0.98; at 1 or above the comb loops would stop
            // decaying.
            feedback = (float)(roomSize * 0.28 + 0.7);
            damp = (float)(damping * 0.4);
        }

        public float Step(float input)
        {
            float sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                float[] buffer = combs[c];
                int at = combIndex[c];
                float output = buffer[at];
                // One-pole low-pass inside the loop: the weights sum to 1, so lows pass whole
                // while highs fade faster with each repeat.
                combStore[c] = output * (1 - damp) + combStore[c] * damp;
                buffer[at] = input + combStore[c] * feedback;
                combIndex[c] = at + 1 == buffer.Length ? 0 : at + 1;
                sum += output;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                float[] buffer = allpasses[a];
                int at = allpassIndex[a];
                float delayed = buffer[at];
                // Stored before sum is overwritten, since the line needs this stage's input, not
                // its output.
                buffer[at] = sum + delayed * 0.5f;
                sum = delayed - sum;
                allpassIndex[a] = at + 1 == buffer.Length ? 0 : at + 1;
            }
            return sum;
        }
    }
}
