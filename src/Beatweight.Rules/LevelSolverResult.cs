namespace Beatweight.Rules;

/// <summary>The outcome of <see cref="LevelSolver.Solve"/>.</summary>
public sealed class LevelSolverResult
{
    /// <summary>True when the way reaches the end of the level.</summary>
    public bool Survives => Death == LevelSolverDeath.None;

    /// <summary>The cause of the death that no choice of lanes avoids; <see cref="LevelSolverDeath.None"/> on success.</summary>
    public LevelSolverDeath Death { get; init; }

    /// <summary>The row that kills (or that breaks the map); none on success.</summary>
    public SongConfig? Row { get; init; }

    /// <summary>Music time of the death, seconds; the level length on success.</summary>
    public float Time { get; init; }

    /// <summary>A sentence for logs and tool output.</summary>
    public string Reason { get; init; } = string.Empty;

    /// <summary>
    /// The lanes to take, in time order. On failure, the way of the attempt that came furthest, up to the
    /// step before its death.
    /// </summary>
    public IReadOnlyList<LevelSolverStep> Path { get; init; } = [];

    /// <summary>Stars earned by how far the way gets: 3 for reaching the end.</summary>
    public int Stars { get; init; }

    /// <summary>Gold collected on the way (<see cref="RunLimits.MoneyPickup"/> for each money pickup met).</summary>
    public int Money { get; init; }

    /// <summary>The lowest and highest weight the runner can have at the end (moving doors leave a spread).</summary>
    public int FinalWeightMin { get; init; }

    public int FinalWeightMax { get; init; }

    /// <summary>True when every possible final weight lies in the winning range (<see cref="RunLimits.IsWonWeight"/>).</summary>
    public bool EndsWon => Survives && RunLimits.IsWonWeight(FinalWeightMin) && RunLimits.IsWonWeight(FinalWeightMax);

    public override string ToString() => Survives
        ? $"survives with {Stars} stars, weight {FinalWeightMin}..{FinalWeightMax}, {Money} gold, {Path.Count} steps"
        : $"{Death} at {Time:0.###} s (row {Row?.id}): {Reason}";
}
