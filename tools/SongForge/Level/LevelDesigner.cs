using Beatweight.Rules;
using SongForge.Music;

namespace SongForge.Level;

/// <summary>
/// Lays a level on the beats of its song. Each section gets set pieces that suit it (coins and food choices
/// in the verses, thinning doors before a wall at the drop, raised blocks, jumps and glass in the choruses,
/// calmer pieces in the breakdown) and the designer keeps an intended line through them: it knows the
/// weights that line can have (a spread once a moving door has been passed) and only builds what that line
/// survives. The solver then checks the finished map on its own.
/// </summary>
internal sealed class LevelDesigner
{
    // Weights the intended line keeps to: well inside the two death limits.
    private const int SafeLow = RunLimits.LightestWeight + 32;
    private const int SafeHigh = RunLimits.HeaviestWeight - 24;

    // At a wall the line keeps 10 above the weight that kills there; on glass 11 below the weight that
    // breaks it, and steps onto it 21 below.
    private const int WallLow = RunLimits.WallKillsBelow + 10;
    private const int GlassHigh = RunLimits.GlassBreaksFrom - 11;
    private const int GlassEntryHigh = RunLimits.GlassBreaksFrom - 21;

    private readonly SongPlan plan;
    private readonly Arrangement arrangement;
    private readonly Rng rng;
    private readonly List<(double Time, int Order, string Code, float X)> rows = [];
    private readonly double d;
    private int lo = RunLimits.StartWeight, hi = RunLimits.StartWeight;
    private int target = 10;
    private int movingLeft;
    private double cursor;
    private double lastRowBeat;
    private bool onGlass;
    private readonly HashSet<Pattern> done = [];

    public LevelDesigner(SongPlan plan, Arrangement arrangement, ulong seed)
    {
        this.plan = plan;
        this.arrangement = arrangement;
        rng = new Rng(seed);
        d = plan.Difficulty;
        movingLeft = plan.MovingDoors;
    }

    /// <summary>The intended line's weights at the end.</summary>
    public (int Low, int High) FinalWeights => (lo, hi);

    public double EndTime => arrangement.MusicEnd + 1.0;

    public List<SongConfig> Design()
    {
        cursor = Math.Ceiling(3.0 / arrangement.BeatSeconds);
        foreach (Section section in arrangement.Sections)
            Fill(section);

        // The last row ends the level: a coin on the final chord, a little before the music stops.
        rows.Add((EndTime, 0, "c3", 0f));

        var ordered = rows
            .Select((r, i) => (r, i))
            .OrderBy(x => Math.Round(x.r.Time, 3))
            .ThenBy(x => x.r.Order)
            .ThenBy(x => x.i)
            .ToList();
        var result = new List<SongConfig>(ordered.Count);
        for (int i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i].r;
            result.Add(new SongConfig { id = i + 1, time = (float)Math.Round(r.Time, 3), type = r.Code, pos_x = r.X });
        }
        return result;
    }

    private double Time(double beat) => beat * arrangement.BeatSeconds;

    private int Step => d < 0.3 ? 2 : d < 0.6 ? rng.Range(1, 2) : 1;

    private double Gap => d < 0.3 ? 4 : d < 0.6 ? 2 : rng.Range(1, 2);

    private void Fill(Section s)
    {
        double begin = s.StartBar * 4.0;
        double end = s.EndBar * 4.0;
        cursor = Math.Max(cursor, begin + (s.Kind == SectionKind.Chorus ? 0 : 1));
        target = s.Kind switch
        {
            SectionKind.Outro => 24,
            SectionKind.Chorus => rng.Range(10, 36),
            SectionKind.Build => rng.Range(0, 20),
            _ => rng.Range(-4, 28),
        };

        var must = new Queue<Pattern>(Must(s));
        int attempts = 0;
        while (attempts++ < 60)
        {
            Pattern pattern = must.Count > 0 ? must.Peek() : Filler(s);
            double used = Emit(pattern, s, cursor, end);
            if (must.Count > 0)
                must.Dequeue();
            if (used <= 0)
            {
                if (cursor >= end - 2)
                    break;
                continue;
            }
            done.Add(pattern);
            cursor += used + Gap;
            if (cursor >= end - 1)
                break;
        }
    }

    private IEnumerable<Pattern> Must(Section s)
    {
        bool last = s == arrangement.Sections.Last(x => x.Kind == s.Kind);
        switch (s.Kind)
        {
            case SectionKind.Intro:
                yield return Pattern.Coins;
                break;
            case SectionKind.Verse:
                yield return Pattern.FoodLine;
                yield return Pattern.DoorPair;
                if (!done.Contains(Pattern.Slide))
                    yield return Pattern.Slide;
                if (plan.Walls)
                    yield return Pattern.DodgeWall;
                break;
            case SectionKind.Build:
                yield return plan.Walls ? Pattern.WallGate : Pattern.DoorPair;
                break;
            case SectionKind.Chorus:
                if (!done.Contains(Pattern.Cube))
                    yield return Pattern.Cube;
                if (plan.Jumps && !done.Contains(Pattern.Jump))
                    yield return Pattern.Jump;
                if (plan.SideGaps && s.Occurrence > 0 && !done.Contains(Pattern.SideGap))
                    yield return Pattern.SideGap;
                if (movingLeft > 0 && last)
                    yield return Pattern.MovingDoor;
                break;
            case SectionKind.Breakdown:
                if (plan.Glass && !done.Contains(Pattern.Glass))
                    yield return Pattern.Glass;
                else
                    yield return Pattern.Slide;
                if (movingLeft > 1)
                    yield return Pattern.MovingDoor;
                break;
            case SectionKind.Outro:
                yield return Pattern.Steer;
                yield return Pattern.Steer;
                break;
        }
    }

    private Pattern Filler(Section s)
    {
        var pool = new List<Pattern>();
        void Add(Pattern p, int weight)
        {
            for (int i = 0; i < weight; i++)
                pool.Add(p);
        }
        switch (s.Kind)
        {
            case SectionKind.Intro:
                Add(Pattern.Coins, 3);
                Add(Pattern.FoodChoice, 1);
                break;
            case SectionKind.Verse:
                Add(Pattern.Coins, 2);
                Add(Pattern.FoodChoice, 2);
                Add(Pattern.FoodLine, 2);
                Add(Pattern.DoorPair, 2);
                if (d >= 0.3)
                    Add(Pattern.FoodRow, 2);
                if (plan.Walls)
                    Add(Pattern.DodgeWall, 1);
                break;
            case SectionKind.Build:
                Add(Pattern.FoodRow, 1);
                Add(Pattern.Coins, 2);
                break;
            case SectionKind.Chorus:
                Add(Pattern.Coins, 2);
                Add(Pattern.FoodLine, 2);
                Add(Pattern.DoorPair, 2);
                Add(Pattern.Cube, 1);
                if (d >= 0.3)
                    Add(Pattern.FoodRow, 2);
                if (plan.Walls)
                    Add(Pattern.DodgeWall, 1);
                if (plan.Jumps)
                    Add(Pattern.Jump, 1);
                if (plan.SideGaps)
                    Add(Pattern.SideGap, 1);
                if (plan.Glass && d >= 0.5)
                    Add(Pattern.Glass, 1);
                break;
            case SectionKind.Breakdown:
                Add(Pattern.Coins, 2);
                Add(Pattern.FoodChoice, 1);
                Add(Pattern.Slide, 1);
                break;
            default:
                Add(Pattern.Coins, 2);
                Add(Pattern.Steer, 1);
                break;
        }
        return rng.Pick(pool);
    }

    private void Row(double beat, string code, float x, int order = 1)
    {
        rows.Add((Time(beat), order, code, x));
        lastRowBeat = Math.Max(lastRowBeat, beat);
    }

    /// <summary>A span row; should anything share its moment, a span closes before the items and opens after them.</summary>
    private void SpanRow(double beat, string code, float x) => Row(beat, code, x, order: code is "d2" or "d4" or "d6" or "d8" or "d44" ? 0 : 2);

    /// <summary>Places one set piece from <paramref name="beat"/>; the beats it used, or 0 when it does not fit.</summary>
    private double Emit(Pattern pattern, Section s, double beat, double end)
    {
        double room = end - beat - 1;
        int step = Step;
        switch (pattern)
        {
            case Pattern.Coins:
                {
                    double every = plan.Bpm <= 110 && s.Kind == SectionKind.Chorus ? 0.5 : step;
                    int count = Math.Min(rng.Range(4, 8), (int)(room / every) + 1);
                    if (count < 2)
                        return 0;
                    Coins(beat, count, every);
                    return (count - 1) * every + 1;
                }
            case Pattern.FoodChoice:
                {
                    if (room < 1)
                        return 0;
                    var pairs = new[] { ("c1", "c2"), ("c1", "c3"), ("c2", "c3") };
                    (string a, string b) = rng.Pick(pairs);
                    int side = rng.Sign();
                    ItemsRow(beat, [new Lane(a, side), new Lane(b, -side)]);
                    return 1;
                }
            case Pattern.FoodLine:
                {
                    int count = Math.Min(4, (int)(room / step) + 1);
                    if (count < 2)
                        return 0;
                    int side = rng.Sign();
                    for (int i = 0; i < count; i++)
                    {
                        Lane[] lanes = d >= 0.4 && i % 2 == 1
                            ? [new Lane("c1", side), new Lane("c3", 0), new Lane("c2", -side)]
                            : [new Lane("c1", side), new Lane("c2", -side)];
                        ItemsRow(beat + i * step, lanes);
                    }
                    return (count - 1) * step + 1;
                }
            case Pattern.FoodRow:
                {
                    if (room < 1)
                        return 0;
                    Lane[][] rowsToPick =
                    [
                        [new("c2", -1), new("c2", 0), new("c2", 1)],
                        [new("c1", -1), new("c1", 0), new("c1", 1)],
                        [new("c1", -1), new("c3", 0), new("c2", 1)],
                        [new("c2", -1), new("c3", 0), new("c1", 1)],
                        [new("c3", -1), new("c1", 0), new("c3", 1)],
                        [new("c3", -1), new("c2", 0), new("c3", 1)],
                    ];
                    Lane[] row = rng.Pick(rowsToPick);
                    if (!Fits(Reach.Options(row)))
                        return 0;
                    ItemsRow(beat, row);
                    return 1;
                }
            case Pattern.DoorPair:
            case Pattern.Steer when rng.Chance(0.6):
                {
                    if (room < 1)
                        return 0;
                    Doors(beat, SafeLow, SafeHigh);
                    return 1;
                }
            case Pattern.Steer:
                {
                    if (room < 1)
                        return 0;
                    int side = rng.Sign();
                    ItemsRow(beat, [new Lane(hi + lo > 2 * target ? "c2" : "c1", side), new Lane("c3", -side)]);
                    return 1;
                }
            case Pattern.WallGate:
                return WallGate(s, beat, end);
            case Pattern.DodgeWall:
                {
                    int count = Math.Min(3, (int)(room / 2) + 1);
                    if (count < 2)
                        return 0;
                    int side = rng.Sign();
                    for (int i = 0; i < count; i++)
                    {
                        ItemsRow(beat + 2 * i, [new Lane("c4", side), new Lane("c3", -side)]);
                        side = -side;
                    }
                    return 2 * (count - 1) + 1;
                }
            case Pattern.Cube:
                return Raised(beat, room);
            case Pattern.Slide:
                return Slide(beat, room);
            case Pattern.Glass:
                return Glass(beat, room);
            case Pattern.Jump:
                return Jump(beat, room, side: false);
            case Pattern.SideGap:
                return Jump(beat, room, side: true);
            case Pattern.MovingDoor:
                {
                    if (room < 3 || movingLeft == 0 || lo - 20 < SafeLow || hi + 20 > SafeHigh || onGlass)
                        return 0;
                    Coins(beat, 1, 1);
                    Row(beat + 2, "c33", 0f);
                    lo -= 20;
                    hi += 20;
                    movingLeft--;
                    return 3;
                }
        }
        return 0;
    }

    /// <summary>A coin trail that wanders one lane at a time.</summary>
    private void Coins(double beat, int count, double every)
    {
        int lane = rng.Range(-1, 1);
        for (int i = 0; i < count; i++)
        {
            Row(beat + i * every, "c3", lane);
            if (i % 2 == 1 && rng.Chance(0.6))
                lane = Math.Clamp(lane + rng.Sign(), -1, 1);
        }
    }

    /// <summary>A row met in one moment; the intended line takes the option nearest its target weight.</summary>
    private void ItemsRow(double beat, IReadOnlyList<Lane> lanes, int low = SafeLow, int high = SafeHigh)
    {
        foreach (Lane lane in lanes)
            Row(beat, lane.Code, lane.X);
        Choose(Reach.Options(lanes), low, high);
    }

    private bool Fits(List<int> options, int low = SafeLow, int high = SafeHigh) =>
        options.Any(o => lo + o >= low && hi + o <= (onGlass ? Math.Min(high, GlassHigh) : high));

    private void Choose(List<int> options, int low, int high)
    {
        if (onGlass)
            high = Math.Min(high, GlassHigh);
        int best = int.MaxValue;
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

    /// <summary>A green and a red door side by side: the player picks fatter, thinner, or both (no change).</summary>
    private void Doors(double beat, int low, int high)
    {
        int green = rng.Sign();
        Row(beat, "c22", green);
        Row(beat, "c11", -green);
        Choose(Reach.Options([new Lane("c22", green), new Lane("c11", -green)]), low, high);
    }

    /// <summary>
    /// Thinning salads and a door pair, then a wall across the whole road: whoever took the thin side too
    /// often is too thin for it when it comes. In a build the wall stands on the drop.
    /// </summary>
    private double WallGate(Section s, double beat, double end)
    {
        double wall = s.Kind == SectionKind.Build ? end : beat + 8;
        if (wall - beat < 6 || (s.Kind != SectionKind.Build && wall > end - 1))
            return 0;
        if (lo - 10 + 20 >= WallLow)
            ItemsRow(beat, [new Lane("c2", -1), new Lane("c2", 0), new Lane("c2", 1)], WallLow - 20, SafeHigh);
        Doors(beat + 2, WallLow, SafeHigh);
        for (double b = beat + 4; b < wall - 1; b += 1)
            Row(b, "c3", 0f);
        if (lo < WallLow)
        {
            // The line cannot get fat enough in time: leave a way round instead of a wall across.
            ItemsRow(wall, [new Lane("c4", -1), new Lane("c3", 1)]);
        }
        else
        {
            Row(wall, "c4", -1f);
            Row(wall, "c4", 0f);
            Row(wall, "c4", 1f);
        }
        return wall - beat + 1;
    }

    /// <summary>A raised block with a coin trail and a food choice on top.</summary>
    private double Raised(double beat, double room)
    {
        const int length = 8;
        if (room < length + 1)
            return 0;
        SpanRow(beat, "d5", 0f);
        Coins(beat + 1, 3, 1);
        ItemsRow(beat + 4, [new Lane("c1", -1), new Lane("c2", 1)]);
        Coins(beat + 5, 3, 1);
        SpanRow(beat + length, "d6", 0f);
        return length + 1;
    }

    private double Slide(double beat, double room)
    {
        const int length = 8;
        if (room < length + 1)
            return 0;
        SpanRow(beat, "d1", 0f);
        Coins(beat + 1, 7, 1);
        SpanRow(beat + length, "d2", 0f);
        return length + 1;
    }

    /// <summary>
    /// A door pair that tempts the heavy side, then a glass floor with burgers in the middle and coins and
    /// salads at the sides: whoever is heavy enough to break the glass falls through.
    /// </summary>
    private double Glass(double beat, double room)
    {
        const int length = 8;
        if (room < length + 5 || hi - 20 > GlassEntryHigh)
            return 0;
        Doors(beat, SafeLow, GlassEntryHigh);
        if (hi > GlassEntryHigh)
            return 4;
        SpanRow(beat + 4, "d7", 0f);
        onGlass = true;
        for (int i = 2; i <= length - 2; i += 2)
        {
            int side = rng.Sign();
            Lane[] lanes = i % 4 == 2
                ? [new Lane("c3", -1), new Lane("c1", 0), new Lane("c3", 1)]
                : [new Lane("c1", side), new Lane("c2", -side)];
            ItemsRow(beat + 4 + i, lanes);
        }
        onGlass = false;
        SpanRow(beat + 4 + length, "d8", 0f);
        return length + 5;
    }

    /// <summary>
    /// A trampoline throws the runner over a stretch of empty road; coins hang in the air above it. A side
    /// gap is the narrow road piece off to one side, with its coins over it.
    /// </summary>
    private double Jump(double beat, double room, bool side)
    {
        const int length = 4;

        // The runner reaches the trampoline (5 units beyond its row) on a beat; its row comes before the
        // rows already placed only if there is room for it.
        double lead = 5.0 / plan.Speed / arrangement.BeatSeconds;
        double reachBeat = Math.Max(beat, Math.Ceiling(lastRowBeat + lead + 1));
        if (reachBeat + length + 2 > beat + room)
            return 0;
        rows.Add((Time(reachBeat) - 5.0 / plan.Speed, 1, "c5", 0f));
        int sideSign = rng.Sign();
        float spanX = side ? 2f * sideSign : 0f;
        SpanRow(reachBeat + 1, side ? "d33" : "d3", spanX);
        float coinX = side ? sideSign : 0f;
        for (int i = 2; i <= length; i++)
            Row(reachBeat + i, "c3", coinX);
        SpanRow(reachBeat + 1 + length, side ? "d44" : "d4", 0f);
        return reachBeat - beat + length + 2;
    }
}
