namespace Beatweight.Courses;

/// <summary>
/// A player who steers at random: every 0.3 to 1.1 seconds she drags to a new place anywhere across the
/// road, whatever is coming. Seeded, so a test can build the same script as input for the game.
/// </summary>
public sealed class SteeringScript
{
    /// <summary>Nearer the side than this the drag would start again at the edge; a random player stays inside it.</summary>
    public const float Widest = 1.25f;

    private SteeringScript(IReadOnlyList<(float Time, float X)> targets) => Targets = targets;

    /// <summary>From each time on, the lateral place she drags to; the first is at time 0 in the middle.</summary>
    public IReadOnlyList<(float Time, float X)> Targets { get; }

    /// <summary>A script of given drags: from each time on, the place she drags to (in the middle before the first).</summary>
    public static SteeringScript Of(IEnumerable<(float Time, float X)> targets) => new([(0f, 0f), .. targets.OrderBy(t => t.Time)]);

    public static SteeringScript Random(ulong seed, float seconds)
    {
        var rng = new SeededRandom(seed);
        var targets = new List<(float, float)> { (0f, 0f) };
        for (float t = (float)rng.Range(0.3, 1.1); t < seconds; t += (float)rng.Range(0.3, 1.1))
            targets.Add((t, (float)rng.Range(-Widest, Widest)));
        return new SteeringScript(targets);
    }

    /// <summary>Where she drags to at <paramref name="time"/> seconds of music.</summary>
    public float TargetAt(float time)
    {
        float x = 0f;
        foreach ((float t, float at) in Targets)
        {
            if (t > time)
                break;
            x = at;
        }
        return x;
    }
}
