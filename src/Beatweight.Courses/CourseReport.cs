using System.Globalization;
using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>How much a course asks: its decisions, what befalls a runner who never steers, and how random steering fares.</summary>
public sealed class CourseReport
{
    /// <summary>The moments items are met plus the gaps crossed on the ground.</summary>
    public required int Moments { get; init; }

    /// <summary>Those of <see cref="Moments"/> at which, from the pilot's weight, a wrong side leads to a death or a lost finish.</summary>
    public required int Decisions { get; init; }

    /// <summary>A runner who never steers.</summary>
    public required CourseOutcome Middle { get; init; }

    /// <summary>Runs of <see cref="SteeringScript.Random"/> players.</summary>
    public required IReadOnlyList<CourseOutcome> Random { get; init; }

    public int RandomWins => Random.Count(r => r.End == CourseEnd.Won);

    /// <summary>The course's length, seconds (its last row).</summary>
    public required float Length { get; init; }

    /// <summary>How far into the course the random runs get on average, 0 to 1: the more a course forgives, the further.</summary>
    public float RandomReach => Random.Count == 0 ? 1f : Random.Average(r => Math.Min(1f, r.Time / Length));

    /// <summary>How the random runs died, by cause.</summary>
    public IReadOnlyDictionary<LevelSolverDeath, int> RandomDeaths =>
        Random.Where(r => r.End == CourseEnd.Died).GroupBy(r => r.Cause).ToDictionary(g => g.Key, g => g.Count());

    public override string ToString()
    {
        string deaths = string.Join(" ", RandomDeaths.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"));
        int lost = Random.Count(r => r.End == CourseEnd.Lost);
        return string.Create(CultureInfo.InvariantCulture,
            $"decisions {Decisions} of {Moments}; never steering: {Middle}; random steering: {RandomWins}/{Random.Count} won, {lost} lost, died {deaths}, {RandomReach:0%} of the way on average");
    }
}
