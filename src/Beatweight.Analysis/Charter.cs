using Beatweight.Rules;

namespace Beatweight.Analysis;

/// <summary>
/// Charts a level on a song's beats. Items stand on beats, denser in the loud and busy sections; door pairs
/// and walls mark downbeats and section changes; trampolines over gaps come on the hardest accents; water
/// slides and glass floors fill the quiet passages, raised blocks the loud ones. The charter keeps an
/// intended line through the level (the weights a runner taking its choices would have) and only builds
/// what that line survives; then the level solver must finish it with three stars, and whatever row it
/// dies on is softened (food and doors become coins, walls coins, spans plain road) until it does.
/// </summary>
public static class Charter
{
    // Items keep clear of the start: the runner needs a moment to get going.
    private const double FirstItemSeconds = 3;

    /// <summary>Charts <paramref name="analysis"/> at <paramref name="difficulty"/>.</summary>
    public static ChartResult Chart(BeatAnalysis analysis, ChartDifficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        var plan = new ChartPlan(analysis, difficulty);
        List<ChartRow> rows = plan.Lay(FirstItemSeconds);
        int softened = 0;
        while (true)
        {
            List<SongConfig> map = ToMap(rows);
            LevelSolverResult proof = LevelSolver.Solve(map, plan.Speed);
            if (proof.Survives)
                return new ChartResult { Rows = map, Speed = plan.Speed, Difficulty = difficulty, Proof = proof, Softened = softened };
            if (proof.Death == LevelSolverDeath.BadMap || proof.Row is null || !Soften(rows, map.IndexOf(proof.Row)))
                throw new InvalidOperationException($"the charter made a level it cannot mend: {proof}");
            softened++;
        }
    }

    /// <summary>The rows as a beat map: sorted by time (span ends, then items, then span starts at one moment), ids from 1.</summary>
    private static List<SongConfig> ToMap(List<ChartRow> rows)
    {
        rows.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Serial.CompareTo(b.Serial));
        var map = new List<SongConfig>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
            map.Add(new SongConfig { id = i + 1, time = rows[i].Time, type = rows[i].Code, pos_x = rows[i].X });
        return map;
    }

    /// <summary>Makes the row at <paramref name="index"/> harmless; false when there is nothing left to soften.</summary>
    private static bool Soften(List<ChartRow> rows, int index)
    {
        if (index < 0 || index >= rows.Count)
            return false;
        ChartRow row = rows[index];
        BeatCodeRule? rule = BeatCodes.Find(row.Code);
        switch (rule?.Kind)
        {
            case BeatCodeKind.SpanStart:
                rows.RemoveAt(index);
                for (int i = index; i < rows.Count; i++)
                {
                    if (BeatCodes.Find(rows[i].Code)?.Kind == BeatCodeKind.SpanEnd)
                    {
                        rows.RemoveAt(i);
                        break;
                    }
                }
                return true;
            case BeatCodeKind.SpanEnd:
                rows.RemoveAt(index);
                for (int i = index - 1; i >= 0; i--)
                {
                    if (BeatCodes.Find(rows[i].Code)?.Kind == BeatCodeKind.SpanStart)
                    {
                        rows.RemoveAt(i);
                        break;
                    }
                }
                return true;
            case BeatCodeKind.Trampoline:
                rows.RemoveAt(index);
                return true;
            case BeatCodeKind.Pickup when row.Code == "c3":
                return false;
            case null:
                return false;
            default:
                rows[index] = row with { Code = "c3" };
                return true;
        }
    }
}
