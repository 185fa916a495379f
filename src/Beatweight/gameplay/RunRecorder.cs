using Beatweight.Formats;

namespace Beatweight.Gameplay;

/// <summary>
/// Writes down one run as it is played: her place across the road by music time, and each decision
/// the run takes (an item touched, a span piece or trampoline reached or left, a fall, a death, a
/// revive). A still runner adds no sample; room is made as the run is readied, so the frame does
/// not allocate.
/// </summary>
public sealed class RunRecorder
{
    // Most frames of a run move her, at 240 frames a second at most; more samples than this grow.
    private const int SamplesPerSecond = 240;

    private const float StillBelow = 1e-4f;

    private float[] times = new float[1024];
    private float[] xs = new float[1024];
    private int samples;
    private ReplayDecision[] decisions = new ReplayDecision[256];
    private int decisionCount;
    private bool lastSkipped;
    private float skippedTime;
    private float skippedX;

    /// <summary>Whether a run is being written down.</summary>
    public bool Active { get; private set; }

    /// <summary>Decisions written so far.</summary>
    public int DecisionCount => decisionCount;

    /// <summary>Begins a run of about <paramref name="seconds"/> of music.</summary>
    public void Begin(float seconds)
    {
        int room = (int)Math.Clamp(seconds * SamplesPerSecond, 1024f, RunReplayFile.MaxEntries / 2f);
        if (times.Length < room)
        {
            times = new float[room];
            xs = new float[room];
        }
        samples = 0;
        decisionCount = 0;
        lastSkipped = false;
        Active = true;
    }

    /// <summary>Ends the run: nothing more is written down until the next begins.</summary>
    public void Stop() => Active = false;

    /// <summary>Her place across the road at a music time; a sample that would say nothing new is held back.</summary>
    public void Sample(float time, float x)
    {
        if (!Active)
            return;
        if (samples > 0 && MathF.Abs(x - xs[samples - 1]) < StillBelow && time >= times[samples - 1])
        {
            // Held back, and added before the next move, so she stands still up to it.
            lastSkipped = true;
            skippedTime = time;
            skippedX = xs[samples - 1];
            return;
        }
        if (lastSkipped)
        {
            Add(skippedTime, skippedX);
            lastSkipped = false;
        }
        Add(time, x);
    }

    /// <summary>A decision at a music time.</summary>
    public void Decide(ReplayDecisionKind kind, int index, float time)
    {
        if (!Active || decisionCount >= RunReplayFile.MaxEntries)
            return;
        if (decisionCount == decisions.Length)
            Array.Resize(ref decisions, decisions.Length * 2);
        // Music time never runs back within a run; a revive resumes where it stopped.
        if (decisionCount > 0 && time < decisions[decisionCount - 1].Time)
            time = decisions[decisionCount - 1].Time;
        decisions[decisionCount++] = new ReplayDecision(kind, index, time);
    }

    /// <summary>The run so far as a replay, with how it stands.</summary>
    public RunReplay Build(RunReplayHeader head, IReadOnlyList<int> draws)
    {
        int count = samples + (lastSkipped ? 1 : 0);
        float[] t = new float[count];
        float[] x = new float[count];
        Array.Copy(times, t, samples);
        Array.Copy(xs, x, samples);
        if (lastSkipped)
        {
            t[samples] = skippedTime;
            x[samples] = skippedX;
        }
        return new RunReplay
        {
            GameVersion = head.GameVersion,
            SongId = head.SongId,
            MapHash = head.MapHash,
            Seed = head.Seed,
            Outcome = head.Outcome,
            Score = head.Score,
            Stars = head.Stars,
            Weight = head.Weight,
            Money = head.Money,
            Draws = [.. draws],
            SampleTimes = t,
            SampleXs = x,
            Decisions = decisions[..decisionCount],
        };
    }

    private void Add(float time, float x)
    {
        if (samples >= RunReplayFile.MaxEntries)
            return;
        if (samples == times.Length)
        {
            Array.Resize(ref times, times.Length * 2);
            Array.Resize(ref xs, xs.Length * 2);
        }
        if (samples > 0 && time < times[samples - 1])
            time = times[samples - 1];
        times[samples] = time;
        xs[samples] = x;
        samples++;
    }
}
