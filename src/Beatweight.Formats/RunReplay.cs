namespace Beatweight.Formats;

/// <summary>
/// A run kept to be played again: which game made it and on which beat map, the draws its course
/// took, where she was across the road by music time, and the run's decisions in the order they were
/// made; with how it ended, to rank it and to check a playback against.
/// </summary>
public sealed class RunReplay
{
    /// <summary>The game version that made the run (the project's version, without build metadata).</summary>
    public string GameVersion { get; init; } = string.Empty;

    public int SongId { get; init; }

    /// <summary>The beat map's hash (<see cref="RunReplayFile.MapHash"/>), 32 bytes.</summary>
    public byte[] MapHash { get; init; } = new byte[RunReplayFile.HashLength];

    /// <summary>The game's seed in that session (for the record: the draws themselves are kept).</summary>
    public int Seed { get; init; }

    public ReplayOutcome Outcome { get; init; }

    public int Score { get; init; }

    public int Stars { get; init; }

    public int Weight { get; init; }

    public int Money { get; init; }

    /// <summary>The draws the course took as it was built (door variants), in order.</summary>
    public int[] Draws { get; init; } = [];

    /// <summary>Music times (seconds, rising) of <see cref="SampleXs"/>.</summary>
    public float[] SampleTimes { get; init; } = [];

    /// <summary>Her place across the road at each of <see cref="SampleTimes"/>.</summary>
    public float[] SampleXs { get; init; } = [];

    public ReplayDecision[] Decisions { get; init; } = [];

    /// <summary>Whether this run is better to keep than <paramref name="other"/>: more stars, then won over lost over died, then a higher score.</summary>
    public bool Beats(RunReplayHeader other) =>
        Stars != other.Stars ? Stars > other.Stars
        : Outcome != other.Outcome ? Outcome > other.Outcome
        : Score > other.Score;

    /// <summary>Her place across the road at music time <paramref name="time"/>, straight between the samples either side.</summary>
    public float XAt(float time, ref int cursor)
    {
        float[] times = SampleTimes;
        if (times.Length == 0)
            return 0f;
        if (cursor >= times.Length || cursor < 0 || times[cursor] > time)
            cursor = 0;
        while (cursor + 1 < times.Length && times[cursor + 1] <= time)
            cursor++;
        if (time <= times[cursor] || cursor + 1 >= times.Length)
            return SampleXs[cursor];
        float span = times[cursor + 1] - times[cursor];
        float t = span > 0f ? (time - times[cursor]) / span : 1f;
        return SampleXs[cursor] + ((SampleXs[cursor + 1] - SampleXs[cursor]) * t);
    }
}
