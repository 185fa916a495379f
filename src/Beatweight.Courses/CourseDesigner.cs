using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>
/// Designs courses: lays set pieces on a song's beats (<see cref="CoursePlan"/>), then keeps the first
/// attempt that the level solver finishes with three stars at a winning weight, that a runner who never
/// steers does not win, and that random steering wins at most a quarter of the time. Should no attempt
/// pass, the best finishable one is taken; should none be finishable, the rows the solver dies on are
/// softened (food and doors become coins, walls coins, spans plain road) until it finishes.
/// </summary>
public static class CourseDesigner
{
    /// <summary>Attempts, each from the next seed, before the best so far is taken.</summary>
    public const int Attempts = 40;

    /// <summary>The most random steering runs of <see cref="CourseCheck.RandomRuns"/> a course may let win.</summary>
    public const int RandomWinsAllowed = CourseCheck.RandomRuns / 4;

    public static CourseDesign Design(CourseBeats song, CourseStyle style, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(style);
        if (song.Beats.Count < 2)
            throw new ArgumentException("a course needs at least two beats", nameof(song));
        CourseDesign? fallback = null;
        List<CourseRow>? first = null;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var plan = new CoursePlan(song, style, style.Seed * 7919 + (ulong)attempt);
            List<CourseRow> laid = plan.Lay();
            first ??= laid;
            List<SongConfig> rows = ToMap(laid);
            LevelSolverResult proof = LevelSolver.Solve(rows, style.Speed, LevelSolverOptions.Pilot);
            if (!proof.Survives || proof.Stars < 3 || !proof.EndsWon)
            {
                log?.Invoke($"attempt {attempt} rejected: {(proof.Survives ? $"ends at weight {proof.FinalWeightMin}..{proof.FinalWeightMax}" : proof.ToString())}");
                continue;
            }
            CourseReport report = CourseCheck.Report(rows, style.Speed, proof, style.Seed);
            var design = new CourseDesign { Rows = rows, Proof = proof, Report = report, Attempt = attempt, Softened = 0, Line = plan.FinalWeights };
            if (report.Middle.End != CourseEnd.Won && report.RandomWins <= RandomWinsAllowed)
                return design;
            log?.Invoke($"attempt {attempt} rejected: {report}");
            if (fallback is null || report.Decisions > fallback.Report.Decisions)
                fallback = design;
        }
        return fallback ?? Soften(first!, style);
    }

    /// <summary>The rows as a beat map: sorted by time (span ends, then items, then span starts at one moment), ids from 1.</summary>
    private static List<SongConfig> ToMap(List<CourseRow> rows)
    {
        rows.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Serial.CompareTo(b.Serial));
        var map = new List<SongConfig>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
            map.Add(new SongConfig { id = i + 1, time = rows[i].Time, type = rows[i].Code, pos_x = rows[i].X });
        return map;
    }

    private static CourseDesign Soften(List<CourseRow> rows, CourseStyle style)
    {
        int softened = 0;
        while (true)
        {
            List<SongConfig> map = ToMap(rows);
            LevelSolverResult proof = LevelSolver.Solve(map, style.Speed, LevelSolverOptions.Pilot);
            if (proof.Survives && proof.Stars == 3)
            {
                return new CourseDesign
                {
                    Rows = map,
                    Proof = proof,
                    Report = CourseCheck.Report(map, style.Speed, proof, style.Seed),
                    Attempt = 0,
                    Softened = softened,
                    Line = (proof.FinalWeightMin, proof.FinalWeightMax),
                };
            }
            if (proof.Death == LevelSolverDeath.BadMap || proof.Row is null || !Soften(rows, map.IndexOf(proof.Row)))
                throw new InvalidOperationException($"the designer made a course it cannot mend: {proof}");
            softened++;
        }
    }

    /// <summary>Makes the row at <paramref name="index"/> harmless; false when there is nothing left to soften.</summary>
    private static bool Soften(List<CourseRow> rows, int index)
    {
        if (index < 0 || index >= rows.Count)
            return false;
        CourseRow row = rows[index];
        switch (BeatCodes.Find(row.Code)?.Kind)
        {
            case BeatCodeKind.SpanStart:
                rows.RemoveAt(index);
                int close = rows.FindIndex(index, r => BeatCodes.Find(r.Code)?.Kind == BeatCodeKind.SpanEnd);
                if (close >= 0)
                    rows.RemoveAt(close);
                return true;
            case BeatCodeKind.SpanEnd:
                rows.RemoveAt(index);
                int open = rows.FindLastIndex(index - 1, r => BeatCodes.Find(r.Code)?.Kind == BeatCodeKind.SpanStart);
                if (open >= 0)
                    rows.RemoveAt(open);
                return true;
            case BeatCodeKind.Trampoline:
                rows.RemoveAt(index);
                return true;
            case null:
                return false;
            case BeatCodeKind.Pickup when row.Code == "c3":
                return false;
            default:
                rows[index] = row with { Code = "c3" };
                return true;
        }
    }
}
