using Beatweight.Rules;

namespace Beatweight.Analysis;

/// <summary>Lays the set pieces of one level on the beats, keeping the intended line's weights.</summary>
internal sealed class ChartPlan
{
    // The intended line keeps well inside the death limits, 10 above the weight a wall kills at, and
    // on glass 11 below the weight that breaks it (stepping on 21 below).
    private const int SafeLow = RunLimits.LightestWeight + 32;
    private const int SafeHigh = RunLimits.HeaviestWeight - 24;
    private const int WallLow = RunLimits.WallKillsBelow + 10;
    private const int GlassHigh = RunLimits.GlassBreaksFrom - 11;
    private const int GlassEntryHigh = RunLimits.GlassBreaksFrom - 21;

    private const int SpanBeats = 8;
    private const int JumpBeats = 4;

    private readonly BeatAnalysis analysis;
    private readonly IReadOnlyList<double> beats;
    private readonly ChartDifficulty difficulty;
    private readonly Random rng;
    private readonly List<ChartRow> rows = [];
    private readonly double minGap;
    private int lo = RunLimits.StartWeight, hi = RunLimits.StartWeight;
    private int target;
    private double lastMoment = double.NegativeInfinity;
    private int movingLeft;
    private int jumpsLeft;
    private bool onGlass;
    private bool slideNext = true;

    public ChartPlan(BeatAnalysis analysis, ChartDifficulty difficulty)
    {
        this.analysis = analysis;
        this.difficulty = difficulty;
        beats = analysis.Beats;
        Speed = difficulty switch { ChartDifficulty.Easy => 9f, ChartDifficulty.Normal => 10.5f, _ => 12f };
        minGap = difficulty switch { ChartDifficulty.Easy => 0.5, ChartDifficulty.Normal => 0.36, _ => 0.26 };
        movingLeft = difficulty == ChartDifficulty.Hard ? 1 : 0;
        // The same song charts the same level every time.
        rng = new Random(beats.Count * 7919 + (int)Math.Round(analysis.Tempo * 100) + (int)difficulty);
    }

    public float Speed { get; }

    private bool Walls => difficulty != ChartDifficulty.Easy;

    private bool Jumps => difficulty != ChartDifficulty.Easy;

    public List<ChartRow> Lay(double firstSeconds)
    {
        int cursor = 0;
        while (cursor < beats.Count && beats[cursor] < firstSeconds)
            cursor++;
        IReadOnlyList<SongSection> sections = analysis.Sections;
        float previousIntensity = 1f;
        for (int si = 0; si < sections.Count; si++)
        {
            SongSection s = sections[si];
            int end = Math.Min(s.EndBeat, beats.Count - 1);
            int begin = Math.Max(cursor, s.FirstBeat);
            if (end - begin >= 2)
                cursor = Fill(s, si, begin, end, previousIntensity);
            previousIntensity = s.Intensity;
        }

        // The last row ends the level: a coin on the last beat.
        double last = beats[^1];
        if (last - lastMoment < minGap)
            last = lastMoment + minGap;
        Row(last, "c3", 0f);
        return rows;
    }

    private int Fill(SongSection s, int index, int begin, int end, float previousIntensity)
    {
        bool quiet = s.Intensity < 0.34f;
        bool loud = s.Intensity >= 0.67f;
        target = loud ? rng.Next(10, 30) : quiet ? rng.Next(-4, 12) : rng.Next(0, 24);
        int stride = Stride(quiet ? 0 : loud ? 2 : 1, s.Busyness);
        jumpsLeft = difficulty == ChartDifficulty.Hard ? 2 : 1;
        int i = begin;

        // The change into a section is marked on its downbeat: a wall when the music drops in, else doors.
        if (index > 0 && begin == s.FirstBeat && Free(i))
        {
            if (loud && previousIntensity < 0.6f && Walls)
                WallGate(i);
            else
                Doors(i);
            i += stride;
        }

        int passage = end - begin >= SpanBeats + 4 && (quiet || loud) ? begin + (end - begin - SpanBeats) / 2 : -1;
        if (passage >= 0 && analysis.IsDownbeat(passage - 1))
            passage--;
        int bar = 0;
        while (i < end - 1)
        {
            if (passage >= 0 && i >= passage - 1)
            {
                int used = quiet ? QuietPassage(i, end) : Raised(i, end);
                passage = -1;
                if (used > 0)
                {
                    i += used + stride;
                    continue;
                }
            }
            if (!Free(i))
            {
                i++;
                continue;
            }
            if (Jumps && jumpsLeft > 0 && loud && analysis.Accents[i] >= 0.7f && analysis.IsDownbeat(i))
            {
                int used = Jump(i, end);
                if (used > 0)
                {
                    i += used + stride;
                    continue;
                }
            }
            if (analysis.IsDownbeat(i))
            {
                bar++;
                if (bar % (difficulty == ChartDifficulty.Easy ? 4 : 2) == 0)
                {
                    Doors(i);
                    i += stride;
                    continue;
                }
            }
            Filler(i, loud, stride);
            i += stride;
        }
        return end;
    }

    /// <summary>Beats between item moments: fewer in quiet parts, never closer than a player can move.</summary>
    private int Stride(int level, float busyness)
    {
        int[] table = difficulty switch
        {
            ChartDifficulty.Easy => [4, 2, 2],
            ChartDifficulty.Normal => [2, 2, 1],
            _ => [2, 1, 1],
        };
        int stride = table[level];
        if (busyness < 0.25f && stride == 1)
            stride = 2;
        double period = BeatSeconds();
        while (stride * period < minGap)
            stride++;
        return stride;
    }

    private double BeatSeconds() => 60.0 / analysis.Tempo;

    private bool Free(int beat) => beats[beat] - lastMoment >= minGap;

    private void Filler(int i, bool loud, int stride)
    {
        double roll = rng.NextDouble();
        if (roll < 0.45)
        {
            Coin(i, rng.Next(-1, 2));
        }
        else if (roll < 0.7)
        {
            int side = Sign();
            (string a, string b) = rng.Next(3) switch { 0 => ("c1", "c2"), 1 => ("c1", "c3"), _ => ("c2", "c3") };
            Items(i, [(a, side), (b, -side)]);
        }
        else if (roll < 0.82 && difficulty != ChartDifficulty.Easy && (loud || stride > 1))
        {
            (string, float)[][] choices =
            [
                [("c2", -1), ("c2", 0), ("c2", 1)],
                [("c1", -1), ("c1", 0), ("c1", 1)],
                [("c1", -1), ("c3", 0), ("c2", 1)],
                [("c2", -1), ("c3", 0), ("c1", 1)],
                [("c3", -1), ("c1", 0), ("c3", 1)],
            ];
            (string, float)[] row = choices[rng.Next(choices.Length)];
            if (Fits(Options(row)))
                Items(i, row);
            else
                Coin(i, 0);
        }
        else if (roll < 0.86 && movingLeft > 0 && lo - 20 >= SafeLow && hi + 20 <= SafeHigh && !onGlass && i > beats.Count / 2)
        {
            // A moving door shows green or red by chance: the line must survive either.
            Row(beats[i], "c33", 0f);
            Moment(beats[i]);
            lo -= 20;
            hi += 20;
            movingLeft--;
        }
        else if (roll >= 0.82)
        {
            int side = Sign();
            Items(i, [("c4", side), ("c3", -side)]);
        }
        else
        {
            Coin(i, 0);
        }
    }

    private void Coin(int i, float x)
    {
        Row(beats[i], "c3", x);
        Moment(beats[i]);
    }

    /// <summary>A green and a red door side by side: fatter, thinner, or between them both.</summary>
    private void Doors(int i, int low = SafeLow, int high = SafeHigh)
    {
        int green = Sign();
        Items(i, [("c22", green), ("c11", -green)], low, high);
    }

    /// <summary>A wall across the road on the downbeat, for a line heavy enough to knock it down; else a wall to steer round.</summary>
    private void WallGate(int i)
    {
        if (lo >= WallLow)
        {
            foreach (float x in (ReadOnlySpan<float>)[-1f, 0f, 1f])
                Row(beats[i], "c4", x);
            Moment(beats[i]);
        }
        else
        {
            int side = Sign();
            Items(i, [("c4", side), ("c3", -side)]);
        }
    }

    /// <summary>A water slide with coins, or, when the line is light enough, a glass floor with burgers to tempt.</summary>
    private int QuietPassage(int i, int end)
    {
        bool glass = !slideNext && difficulty != ChartDifficulty.Easy && hi <= GlassEntryHigh;
        slideNext = !slideNext;
        return Span(i, end, glass ? "d7" : "d1", glass ? "d8" : "d2", glass);
    }

    private int Raised(int i, int end) => Span(i, end, "d5", "d6", glass: false);

    private int Span(int i, int end, string open, string close, bool glass)
    {
        int length = SpanBeats;
        if (i + length + 1 >= end || !Free(i))
            return 0;
        Row(beats[i], open, 0f);
        onGlass = glass;
        int step = Math.Max(1, Stride(1, 1f));
        for (int k = 1; k < length; k += step)
        {
            int b = i + k;
            if (!Free(b))
                continue;
            if (glass && k % 4 == 2)
                Items(b, [("c3", -1), ("c1", 0), ("c3", 1)], SafeLow, GlassHigh);
            else if (open == "d5" && k == length / 2)
                Items(b, [("c1", -1), ("c2", 1)]);
            else
                Coin(b, glass ? Sign() : rng.Next(-1, 2));
        }
        onGlass = false;
        Row(beats[i + length], close, 0f);
        Moment(beats[i + length]);
        return length;
    }

    /// <summary>
    /// A trampoline the runner reaches on beat <paramref name="i"/> throws it over an empty road with coins
    /// in the air; on hard, sometimes the narrow side road instead.
    /// </summary>
    private int Jump(int i, int end)
    {
        // The trampoline's row comes before the beat it is reached on: push the jump on until that row
        // is clear of the items already laid.
        int reachBeat = i;
        while (reachBeat < i + 4 && beats[reachBeat] - CourseGeometry.TrampolineAhead / Speed - lastMoment < Math.Max(minGap, BeatSeconds()))
            reachBeat++;
        double rowTime = beats[reachBeat] - CourseGeometry.TrampolineAhead / Speed;
        if (reachBeat + JumpBeats + 2 >= end || rowTime - lastMoment < Math.Max(minGap, BeatSeconds()))
            return 0;
        bool side = difficulty == ChartDifficulty.Hard && rng.NextDouble() < 0.5;
        int sign = Sign();
        Row(rowTime, "c5", 0f);
        Row(beats[reachBeat + 1], side ? "d33" : "d3", side ? 2f * sign : 0f);
        for (int k = 2; k <= JumpBeats; k++)
            Coin(reachBeat + k, side ? sign : 0f);
        Row(beats[reachBeat + 1 + JumpBeats], side ? "d44" : "d4", 0f);
        Moment(beats[reachBeat + 1 + JumpBeats]);
        jumpsLeft--;
        return reachBeat - i + JumpBeats + 1;
    }

    /// <summary>A row met in one moment; the intended line takes the option nearest its target.</summary>
    private void Items(int i, (string Code, float X)[] lanes, int low = SafeLow, int high = SafeHigh)
    {
        foreach ((string code, float x) in lanes)
            Row(beats[i], code, x);
        Moment(beats[i]);
        List<int> options = Options(lanes);
        if (onGlass)
            high = Math.Min(high, GlassHigh);
        int best = 0;
        double bestScore = double.MaxValue;
        foreach (int o in options)
        {
            double penalty = (lo + o < low ? 1000 : 0) + (hi + o > high ? 1000 : 0);
            double score = penalty + Math.Abs((lo + hi) / 2.0 + o - target) + rng.NextDouble();
            if (score < bestScore)
            {
                bestScore = score;
                best = o;
            }
        }
        lo += best;
        hi += best;
    }

    private bool Fits(List<int> options) =>
        options.Exists(o => lo + o >= SafeLow && hi + o <= (onGlass ? GlassHigh : SafeHigh));

    /// <summary>The weight changes a runner can come away with from one row, one for each stretch of road it can stand in.</summary>
    private static List<int> Options((string Code, float X)[] lanes)
    {
        var cuts = new List<float> { -CourseGeometry.RoadHalfWidth, CourseGeometry.RoadHalfWidth };
        foreach ((string code, float x) in lanes)
        {
            float at = Position(code, x);
            foreach (float edge in (ReadOnlySpan<float>)[at - CourseGeometry.Reach, at + CourseGeometry.Reach])
            {
                if (edge > -CourseGeometry.RoadHalfWidth && edge < CourseGeometry.RoadHalfWidth)
                    cuts.Add(edge);
            }
        }
        cuts.Sort();
        var options = new List<int>();
        for (int k = 1; k < cuts.Count; k++)
        {
            if (cuts[k] - cuts[k - 1] < 0.05f)
                continue;
            float mid = (cuts[k] + cuts[k - 1]) / 2;
            int delta = 0;
            foreach ((string code, float x) in lanes)
            {
                if (Math.Abs(mid - Position(code, x)) <= CourseGeometry.Reach)
                    delta += BeatCodes.Find(code)?.FatScale ?? 0;
            }
            if (!options.Contains(delta))
                options.Add(delta);
        }
        return options;
    }

    private static float Position(string code, float x) =>
        BeatCodes.Find(code)?.Kind == BeatCodeKind.Door ? CourseGeometry.DoorX(x) : x;

    private int Sign() => rng.Next(2) == 0 ? -1 : 1;

    private void Moment(double time) => lastMoment = Math.Max(lastMoment, time);

    private void Row(double time, string code, float x)
    {
        int order = BeatCodes.Find(code)?.Kind switch
        {
            BeatCodeKind.SpanEnd => 0,
            BeatCodeKind.SpanStart => 2,
            _ => 1,
        };
        rows.Add(new ChartRow((float)Math.Round(time, 3), order, code, x, rows.Count));
    }
}
