using Beatweight.Engine;

namespace Beatweight.Tests.Audio;

/// <summary>The practice music's stretch: slower, the same pitch, and its beats where the slowed clock puts them.</summary>
public sealed class TimeStretchTests
{
    private const int Rate = 44100;

    public static TheoryData<float> Slowed => [0.75f, 0.5f];

    // Interleaved frames of a sum of sines (frequency, amplitude), the same in every channel.
    private static float[] Tone(double seconds, int channels, params (double Hz, double Amp)[] partials)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            double v = 0;
            foreach ((double hz, double amp) in partials)
                v += amp * Math.Sin(2 * Math.PI * hz * f / Rate);
            for (int c = 0; c < channels; c++)
                samples[(f * channels) + c] = (float)v;
        }
        return samples;
    }

    private static float[] Channel(float[] interleaved, int channels, int channel)
    {
        var mono = new float[interleaved.Length / channels];
        for (int f = 0; f < mono.Length; f++)
            mono[f] = interleaved[(f * channels) + channel];
        return mono;
    }

    // The strongest partial between 50 Hz and 4 kHz of the middle of the music: found to a hertz on a
    // quarter second, then to a tenth of a hertz on a whole second around it.
    private static double StrongestPartial(float[] mono)
    {
        int middle = mono.Length / 2;
        double Power(double hz, int length)
        {
            int start = middle - (length / 2);
            double re = 0, im = 0;
            for (int n = 0; n < length; n++)
            {
                double w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * n / length));
                double phase = 2 * Math.PI * hz * n / Rate;
                re += mono[start + n] * w * Math.Cos(phase);
                im -= mono[start + n] * w * Math.Sin(phase);
            }
            return (re * re) + (im * im);
        }
        double best = 50;
        double bestPower = -1;
        for (double hz = 50; hz <= 4000; hz += 1)
        {
            double p = Power(hz, Rate / 4);
            if (p > bestPower)
                (best, bestPower) = (hz, p);
        }
        double coarse = best;
        bestPower = -1;
        for (double hz = coarse - 3; hz <= coarse + 3; hz += 0.1)
        {
            double p = Power(hz, Rate);
            if (p > bestPower)
                (best, bestPower) = (hz, p);
        }
        return best;
    }

    [Theory]
    [InlineData(0.75f, 440.0, 2)]
    [InlineData(0.5f, 440.0, 2)]
    [InlineData(0.75f, 123.5, 1)]
    [InlineData(0.5f, 1567.0, 1)]
    public void A_slowed_tone_keeps_its_strongest_partial_within_one_percent(float speed, double hz, int channels)
    {
        // A fundamental with weaker overtones, as an instrument has.
        float[] input = Tone(4, channels, (hz, 0.5), (hz * 2, 0.2), (hz * 3, 0.1));
        float[] output = TimeStretch.Stretch(input, channels, Rate, speed);

        for (int c = 0; c < channels; c++)
            Assert.InRange(StrongestPartial(Channel(output, channels, c)), hz * 0.99, hz * 1.01);
    }

    [Theory]
    [MemberData(nameof(Slowed))]
    public void A_minute_of_music_lasts_a_minute_over_the_speed_and_its_beats_land_where_the_slowed_clock_says(float speed)
    {
        // A beep of 50 ms on every second of a minute.
        const int seconds = 60;
        var input = new float[seconds * Rate];
        for (int beat = 0; beat < seconds; beat++)
        {
            for (int n = 0; n < Rate / 20; n++)
                input[(beat * Rate) + n] = (float)(0.8 * Math.Sin(2 * Math.PI * 660 * n / Rate));
        }
        float[] output = TimeStretch.Stretch(input, 1, Rate, speed);

        double lengthSeconds = output.Length / (double)Rate;
        Assert.InRange(lengthSeconds, (seconds / speed) - 0.010, (seconds / speed) + 0.010);
        // Every beep sounds within 10 ms of its second / speed (the middle of its sound, as the pieces
        // blur its edges a little): song time = position × speed holds all along.
        for (int beat = 1; beat < seconds; beat++)
        {
            double expected = (beat + 0.025) / speed;
            int from = (int)((expected - 0.3) * Rate), to = Math.Min(output.Length, (int)((expected + 0.3) * Rate));
            double energy = 0, moment = 0;
            for (int n = from; n < to; n++)
            {
                double e = output[n] * (double)output[n];
                energy += e;
                moment += e * n;
            }
            Assert.InRange((moment / energy / Rate) - expected, -0.010, 0.010);
        }
    }

    [Fact]
    public void At_full_speed_the_music_is_left_as_it_is()
    {
        float[] input = Tone(0.5, 2, (440, 0.5));
        Assert.Equal(input, TimeStretch.Stretch(input, 2, Rate, 1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_speed_outside_what_practice_offers_is_refused(float speed) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeStretch.Stretch(new float[100], 1, Rate, speed));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    public void Short_music_still_comes_out_at_its_slowed_length(int frames)
    {
        float[] output = TimeStretch.Stretch(new float[frames * 2], 2, Rate, 0.75f);
        Assert.Equal(MusicCut.StretchedFrames(frames, 0.75f) * 2, output.Length);
    }
}
