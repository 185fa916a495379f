/*
 * Measures how steadily the music clock runs while a song plays on a real device. Run opens a
 * backend of its own, hands it to Measure and disposes it whichever way Measure ends; ToJson turns
 * the report into text. Measure loads the song, waits for it and for the device's latency figure,
 * then loops at 60 frames a second, updating the backend before it reads the clock and the raw
 * count. Each frame is compared with the one before, and a NaN previous wall time breaks that
 * chain at a start, restart or resume, so those gaps do not count as frame error.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Threading;

namespace Beatweight.Engine;

/// <summary>
/// Plays a song on the sound device at a game's frame rate and measures the music clock against the
/// monotonic clock and against the mixer's own count of samples taken. A song shorter than the run
/// starts again from 0 at its end (the restart road is measured too).
/// </summary>
public static class ClockProbe
{
    private const double FrameMs = 1000.0 / 60.0;
    /// <summary>
    /// Readings in the first second after a resume are left out of the resume error; the ones used
    /// run from 1000 up to 4000 ms after it.
    /// </summary>
    private const double SettleMs = 1000;
    private const double TailMs = 3000;

    private static readonly JsonSerializerOptions json = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    /// <summary>Runs the probe; null when no sound device opens or the file does not play.</summary>
    public static ClockProbeReport? Run(string path, AudioOptions options, double seconds, double? pauseAt, double pauseFor, FrameStall? stall = null)
    {
        RaylibAudioBackend? backend = RaylibAudioBackend.TryOpen(options);
        if (backend is null)
            return null;
        try
        {
            return Measure(backend, path, seconds, pauseAt, pauseFor, stall);
        }
        finally
        {
            backend.Dispose();
        }
    }

    /// <summary>The report as one JSON object.</summary>
    public static string ToJson(ClockProbeReport report) => JsonSerializer.Serialize(report, json);

    private static ClockProbeReport? Measure(RaylibAudioBackend backend, string path, double seconds, double? pauseAt, double pauseFor, FrameStall? stall)
    {
        bool ready = false;
        int handle = backend.LoadMusic(path, _ => ready = true);
        // One stopwatch bounds both waits: 30 s for the load, and 3 s, counted from the same
        // moment, for the latency figure. A load that took longer than 3 s leaves no second wait.
        var wait = Stopwatch.StartNew();
        while (!ready && wait.Elapsed.TotalSeconds < 30)
        {
            Thread.Sleep(5);
            // No game loop runs here, so this thread drains the main-thread queue itself; a load
            // callback queued there would otherwise never set the flag.
            World.Current.MainThread.Drain();
        }
        if (!ready)
            return null;
        // The sound server's figure for the stream comes within a second of the device opening; the
        // game's songs start later than that, and so does the probe's.
        while (!backend.DeviceLatencyMeasured && wait.Elapsed.TotalSeconds < 3)
            Thread.Sleep(10);

        var frameErrors = new List<double>();
        var rawErrors = new List<double>();
        var tail = new List<(double Wall, double Heard, double Raw)>();
        var afterResume = new List<(double Heard, double Raw)>();
        double largestStep = 0;
        int backward = 0;
        int restarts = 0;
        double pausedAtPosition = double.NaN;
        // NaN stands for "not resumed" and becomes null in the report, as when the run ends on the
        // very frame that pauses.
        double resumeHold = double.NaN;
        double resumeWall = double.NaN;
        bool paused = false;
        // With no pause asked for this starts true, so the null pause time is never compared.
        bool pauseDone = pauseAt is null;
        double pauseStartWall = 0;

        backend.Start(handle);
        double start = RaylibAudioBackend.NowMs();
        double next = start;
        double previousWall = double.NaN;
        double previousClock = 0;
        double previousRaw = 0;
        bool moving = false;
        double playedMs = 0;
        while (playedMs < seconds * 1000)
        {
            // Deadlines advance by a fixed step from the start, so one oversleep shortens the next
            // sleep instead of adding up.
            next += FrameMs;
            double sleep = next - RaylibAudioBackend.NowMs();
            if (sleep > 0)
                Thread.Sleep(TimeSpan.FromMilliseconds(sleep));
            // A stalled frame holds the loop as a slow frame of the game would: this frame reads the clock late.
            if (stall is not null && stall.Due((RaylibAudioBackend.NowMs() - start) / 1000))
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(stall.StallMs));
                // The schedule restarts from now; otherwise a 200 ms stall would be followed by
                // about 12 frames without sleep, racing to catch up.
                next = RaylibAudioBackend.NowMs();
            }
            backend.Update();
            double wall = RaylibAudioBackend.NowMs();
            World.Current.MainThread.Drain();

            if (paused)
            {
                if (wall - pauseStartWall >= pauseFor * 1000)
                {
                    backend.Start(handle);
                    paused = false;
                    resumeWall = RaylibAudioBackend.NowMs();
                    // Read straight after the restart, so it shows a jump in position made by the
                    // pause itself, before playing on can hide it.
                    resumeHold = Math.Abs(backend.PositionMs(handle) - pausedAtPosition);
                    previousWall = double.NaN;
                }
                continue;
            }
            if (!backend.IsPlaying(handle))
            {
                // The song ran out before the run did: start it again from 0.
                backend.Start(handle);
                restarts++;
                // Drift is judged on the current play alone, so readings from the finished one are
                // dropped.
                tail.Clear();
                previousWall = double.NaN;
                moving = false;
                continue;
            }

            // Counts nominal frame time, not wall time: 10 s is 600 measured frames. Paused and
            // restarting frames add nothing, and a stalled frame adds no more than another.
            playedMs += FrameMs;
            double clock = backend.PositionMs(handle);
            double raw = backend.RawPositionMs(handle);
            if (!moving)
            {
                // The start's hold (the first sample not yet heard) is not frame error.
                moving = clock > 0;
                previousWall = double.NaN;
            }
            if (!double.IsNaN(previousWall))
            {
                double dWall = wall - previousWall;
                // If 16.7 ms passed and the clock moved 16.2 ms, the error is 0.5 ms. A raw count
                // that stood still over the same frame scores the full 16.7.
                frameErrors.Add(Math.Abs(clock - previousClock - dWall));
                rawErrors.Add(Math.Abs(raw - previousRaw - dWall));
                largestStep = Math.Max(largestStep, raw - previousRaw);
                if (clock < previousClock)
                    backward++;
            }
            previousWall = wall;
            previousClock = clock;
            previousRaw = raw;
            double latency = backend.HeardLatencyMs(handle);
            // The latency is added back because the raw count is of samples taken, while the clock
            // tells what is heard; only then can the two be subtracted.
            tail.Add((wall, clock + latency, raw));
            if (!double.IsNaN(resumeWall) && wall - resumeWall >= SettleMs && wall - resumeWall < SettleMs + TailMs)
                afterResume.Add((clock + latency, raw));

            if (!pauseDone && clock >= pauseAt * 1000)
            {
                backend.Pause(handle);
                pausedAtPosition = backend.PositionMs(handle);
                pauseStartWall = RaylibAudioBackend.NowMs();
                paused = true;
                pauseDone = true;
            }
        }
        double end = tail.Count > 0 ? tail[^1].Wall : 0;
        double drift = double.PositiveInfinity;
        foreach ((double w, double c, double r) in tail)
        {
            // Between takes the raw count stands while the clock runs on, so the difference grows
            // until the next take. The smallest one is therefore the reading nearest a take, and
            // the true offset.
            if (end - w <= TailMs)
                drift = Math.Min(drift, c - r);
        }
        double resumeError = double.NaN;
        if (afterResume.Count > 0)
        {
            resumeError = double.PositiveInfinity;
            foreach ((double c, double r) in afterResume)
                resumeError = Math.Min(resumeError, c - r);
        }
        // Must be read before the handle is released.
        double heardLatency = backend.HeardLatencyMs(handle);
        backend.Release(handle);
        // Percentile and the maximum, taken as the last element, both need ascending order.
        frameErrors.Sort();
        rawErrors.Sort();
        return new ClockProbeReport
        {
            Song = Path.GetFileName(path),
            Seconds = Math.Round(playedMs / 1000, 1),
            Frames = frameErrors.Count,
            LatencyMs = Round(heardLatency),
            DeviceLatencyMs = Round(backend.DeviceLatencyMs),
            DeviceLatencyFrom = backend.DeviceLatencyMeasured ? "sound server" : "setting",
            PresentationOffsetMs = Round(FrameMs),
            FrameErrorP50Ms = Round(Percentile(frameErrors, 0.5)),
            FrameErrorP99Ms = Round(Percentile(frameErrors, 0.99)),
            FrameErrorMaxMs = Round(frameErrors.Count > 0 ? frameErrors[^1] : 0),
            RawFrameErrorP50Ms = Round(Percentile(rawErrors, 0.5)),
            RawFrameErrorP99Ms = Round(Percentile(rawErrors, 0.99)),
            LargestRawStepMs = Round(largestStep),
            BackwardSteps = backward,
            DriftMs = Round(double.IsInfinity(drift) ? double.NaN : drift),
            PauseAtS = pauseAt,
            PauseForS = pauseAt is null ? null : pauseFor,
            ResumePositionErrorMs = double.IsNaN(resumeHold) ? null : Round(resumeHold),
            ResumeErrorMs = double.IsNaN(resumeError) || double.IsInfinity(resumeError) ? null : Round(resumeError),
            Restarts = restarts,
            StallMs = stall?.StallMs,
            StallEveryS = stall?.EverySeconds,
            Stalls = stall?.Count ?? 0,
            Underruns = backend.Underruns,
        };
    }

    /// <summary>
    /// Nearest rank, without interpolation: of 5 values the median is index ceil(2.5) - 1 = 2, and
    /// of 50 the 99th percentile is index 49, the largest. An empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    private static double Round(double value) => Math.Round(value, 3);
}
