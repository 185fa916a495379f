using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>
/// Lays one course on a song's beats. Each section gets a regime (heavy in the loud parts, lean or light in
/// the verses, light enough for glass in the calm ones, in the winning range for the finish) and moments
/// of choice: food and doors on either side, one of them keeping the intended line where the regime needs
/// it, the others pulling it over the edge that the stretch's walls, glass floors and weight limits
/// punish, and the middle of the road rarely the safe place. Gaps are crossed on a plank or a side road
/// off the middle; trampolines throw the runner over gaps, and a raised block after each brings her back
/// to the ground. The intended line (a spread of weights once a moving door has been passed) survives
/// everything laid; the solver then checks the finished map on its own.
/// </summary>
internal sealed class CoursePlan
{
    private const int SpanBeats = 8;
    private const int GapBeats = 4;
    private const int JumpBeats = 4;
    private const int Candidates = 10;

    // The line only takes a side at least this wide, a little wider than the solver counts on.
    private const float WideEnough = 0.6f;

    // Gaps come once the level is under way: before them, the choices and the tests of weight decide.
    private const double GapsFrom = 0.35;

    private readonly CourseBeats song;
    private readonly CourseStyle style;
    private readonly IReadOnlyList<double> beats;
    private readonly SeededRandom rng;
    private readonly double d;
    private readonly List<CourseRow> rows = [];
    private readonly Queue<Piece> must = new();
    private double lastMoment = double.NegativeInfinity;
    private int lo = RunLimits.StartWeight, hi = RunLimits.StartWeight;
    private int target, floor, ceiling;
    private CourseRegime regime;
    private bool thrown;
    private bool onGlass;
    private float groundLo = -CourseGeometry.RoadHalfWidth, groundHi = CourseGeometry.RoadHalfWidth;
    private int movingLeft;
    private bool hadGap, hadGlass, hadJump, hadSide, hadSlide, hadWall;

    public CoursePlan(CourseBeats song, CourseStyle style, ulong seed)
    {
        this.song = song;
        this.style = style;
        beats = song.Beats;
        rng = new SeededRandom(seed);
        d = Math.Clamp(style.Difficulty, 0, 1);
        movingLeft = style.MovingDoors;
    }

    private enum Piece
    {
        Choice,
        WallAcross,
        DodgeWall,
        Glass,
        Plank,
        SideRoad,
        Jump,
        Raised,
        Slide,
        MovingDoor,
    }

    /// <summary>The intended line's weights at the end.</summary>
    public (int Low, int High) FinalWeights => (lo, hi);

    public List<CourseRow> Lay()
    {
        int cursor = 0;
        while (cursor < beats.Count && beats[cursor] < song.FirstItemSeconds)
            cursor++;
        double endSeconds = song.EndSeconds ?? beats[^1];
        int lastBeat = beats.Count - 1;
        while (lastBeat > 0 && beats[lastBeat] > endSeconds - Math.Max(style.MinGap, 0.5))
            lastBeat--;
        IReadOnlyList<CourseSection> sections = song.Sections;
        for (int si = 0; si < sections.Count; si++)
        {
            CourseSection s = sections[si];
            int begin = Math.Max(cursor, s.FirstBeat);
            int end = Math.Min(s.EndBeat, lastBeat + 1);
            if (end - begin < 2)
                continue;
            bool last = si == sections.Count - 1 || sections[si + 1].FirstBeat > lastBeat;
            Regime(last ? CourseMood.Finale : s.Mood, si);
            cursor = Fill(s, begin, end, last);
            if (last)
                break;
        }

        // The last row ends the level: a coin at the end.
        double final = Math.Max(endSeconds, lastMoment + Math.Max(style.MinGap, 0.25));
        Row(final, "c3", 0f);
        return rows;
    }

    private void Regime(CourseMood mood, int index)
    {
        regime = mood switch
        {
            CourseMood.Loud => CourseRegime.Heavy,
            CourseMood.Calm when style.Glass && index > 0 => CourseRegime.Crack,
            CourseMood.Calm => index == 0 ? CourseRegime.Band : CourseRegime.Light,
            CourseMood.Steady or CourseMood.Build when style.Walls => CourseRegime.Lean,
            CourseMood.Steady => rng.Chance(0.5) ? CourseRegime.Light : CourseRegime.Heavy,
            CourseMood.Build => CourseRegime.Heavy,
            _ => CourseRegime.Band,
        };
        (target, floor, ceiling) = regime switch
        {
            CourseRegime.Heavy => (62 + (int)Math.Round(26 * d), style.Walls ? RunLimits.WallKillsBelow : RunLimits.LightestWeight, RunLimits.HeaviestWeight),
            CourseRegime.Light => (-40 - (int)Math.Round(28 * d), RunLimits.LightestWeight, RunLimits.WonHeaviest),
            CourseRegime.Lean => (-12 - (int)Math.Round(12 * d), RunLimits.WallKillsBelow, RunLimits.WonHeaviest),
            CourseRegime.Crack => (36 + (int)Math.Round(16 * d), RunLimits.WallKillsBelow, RunLimits.WonHeaviest),
            _ => (24 + rng.Sign() * (10 + (int)Math.Round(16 * d)), RunLimits.WonLightest, RunLimits.WonHeaviest),
        };
        // A moving door still to come wants the line in the middle of the winning range, where either colour keeps it there.
        if (regime == CourseRegime.Band && movingLeft > 0)
            target = (RunLimits.WonLightest + RunLimits.WonHeaviest) / 2;
        else if (regime == CourseRegime.Heavy && movingLeft > 0 && song.Sections[index].FirstBeat > beats.Count * 0.4)
            target = (floor + ceiling) / 2 + 10;
        target += rng.Range(-4, 4);
    }

    private int Stride()
    {
        int stride = d < 0.25 ? 2 : d < 0.6 ? rng.Range(1, 2) : 1;
        while (stride * BeatSeconds < style.MinGap)
            stride++;
        return stride;
    }

    private double BeatSeconds => beats.Count > 1 ? (beats[^1] - beats[0]) / (beats.Count - 1) : 0.5;

    private bool Free(int beat) => beats[beat] - lastMoment >= style.MinGap;

    private int Fill(CourseSection s, int begin, int end, bool last)
    {
        Must(s, last);
        int i = begin;
        while (i < end - 1)
        {
            if (!Free(i))
            {
                i++;
                continue;
            }
            Piece piece = must.Count > 0 ? must.Peek() : Filler(last, (double)(i - begin) / (end - begin));
            // Moving doors come in the second half of the song, wherever the line can take either colour.
            if (piece == Piece.Choice && MovingDoorFits && i > beats.Count * 0.45 && rng.Chance(last ? 0.6 : 0.3))
                piece = Piece.MovingDoor;
            int used = Emit(piece, i, end);
            if (must.Count > 0 && must.Peek() == piece)
                must.Dequeue();
            if (used < 0)
            {
                Choice(i);
                used = 0;
            }
            i += used + Stride();
        }
        must.Clear();
        return end;
    }

    /// <summary>What a section must have so that every level uses all it may.</summary>
    private void Must(CourseSection s, bool last)
    {
        if (!hadGap && (last || s.FirstBeat >= GapsFrom * beats.Count))
            must.Enqueue(Piece.Plank);
        if (last)
            return;
        switch (regime)
        {
            case CourseRegime.Heavy:
                if (style.Jumps && !hadJump)
                    must.Enqueue(Piece.Jump);
                if (style.SideRoads && !hadSide)
                    must.Enqueue(Piece.SideRoad);
                if (style.Walls && !hadWall)
                    must.Enqueue(Piece.WallAcross);
                break;
            case CourseRegime.Crack:
            case CourseRegime.Light:
                if (style.Glass && !hadGlass)
                    must.Enqueue(Piece.Glass);
                if (!hadSlide)
                    must.Enqueue(Piece.Slide);
                break;
            case CourseRegime.Band:
                // Early on, a glass floor tests whoever got heavy.
                if (style.Glass && !hadGlass)
                    must.Enqueue(Piece.Glass);
                break;
            case CourseRegime.Lean:
                if (style.Walls)
                    must.Enqueue(Piece.WallAcross);
                if (style.Glass && !hadGlass)
                    must.Enqueue(Piece.Glass);
                if (!hadSlide)
                    must.Enqueue(Piece.Slide);
                break;
        }
    }

    private Piece Filler(bool last, double through)
    {
        var pool = new List<(Piece, double)> { (Piece.Choice, 5) };
        double test = 0.6 + d;
        switch (regime)
        {
            case CourseRegime.Heavy:
                if (style.Walls)
                    pool.AddRange([(Piece.WallAcross, 1.5 * test), (Piece.DodgeWall, test)]);
                if (style.Jumps && !thrown)
                    pool.Add((Piece.Jump, 0.8));
                if (style.SideRoads)
                    pool.Add((Piece.SideRoad, 0.8 * test));
                pool.AddRange([(Piece.Plank, 0.8 * test), (Piece.Raised, 0.6)]);
                break;
            case CourseRegime.Light:
                if (style.Walls)
                    pool.Add((Piece.DodgeWall, 1.5 * test));
                if (style.Glass)
                    pool.Add((Piece.Glass, 0.6));
                pool.AddRange([(Piece.Plank, test), (Piece.Slide, 0.6)]);
                break;
            case CourseRegime.Lean:
                if (style.Walls)
                    pool.AddRange([(Piece.WallAcross, 2 * test), (Piece.DodgeWall, 0.5 * test)]);
                if (style.Glass)
                    pool.Add((Piece.Glass, 0.5 * test));
                pool.AddRange([(Piece.Plank, 0.8 * test), (Piece.Slide, 0.5)]);
                break;
            case CourseRegime.Crack:
                if (style.Glass)
                    pool.Add((Piece.Glass, 2 * test));
                pool.AddRange([(Piece.Plank, 0.6 * test), (Piece.Slide, 0.5)]);
                break;
            default:
                pool.Add((Piece.Plank, 0.6 * test));
                if (style.Walls)
                    pool.Add((Piece.WallAcross, 0.6 * test));
                break;
        }
        if (last)
            pool.RemoveAll(p => p.Item1 is Piece.Glass or Piece.Jump or Piece.Raised or Piece.Slide);
        double total = pool.Sum(p => p.Item2);
        double roll = rng.NextDouble() * total;
        foreach ((Piece piece, double weight) in pool)
        {
            roll -= weight;
            if (roll < 0)
                return piece;
        }
        return Piece.Choice;
    }

    /// <summary>Lays <paramref name="piece"/> from beat <paramref name="i"/>; the beats it takes after its first, or −1 when it does not fit.</summary>
    private int Emit(Piece piece, int i, int end) => piece switch
    {
        Piece.Choice => Choice(i),
        Piece.WallAcross => WallAcross(i),
        Piece.DodgeWall => DodgeWall(i),
        Piece.Glass => Glass(i, end),
        Piece.Plank => Gap(i, end, side: false),
        Piece.SideRoad => Gap(i, end, side: true),
        Piece.Jump => Jump(i, end),
        Piece.Raised => Span(i, end, "d5", "d6"),
        Piece.Slide => Span(i, end, "d1", "d2"),
        _ => MovingDoor(i),
    };

    // ---- moments -------------------------------------------------------------------------------

    /// <summary>A moment of choice: the best of a few drawn rows for where the line must go and what the wrong sides cost.</summary>
    private int Choice(int i)
    {
        Items(i, Best(Enumerable.Range(0, Candidates).Select(_ => Candidate())) ?? [new Lane("c3", 0f)]);
        return 0;
    }

    /// <summary>The row of <paramref name="rows"/> that serves best (<see cref="Score"/>), or null when the line has a safe side in none.</summary>
    private Lane[]? Best(IEnumerable<Lane[]> rows)
    {
        Lane[]? best = null;
        double bestScore = double.MaxValue;
        foreach (Lane[] lanes in rows)
        {
            if (Score(lanes) is double score && score < bestScore)
            {
                bestScore = score;
                best = lanes;
            }
        }
        return best;
    }

    private Lane[] Candidate()
    {
        int g = rng.Sign();
        string food = rng.Chance(0.5) ? "c1" : "c2";
        string[] codes = ["c1", "c2", "c3"];
        switch (rng.Next(d < 0.3 ? 4 : 5))
        {
            case 0:
                return [new("c22", 2f * g), new("c11", -2f * g)];
            case 1:
                return [new("c22", g), new("c11", -g)];
            case 2:
                {
                    string a = rng.Pick(codes), b = rng.Pick(codes.Where(x => x != a).ToArray());
                    return [new(a, g), new(b, -g)];
                }
            case 3:
                return [new("c22", 2f * g), new("c11", -2f * g), new(food, 0f)];
            default:
                {
                    string a = rng.Pick(codes), b = rng.Pick(codes), c = rng.Pick(codes);
                    return a == "c3" && b == "c3" && c == "c3" ? [new(food, -1f), new("c3", 0f), new("c3", 1f)] : [new(a, -1f), new(b, 0f), new(c, 1f)];
                }
        }
    }

    /// <summary>
    /// How well a row serves: the line's best safe result near its target, a wrong side that costs the
    /// run, and a middle of the road that is not safe. Null when the line has no safe side.
    /// </summary>
    private double? Score(Lane[] lanes)
    {
        bool bad = false;
        double best = double.MaxValue;
        foreach (LaneChoice c in LaneChoice.Of(lanes, groundLo, groundHi))
        {
            if (Result(lanes, c.Met) is not (int nlo, int nhi) || nlo < Math.Min(floor, lo) || nhi > Math.Max(ceiling, hi))
            {
                bad = true;
                continue;
            }
            if (nlo < floor || nhi > ceiling)
                bad = true;
            else if (c.Hi - c.Lo >= WideEnough)
                best = Math.Min(best, Math.Abs((nlo + nhi) * 0.5 - target));
        }
        if (best == double.MaxValue)
            return null;
        bool middleBad = Result(lanes, LaneChoice.Meeting(lanes, 0f)) is not (int mlo, int mhi) || mlo < floor || mhi > ceiling
            || Math.Abs((mlo + mhi) * 0.5 - target) > Math.Abs((lo + hi) * 0.5 - target) + 5;
        return best - (bad ? 14 * (0.4 + d) : 0) - (middleBad ? 6 : 0) + rng.NextDouble() * 6;
    }

    /// <summary>The line's weights after meeting <paramref name="met"/> of <paramref name="lanes"/>, or null if that kills it.</summary>
    private (int Lo, int Hi)? Result(Lane[] lanes, int[] met)
    {
        int a = lo, b = hi;
        foreach (int k in met)
        {
            if (CourseJudge.Meet(ref a, lanes[k].Rule, onGlass) != LevelSolverDeath.None
                || CourseJudge.Meet(ref b, lanes[k].Rule, onGlass) != LevelSolverDeath.None)
                return null;
        }
        return (Math.Min(a, b), Math.Max(a, b));
    }

    /// <summary>A row met in one moment; the line takes the safe side nearest its target.</summary>
    private void Items(int i, Lane[] lanes)
    {
        foreach (Lane lane in lanes)
            Row(beats[i], lane.Code, lane.X);
        Moment(beats[i]);
        (int, int)? chosen = null;
        double bestScore = double.MaxValue;
        foreach (LaneChoice c in LaneChoice.Of(lanes, groundLo, groundHi))
        {
            if (Result(lanes, c.Met) is not (int nlo, int nhi))
                continue;
            double penalty = (nlo < Math.Min(floor, lo) ? 1000 : 0) + (nhi > Math.Max(ceiling, hi) ? 1000 : 0)
                + (c.Hi - c.Lo < WideEnough ? 500 : 0);
            double score = penalty + Math.Abs((nlo + nhi) * 0.5 - target) + rng.NextDouble() * 2;
            if (score < bestScore)
            {
                bestScore = score;
                chosen = (nlo, nhi);
            }
        }
        if (chosen is (int l, int h))
            (lo, hi) = (l, h);
    }

    /// <summary>A wall across the whole road: only a runner heavy enough knocks it down.</summary>
    private int WallAcross(int i)
    {
        if (lo < RunLimits.WallKillsBelow || onGlass)
            return -1;
        Items(i, [new("c4", -1f), new("c4", 0f), new("c4", 1f)]);
        hadWall = true;
        return 0;
    }

    /// <summary>A wall on one side and food or a coin on the other: a thin line must go round it.</summary>
    private int DodgeWall(int i)
    {
        int side = rng.Sign();
        Lane[]? best = Best(new[] { "c1", "c2", "c3" }.Select(other => new Lane[] { new("c4", side), new(other, -side) }));
        if (best is null)
            return -1;
        Items(i, best);
        hadWall = true;
        return 0;
    }

    private bool MovingDoorFits => movingLeft > 0 && !onGlass && lo - 20 >= floor && hi + 20 <= ceiling;

    private int MovingDoor(int i)
    {
        if (!MovingDoorFits)
            return -1;
        Row(beats[i], "c33", 0f);
        Moment(beats[i]);
        lo -= 20;
        hi += 20;
        movingLeft--;
        return 0;
    }

    // ---- spans ---------------------------------------------------------------------------------

    /// <summary>A glass floor with choices on it: too heavy a runner breaks it, and burgers tempt.</summary>
    private int Glass(int i, int end)
    {
        if (hi >= RunLimits.GlassBreaksFrom || i + SpanBeats + 1 >= end)
            return -1;
        int used = Span(i, end, "d7", "d8");
        if (used > 0)
            hadGlass = true;
        return used;
    }

    /// <summary>A span of road with choices along it: a water slide, a raised block or a glass floor.</summary>
    private int Span(int i, int end, string open, string close)
    {
        if (i + SpanBeats + 1 >= end)
            return -1;
        Row(beats[i], open, 0f);
        Moment(beats[i]);
        bool glass = open == "d7";
        onGlass = glass;
        (int savedTarget, int savedCeiling) = (target, ceiling);
        if (glass)
            ceiling = Math.Min(ceiling, RunLimits.GlassBreaksFrom - 1);
        int step = Math.Max(1, Stride());
        for (int k = 1; k < SpanBeats; k += step)
        {
            if (Free(i + k))
                Choice(i + k);
        }
        (target, ceiling) = (savedTarget, savedCeiling);
        onGlass = false;
        Row(beats[i + SpanBeats], close, 0f);
        Moment(beats[i + SpanBeats]);
        if (open == "d5")
            thrown = false;
        if (open == "d1")
            hadSlide = true;
        return SpanBeats;
    }

    /// <summary>
    /// A gap in the road crossed on the ground: a plank off the middle, or the side road. Coins stand
    /// along it; the middle of the road has no floor.
    /// </summary>
    private int Gap(int i, int end, bool side)
    {
        if (thrown || (side && !style.SideRoads) || i + GapBeats + 1 >= end || i < GapsFrom * beats.Count)
            return -1;
        int sign = rng.Sign();
        float x = side ? 2f * sign : sign;
        Row(beats[i], side ? "d33" : "d3", x);
        Moment(beats[i]);
        var span = new CourseSpan(0, 0, BeatCodes.Find(side ? "d33" : "d3")!, x);
        (groundLo, groundHi) = span.Ground;
        int step = Math.Max(1, Stride());
        for (int k = 1; k < GapBeats; k += step)
        {
            if (Free(i + k))
                Items(i + k, [new Lane("c3", sign)]);
        }
        (groundLo, groundHi) = CourseMap.Road;
        Row(beats[i + GapBeats], side ? "d44" : "d4", 0f);
        Moment(beats[i + GapBeats]);
        hadGap = true;
        if (side)
            hadSide = true;
        return GapBeats;
    }

    /// <summary>
    /// A trampoline the runner reaches on a beat throws her over an empty road with coins in the air; a
    /// raised block follows to bring her back onto the ground.
    /// </summary>
    private int Jump(int i, int end)
    {
        if (thrown)
            return -1;
        double ahead = CourseGeometry.TrampolineAhead / style.Speed;
        int reach = i;
        while (reach < i + 4 && beats[reach] - ahead - lastMoment < Math.Max(style.MinGap, BeatSeconds))
            reach++;
        double rowTime = beats[reach] - ahead;
        if (reach + JumpBeats + 2 + SpanBeats + 2 >= end || rowTime - lastMoment < Math.Max(style.MinGap, BeatSeconds))
            return -1;
        Row(rowTime, "c5", 0f);
        Row(beats[reach + 1], "d3", 0f);
        for (int k = 2; k <= JumpBeats; k++)
        {
            Row(beats[reach + k], "c3", 0f);
            Moment(beats[reach + k]);
        }
        Row(beats[reach + 1 + JumpBeats], "d4", 0f);
        Moment(beats[reach + 1 + JumpBeats]);
        thrown = true;
        hadJump = true;
        must.Clear();
        must.Enqueue(Piece.Raised);
        return reach - i + 1 + JumpBeats;
    }

    private void Moment(double time) => lastMoment = Math.Max(lastMoment, time);

    private void Row(double time, string code, float x)
    {
        int order = BeatCodes.Find(code)?.Kind switch
        {
            BeatCodeKind.SpanEnd => 0,
            BeatCodeKind.SpanStart => 2,
            _ => 1,
        };
        rows.Add(new CourseRow((float)Math.Round(time, 3), order, code, x, rows.Count));
    }
}
