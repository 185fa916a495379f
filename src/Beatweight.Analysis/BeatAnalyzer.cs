using Beatweight.Formats;

namespace Beatweight.Analysis;

/// <summary>
/// Finds the beats, bars and sections of a song, from a file or from samples. The signal is brought to
/// one mono channel at <see cref="SpectralFeatures.Rate"/> (the only copy of it the analysis keeps) and
/// read frame by frame into onset strength, from which the local tempo, then the beats, then bars and
/// sections follow.
/// </summary>
public static class BeatAnalyzer
{
    /// <summary>Songs shorter than this are refused: too short for a course.</summary>
    public const double ShortestSeconds = 20;

    /// <summary>Songs longer than this are refused: a quarter hour is as long as a run should go.</summary>
    public const double LongestSeconds = 15 * 60;

    /// <summary>The rate the analysis works at, samples a second.</summary>
    public const int AnalysisRate = SpectralFeatures.Rate;

    // Below this level (dB under the song's RMS) a frame is silence: no beats stand there.
    private const float SilenceDb = -45f;

    // A last beat whose onset is below this fraction of the median beat's is not a beat of the song (a
    // ring-out); a first beat must be weaker still to go, so a soft intro keeps its beats.
    private const float WeakLastBeat = 0.15f;
    private const float WeakFirstBeat = 0.03f;

    // A signal whose RMS is below this is silence altogether (about -80 dBFS).
    private const float SilentRms = 1e-4f;

    /// <summary>Decodes <paramref name="path"/> with <paramref name="decoders"/> and analyses it.</summary>
    public static BeatAnalysis AnalyzeFile(string path, AudioDecoders decoders)
    {
        float[] mono;
        try
        {
            mono = SongDecoder.DecodeMono(path, AnalysisRate, decoders, out _);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or IOException)
        {
            throw new BeatAnalysisException(AnalysisRefusal.NotAudio, e.Message, e);
        }
        return Analyze(mono);
    }

    /// <summary>Analyses mono samples at <paramref name="sampleRate"/>.</summary>
    public static BeatAnalysis Analyze(ReadOnlySpan<float> mono, int sampleRate)
    {
        if (sampleRate < 1000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "too low a sample rate for music");
        CheckLength(mono.Length / (double)sampleRate);
        if (sampleRate == AnalysisRate)
            return Analyze(mono);
        var resampler = new MonoResampler(sampleRate, AnalysisRate, mono.Length / (double)sampleRate);
        resampler.Push(mono, 1);
        return Analyze(resampler.Finish());
    }

    /// <summary>Refuses a song too short or too long for a course, with the limit in the message.</summary>
    /// <exception cref="BeatAnalysisException">The song is shorter than <see cref="ShortestSeconds"/> or longer than <see cref="LongestSeconds"/>.</exception>
    public static void CheckLength(double seconds)
    {
        if (seconds < ShortestSeconds)
            throw new BeatAnalysisException(AnalysisRefusal.TooShort, $"the song is {seconds:0.#} s long; a course needs at least {ShortestSeconds:0} s of music");
        if (seconds > LongestSeconds)
            throw new BeatAnalysisException(AnalysisRefusal.TooLong, $"the song is {seconds / 60:0.#} minutes long; songs longer than {LongestSeconds / 60:0} minutes are not charted");
    }

    private static BeatAnalysis Analyze(ReadOnlySpan<float> mono)
    {
        double duration = mono.Length / (double)AnalysisRate;
        CheckLength(duration);
        SpectralFeatures features = SpectralFeatures.Compute(mono);
        if (!float.IsFinite(features.SignalRms))
            throw new BeatAnalysisException(AnalysisRefusal.NotAudio, "the audio holds values that are not numbers");
        if (features.SignalRms < SilentRms)
            throw new BeatAnalysisException(AnalysisRefusal.Silent, "the song is silent");

        double frameRate = SpectralFeatures.FrameRate;
        float[] periods = TempoTracker.LocalPeriods(features.Onset, frameRate);
        CheckPulse(features.Onset, periods, frameRate);
        List<double> frames = BeatTracker.Track(features.Onset, periods);
        frames = CheckLevel(frames, periods, features.Onset);
        TrimSilence(frames, features);
        if (frames.Count < 8)
            throw new BeatAnalysisException(AnalysisRefusal.NoBeat, "no steady beat was found in the song");

        float[] accents = Accents(frames, features);
        TrimWeakEdges(frames, ref accents);
        var times = new double[frames.Count];
        for (int i = 0; i < frames.Count; i++)
            times[i] = SpectralFeatures.TimeOf(frames[i]);
        AttackFinder.Place(mono, AnalysisRate, times);

        (int beatsPerBar, int firstDownbeat) = MeterFinder.Find(frames, features);
        List<SongSection> sections = SectionFinder.Find(frames, times, beatsPerBar, firstDownbeat, features, duration);
        return new BeatAnalysis
        {
            Duration = duration,
            Tempo = Tempo(times),
            Beats = times,
            Accents = accents,
            BeatsPerBar = beatsPerBar,
            FirstDownbeat = firstDownbeat,
            Sections = sections,
        };
    }

    /// <summary>
    /// Refuses sound with no pulse to run to, whatever beats the tracker could lay on it: nothing in it is
    /// struck (a drone, a held chord), or what is struck does not repeat at any tempo (noise, speech).
    /// </summary>
    private static void CheckPulse(float[] onset, float[] periods, double frameRate)
    {
        if (PulseClarity.Strike(onset) < PulseClarity.LeastStrike)
            throw new BeatAnalysisException(AnalysisRefusal.NoBeat, "no beat was found in the song: nothing in it is struck, it only holds or swells");
        if (PulseClarity.Measure(onset, periods, frameRate) < PulseClarity.Least)
            throw new BeatAnalysisException(AnalysisRefusal.NoBeat, "no steady beat was found in the song: what sounds in it does not come back at any tempo (noise or speech?)");
    }

    /// <summary>
    /// Catches the two ways the tempo can land on the wrong level of the pulse. Beats at twice the tempo
    /// leave every other beat on next to nothing (clicks far slower than the prior likes): halve it. Beats
    /// at half the tempo leave onsets between them as strong as on them (clicks far faster): double it.
    /// </summary>
    private static List<double> CheckLevel(List<double> frames, float[] periods, float[] onset)
    {
        if (frames.Count < 16)
            return frames;
        double even = 0, odd = 0, between = 0, on = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            float peak = Peak(onset, frames[i]);
            on += peak;
            if (i % 2 == 0)
                even += peak;
            else
                odd += peak;
            if (i + 1 < frames.Count)
                between += Peak(onset, (frames[i] + frames[i + 1]) / 2);
        }
        on /= frames.Count;
        between /= frames.Count - 1;
        double weak = Math.Min(even, odd), strong = Math.Max(even, odd);
        double interval = (frames[^1] - frames[0]) / (frames.Count - 1);
        double bpm = SpectralFeatures.FrameRate * 60 / interval;
        float scale = weak < 0.1 * strong && bpm / 2 >= TempoTracker.SlowestBpm ? 2f
            : between > 0.8 * on && bpm * 2 <= TempoTracker.FastestBpm ? 0.5f
            : 1f;
        if (scale == 1f)
            return frames;
        var scaled = new float[periods.Length];
        for (int t = 0; t < periods.Length; t++)
            scaled[t] = periods[t] * scale;
        return BeatTracker.Track(onset, scaled);
    }

    private static float Peak(float[] onset, double frame)
    {
        int t = (int)Math.Round(frame);
        float peak = 0;
        for (int k = Math.Max(0, t - 2); k <= Math.Min(onset.Length - 1, t + 2); k++)
            peak = Math.Max(peak, onset[k]);
        return peak;
    }

    /// <summary>Drops the beats in silence at the start and the end (a fade, a gap before the music).</summary>
    private static void TrimSilence(List<double> frames, SpectralFeatures features)
    {
        bool Silent(double frame)
        {
            int t = Math.Clamp((int)Math.Round(frame), 0, features.Frames - 1);
            int from = Math.Max(0, t - 5), to = Math.Min(features.Frames - 1, t + 5);
            for (int k = from; k <= to; k++)
            {
                if (features.Loudness[k] > SilenceDb)
                    return false;
            }
            return true;
        }
        int start = 0;
        while (start < frames.Count && Silent(frames[start]))
            start++;
        int end = frames.Count;
        while (end > start && Silent(frames[end - 1]))
            end--;
        frames.RemoveRange(end, frames.Count - end);
        frames.RemoveRange(0, start);
    }

    /// <summary>
    /// Drops the beats at either end with next to no onset at them: the ring-out after the last chord, or a
    /// held note before the band comes in. Soft beats stay; only those far below the song's usual beat go.
    /// </summary>
    private static void TrimWeakEdges(List<double> frames, ref float[] accents)
    {
        float[] sorted = (float[])accents.Clone();
        Array.Sort(sorted);
        float median = sorted[sorted.Length / 2];
        float floor = WeakLastBeat * median;
        int start = 0;
        while (start < accents.Length && accents[start] < WeakFirstBeat * median)
            start++;
        int end = accents.Length;
        while (end > start && accents[end - 1] < floor)
            end--;
        if (start == 0 && end == accents.Length)
            return;
        frames.RemoveRange(end, frames.Count - end);
        frames.RemoveRange(0, start);
        accents = accents[start..end];
    }

    private static double Tempo(double[] times)
    {
        var intervals = new double[times.Length - 1];
        for (int i = 1; i < times.Length; i++)
            intervals[i - 1] = times[i] - times[i - 1];
        Array.Sort(intervals);
        return 60.0 / intervals[intervals.Length / 2];
    }

    /// <summary>Each beat's strongest onset near it, against the song's strong beats (a high percentile).</summary>
    private static float[] Accents(List<double> frames, SpectralFeatures features)
    {
        var accents = new float[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            int t = (int)Math.Round(frames[i]);
            float peak = 0;
            for (int k = Math.Max(0, t - 2); k <= Math.Min(features.Frames - 1, t + 2); k++)
                peak = Math.Max(peak, features.Onset[k]);
            accents[i] = peak;
        }
        float[] sorted = (float[])accents.Clone();
        Array.Sort(sorted);
        float top = sorted[(int)(0.95 * (sorted.Length - 1))];
        for (int i = 0; i < accents.Length; i++)
            accents[i] = top > 0 ? Math.Clamp(accents[i] / top, 0f, 1f) : 0f;
        return accents;
    }
}
