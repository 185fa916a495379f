namespace Beatweight.Rules;

/// <summary>
/// Finds lanes that carry a runner from the start of a level to its end, from the beat map alone, judged the
/// way a run judges it (<see cref="RunLimits"/>, <see cref="BeatCodes"/>, <see cref="CourseGeometry"/>): an
/// item is met when the runner passes it within reach sideways; food and doors change the weight, which
/// kills past either death limit; a wall met while too thin kills; a runner too heavy on a glass floor
/// breaks it; a grounded runner needs ground under it. The runner stays on the road, and fixed doors stand
/// a little nearer the middle than their row says.
/// </summary>
/// <remarks>
/// The search walks the level's events in time order and keeps, for every reachable combination of weights
/// and lane region, the way that collected the most gold. A moving door's colour is drawn when the level is
/// built and its place along its sweep depends on frame timing, so the solver never counts on either: the
/// way must survive the door green, red, or missed, and the weights that follow carry all three outcomes.
/// Items within a few hundredths of a second of each other are met in the same frame, in file order.
/// </remarks>
public static class LevelSolver
{
    private const float Reach = CourseGeometry.Reach;
    private const float RoadHalfWidth = CourseGeometry.RoadHalfWidth;

    // Where past its row a trampoline catches the runner.
    private const float TrampolineCatch = CourseGeometry.TrampolineAhead - CourseGeometry.TrampolineArrival;

    private const float SameTime = 0.02f;

    // Time the runner keeps a lane beyond the stretch where it matters, for the frame and the pilot's aim.
    private const float HoldMargin = 0.04f;

    // How far inside a lane the runner keeps from its edges, for how closely she follows a drag.
    private const float LaneMargin = 0.05f;

    // Beyond this distance from both death limits a finish counts as safe, and only the gold decides.
    private const int ClearEnough = 30;

    /// <summary>Solves the level of <paramref name="rows"/> laid out at <paramref name="speed"/> units per second.</summary>
    public static LevelSolverResult Solve(IReadOnlyList<SongConfig> rows, float speed, LevelSolverOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (!(speed > 0))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "a level needs a forward speed");
        options ??= LevelSolverOptions.Default;

        var spans = new List<Span>();
        Span? open = null;
        float previousTime = float.NegativeInfinity;
        foreach (SongConfig row in rows)
        {
            if (row.time < previousTime)
                return BadMap(row, $"row {row.id} at {row.time} s follows a row at {previousTime} s");
            previousTime = row.time;
            if (IsSpanStart(row.type))
            {
                if (open is not null)
                    return BadMap(row, $"span {row.type} opens while {open.Start.type} of row {open.Start.id} is still open");
                open = new Span(row);
            }
            else if (IsSpanEnd(row.type))
            {
                if (open is null)
                    return BadMap(row, $"span end {row.type} without an open span");
                open.End = row;
                spans.Add(open);
                open = null;
            }
        }
        if (open is not null)
            return BadMap(open.Start, $"span {open.Start.type} is never closed");
        if (rows.Count == 0)
            return new LevelSolverResult { Stars = 3, FinalWeightMin = RunLimits.StartWeight, FinalWeightMax = RunLimits.StartWeight };

        float length = rows[^1].time;
        var search = new Search(speed, options, spans, length);
        return search.Run(BuildEvents(rows, spans, speed, length + RunLimits.EndAfterLastRow));
    }

    private static bool IsSpanStart(string code) => BeatCodes.Find(code)?.Kind == BeatCodeKind.SpanStart;

    private static bool IsSpanEnd(string code) => BeatCodes.Find(code)?.Kind == BeatCodeKind.SpanEnd;

    private static LevelSolverResult BadMap(SongConfig row, string reason) =>
        new() { Death = LevelSolverDeath.BadMap, Row = row, Time = row.time, Reason = reason };

    private static List<Event> BuildEvents(IReadOnlyList<SongConfig> rows, List<Span> spans, float speed, float endTime)
    {
        var events = new List<Event>();
        Event? group = null;
        for (int i = 0; i < rows.Count; i++)
        {
            SongConfig row = rows[i];
            BeatCodeRule? rule = BeatCodes.Find(row.type);
            if (rule?.List == CourseList.Items)
            {
                if (group is null || row.time - group.Time > SameTime)
                {
                    group = new Event(EventKind.Items, row.time, i);
                    events.Add(group);
                }
                group.Items.Add(new Item(row, rule));
                group.Until = row.time;
            }
            else if (rule?.Kind == BeatCodeKind.Trampoline)
            {
                events.Add(new Event(EventKind.Trampoline, row.time + TrampolineCatch / speed, i) { Row = row });
            }
        }
        foreach (Span span in spans)
        {
            events.Add(new Event(EventKind.SpanEnter, span.Start.time, -1) { Span = span, Row = span.Start });
            events.Add(new Event(EventKind.SpanLeave, span.End!.time, -1) { Span = span, Row = span.End });
        }
        events.RemoveAll(e => e.Time > endTime);

        // Within a frame the run judges items first, then span pieces, then trampolines.
        return [.. events.OrderBy(e => e.Time).ThenBy(e => e.Order).ThenBy(e => e.FileIndex)];
    }

    private static int StarsAt(float time, float length) => RunLimits.StarsReached(RunLimits.Progress(time, length));

    private enum EventKind
    {
        Items = 0,
        SpanEnter = 1,
        SpanLeave = 2,
        Trampoline = 3,
    }

    private sealed class Span(SongConfig start)
    {
        public SongConfig Start { get; } = start;
        public SongConfig? End { get; set; }
        public bool IsGlass => BeatCodes.Find(Start.type)?.Pool == PoolType.Glass;
        public bool IsCube => BeatCodes.Find(Start.type)?.Pool == PoolType.Cube;
    }

    private sealed class Item(SongConfig row, BeatCodeRule rule)
    {
        public SongConfig Row { get; } = row;
        public BeatCodeRule Rule { get; } = rule;
        public bool Moving { get; } = rule.Kind == BeatCodeKind.MovingDoor;
        public float X { get; } = rule.Kind == BeatCodeKind.Door ? CourseGeometry.DoorX(row.pos_x) : row.pos_x;
    }

    private sealed class Event(EventKind kind, float time, int fileIndex)
    {
        public EventKind Kind { get; } = kind;
        public float Time { get; } = time;
        public int FileIndex { get; } = fileIndex;
        public int Order => Kind switch { EventKind.Items => 0, EventKind.Trampoline => 2, _ => 1 };
        public List<Item> Items { get; } = [];
        public float Until { get; set; } = time;
        public Span? Span { get; init; }
        public SongConfig? Row { get; init; }
    }

    private readonly record struct Region(float Lo, float Hi)
    {
        public float Mid => (Lo + Hi) * 0.5f;
    }

    /// <summary>
    /// A way so far: the weights and gold, and where the runner is bound. She stands at <see cref="X"/>
    /// from <see cref="Arrive"/>; she may still move within <see cref="Lo"/>..<see cref="Hi"/> (the
    /// lanes that meet the last items alike) from <see cref="Loose"/>, and anywhere from <see cref="Free"/>,
    /// once the last items are out of reach.
    /// </summary>
    private readonly record struct State(LevelSolverWeights Weights, float X, float Lo, float Hi, float Loose, float Free, float Arrive, int Node, int Money);

    private sealed record Node(int Parent, LevelSolverStep Step);

    private sealed record DeathRecord(LevelSolverDeath Death, SongConfig Row, float Time, int Order, int Node, string Reason);

    private sealed class Search(float speed, LevelSolverOptions options, List<Span> spans, float length)
    {
        private readonly List<Node> nodes = [];
        private DeathRecord? death;
        private bool airborne;
        private Span? current;

        public LevelSolverResult Run(List<Event> events)
        {
            var states = new List<State> { new(LevelSolverWeights.Of(RunLimits.StartWeight), 0f, -RoadHalfWidth, RoadHalfWidth, 0f, 0f, 0f, -1, 0) };
            foreach (Event e in events)
            {
                death = null;
                List<State> next = e.Kind switch
                {
                    EventKind.Items => Meet(e, states),
                    EventKind.SpanEnter => Enter(e, states),
                    EventKind.SpanLeave => Leave(e, states),
                    _ => Throw(e, states),
                };
                if (next.Count == 0)
                    return Failed(death!);
                states = next;
            }

            State best = states[0];
            foreach (State s in states)
            {
                if (Better(s, best))
                    best = s;
            }
            return new LevelSolverResult
            {
                Time = length,
                Stars = 3,
                Money = best.Money,
                Path = PathTo(best.Node),
                FinalWeightMin = best.Weights.Min,
                FinalWeightMax = best.Weights.Max,
            };
        }

        /// <summary>A finish in the winning range first, then one clear of the weight limits, then the richer.</summary>
        private static bool Better(State a, State b)
        {
            bool aWon = RunLimits.IsWonWeight(a.Weights.Min) && RunLimits.IsWonWeight(a.Weights.Max);
            bool bWon = RunLimits.IsWonWeight(b.Weights.Min) && RunLimits.IsWonWeight(b.Weights.Max);
            if (aWon != bWon)
                return aWon;
            int aClear = Clearance(a.Weights), bClear = Clearance(b.Weights);
            return aClear != bClear ? aClear > bClear : a.Money > b.Money;
        }

        private static int Clearance(LevelSolverWeights w) =>
            Math.Min(ClearEnough, Math.Min(w.Min - RunLimits.LightestWeight, RunLimits.HeaviestWeight - w.Max));

        private List<State> Enter(Event e, List<State> states)
        {
            Span span = e.Span!;
            current = span;
            if (span.IsCube)
                airborne = true;
            var next = new List<State>(states.Count);
            foreach (State s in states)
            {
                if (span.IsGlass && RunJudge.Weigh(s.Weights.Max, onGlass: true) == WeightVerdict.BreaksGlass)
                {
                    Die(LevelSolverDeath.Glass, span.Start, e.Time, 0, s.Node, $"weight {s.Weights.Max} steps onto the glass floor");
                    continue;
                }
                if (Grounded(s, e.Time, e.Time) is State kept)
                    next.Add(kept);
            }
            return next;
        }

        private List<State> Leave(Event e, List<State> states)
        {
            bool wasGrounded = !airborne;
            if (e.Span!.IsCube)
                airborne = false;
            current = null;
            if (!wasGrounded)
                return states;
            // Off the piece's ground only once it is behind her: she keeps her lane to its end.
            float end = e.Time + HoldMargin;
            var next = new List<State>(states.Count);
            foreach (State s in states)
                next.Add(s with { Loose = Math.Max(s.Loose, end), Free = Math.Max(s.Free, end) });
            return next;
        }

        private List<State> Throw(Event e, List<State> states)
        {
            // She stands on the ground for the frame she reaches the trampoline, and needs it under her
            // there; the throw then keeps her in the air until she steps off a raised block or meets the
            // next trampoline.
            airborne = false;
            var next = new List<State>(states.Count);
            foreach (State s in states)
            {
                // Thrown the frame after: she keeps her lane a little beyond, for the frame and the pilot's aim.
                if (Grounded(s, e.Time, e.Time + (2 * HoldMargin)) is State kept)
                    next.Add(kept);
            }
            airborne = true;
            return next;
        }

        /// <summary>The state moved onto ground if it stands on none, or nothing when no ground is in reach.</summary>
        private State? Grounded(State s, float time, float until)
        {
            if (current is null || airborne)
                return s;
            // Standing on ground already: she keeps this lane until then, whatever the next step asks.
            if (!RunJudge.Falls(airborne, HasGround(s.X)))
                return s with { Loose = Math.Max(s.Loose, until), Free = Math.Max(s.Free, until) };
            float arrive = time - HoldMargin;
            // A lane alike for the last items may be taken while they are still in reach; any other once they are past.
            float x = FindGround(Math.Max(-RoadHalfWidth, s.X - Across(s.Free, arrive)), Math.Min(RoadHalfWidth, s.X + Across(s.Free, arrive)));
            float depart = Math.Max(s.Free, s.Arrive);
            bool alike = false;
            if (float.IsNaN(x))
            {
                x = FindGround(Math.Max(s.Lo, s.X - Across(s.Loose, arrive)), Math.Min(s.Hi, s.X + Across(s.Loose, arrive)));
                depart = Math.Max(s.Loose, s.Arrive);
                alike = true;
            }
            if (float.IsNaN(x))
            {
                Die(LevelSolverDeath.Fall, current.Start, time, 0, s.Node, $"no ground in reach on span {current.Start.type}");
                return null;
            }
            int node = AddNode(s.Node, new LevelSolverStep(time, x, [], depart, Math.Max(depart, arrive)));
            return alike
                ? s with { X = x, Loose = Math.Max(s.Loose, until), Free = Math.Max(s.Free, until), Arrive = Math.Max(depart, arrive), Node = node }
                : s with { X = x, Lo = -RoadHalfWidth, Hi = RoadHalfWidth, Loose = until, Free = until, Arrive = Math.Max(depart, arrive), Node = node };
        }

        // How far she can move sideways between leaving at <paramref name="from"/> and arriving at <paramref name="until"/>.
        private float Across(float from, float until) => options.LateralSpeed * Math.Max(0f, until - from);

        // Ground under her, with the lane's margin either side for how closely she follows a drag.
        private bool HasGround(float x)
        {
            if (current is null)
                return true;
            float margin = Math.Max(LaneMargin, options.NarrowestLane * 0.5f);
            return options.Ground(current.Start.type, current.Start.pos_x, x)
                && options.Ground(current.Start.type, current.Start.pos_x, Math.Max(-RoadHalfWidth, x - margin))
                && options.Ground(current.Start.type, current.Start.pos_x, Math.Min(RoadHalfWidth, x + margin));
        }

        private float FindGround(float lo, float hi)
        {
            const int samples = 12;
            for (int i = 0; i <= samples; i++)
            {
                // From the middle of the range outwards, so the runner keeps clear of the edges.
                int k = (i + 1) / 2 * (i % 2 == 0 ? 1 : -1);
                float x = (lo + hi) * 0.5f + k * (hi - lo) / samples;
                if (x >= lo && x <= hi && HasGround(x))
                    return x;
            }
            return float.NaN;
        }

        private List<State> Meet(Event e, List<State> states)
        {
            float t = e.Time;
            // An item is touched anywhere within reach of it along the road: from reach / speed before
            // its time to as long after. The lane must hold that whole while, with a margin for the frame.
            float window = Reach / speed;
            float strictArrive = t - window - HoldMargin;
            float until = e.Until + window + HoldMargin;
            bool onGlass = OnGlass(t);
            List<Region> regions = Regions(e.Items);
            var next = new List<State>();
            var index = new Dictionary<(LevelSolverWeights, int), int>();
            foreach (State s in states)
            {
                Die(LevelSolverDeath.Cornered, e.Items[0].Row, t, -2, s.Node, "no lane in reach in time");
                for (int r = 0; r < regions.Count; r++)
                {
                    if (regions[r].Hi - regions[r].Lo < options.NarrowestLane)
                        continue;
                    float rLo = regions[r].Lo + LaneMargin;
                    float rHi = regions[r].Hi - LaneMargin;
                    if (rHi < rLo)
                        continue;
                    // Where she comes from meets these items as this lane does: she may still be on her way as they come.
                    float arrive = s.X >= rLo && s.X <= rHi ? t : strictArrive;
                    if (!Lane(s, regions[r].Mid, rLo, rHi, arrive, out float x, out float depart))
                        continue;
                    arrive = Math.Max(depart, arrive);
                    if (Apply(e, s, x, onGlass) is not (LevelSolverWeights weights, int money, List<int> met))
                        continue;
                    var key = (weights, r);
                    if (index.TryGetValue(key, out int at) && next[at].Money >= money)
                        continue;
                    int node = AddNode(s.Node, new LevelSolverStep(t, x, met, depart, arrive));
                    var state = new State(weights, x, rLo, rHi, t, until, arrive, node, money);
                    if (index.TryGetValue(key, out at))
                    {
                        next[at] = state;
                    }
                    else
                    {
                        index[key] = next.Count;
                        next.Add(state);
                    }
                }
            }
            return next;
        }

        /// <summary>
        /// A lane in <paramref name="lo"/>..<paramref name="hi"/> she can reach from <paramref name="s"/> by
        /// <paramref name="arrive"/>, with ground under it where she needs it, nearest <paramref name="mid"/>:
        /// first one she leaves for once the last items are past, else one alike for them, left for at once.
        /// </summary>
        private bool Lane(State s, float mid, float lo, float hi, float arrive, out float x, out float depart)
        {
            depart = Math.Max(s.Free, s.Arrive);
            x = Pick(mid, Math.Max(lo, s.X - Across(depart, arrive)), Math.Min(hi, s.X + Across(depart, arrive)));
            if (float.IsNaN(x))
            {
                depart = Math.Max(s.Loose, s.Arrive);
                x = Pick(mid, Math.Max(Math.Max(lo, s.Lo), s.X - Across(depart, arrive)), Math.Min(Math.Min(hi, s.Hi), s.X + Across(depart, arrive)));
            }
            if (!float.IsNaN(x))
                return true;
            if (current is not null && !airborne)
                Die(LevelSolverDeath.Fall, current.Start, s.Arrive, -1, s.Node, $"no ground under the lane on span {current.Start.type}");
            return false;
        }

        private float Pick(float mid, float lo, float hi)
        {
            if (hi < lo)
                return float.NaN;
            float x = Math.Clamp(mid, lo, hi);
            return RunJudge.Falls(airborne, HasGround(x)) ? FindGround(lo, hi) : x;
        }

        private (LevelSolverWeights, int, List<int>)? Apply(Event e, State s, float x, bool onGlass)
        {
            LevelSolverWeights weights = s.Weights;
            int money = s.Money;
            var met = new List<int>();
            for (int k = 0; k < e.Items.Count; k++)
            {
                Item item = e.Items[k];
                if (!item.Moving && !RunJudge.InLane(x, item.X))
                    continue;
                met.Add(item.Row.id);
                string? reason = null;
                LevelSolverDeath cause = LevelSolverDeath.None;
                BeatCodeRule rule = item.Rule;
                // The thinnest weight the runner may have decides a wall.
                ItemMeeting meeting = RunJudge.Meet(rule.BlockType, rule.Pool, weights.Min);
                if (meeting == ItemMeeting.Money)
                    money += RunLimits.MoneyPickup;
                else if (meeting == ItemMeeting.WallKills)
                    (cause, reason) = (LevelSolverDeath.Wall, $"wall met at weight {weights.Min}, below {RunLimits.WallKillsBelow}");
                else if (RunJudge.ChangesWeight(meeting) && rule.FatScale != 0)
                    (cause, reason) = Change(ref weights, rule.FatScale, onGlass, both: rule.Kind == BeatCodeKind.MovingDoor);
                if (cause != LevelSolverDeath.None)
                {
                    Die(cause, item.Row, e.Time, k + 1, s.Node, $"{item.Row.type}: {reason}");
                    return null;
                }
            }
            return (weights, money, met);
        }

        /// <summary>
        /// Applies a weight change; <paramref name="both"/> applies it either way or not at all (a moving
        /// door). The set's heaviest and thinnest weights are weighed as the run weighs one.
        /// </summary>
        private static (LevelSolverDeath, string?) Change(ref LevelSolverWeights weights, int delta, bool onGlass, bool both)
        {
            int up = both ? Math.Abs(delta) : Math.Max(delta, 0);
            int down = both ? -Math.Abs(delta) : Math.Min(delta, 0);
            WeightVerdict heaviest = RunJudge.Weigh(weights.Max + up, onGlass);
            if (heaviest == WeightVerdict.TooFat)
                return (LevelSolverDeath.Fat, $"weight {weights.Max + up} passes {RunLimits.HeaviestWeight}");
            if (RunJudge.Weigh(weights.Min + down, onGlass) == WeightVerdict.TooThin)
                return (LevelSolverDeath.Thin, $"weight {weights.Min + down} falls below {RunLimits.LightestWeight}");
            weights = both ? weights.Union(weights.Shift(delta)).Union(weights.Shift(-delta)) : weights.Shift(delta);
            if (heaviest == WeightVerdict.BreaksGlass)
                return (LevelSolverDeath.Glass, $"weight {weights.Max} on the glass floor");
            return (LevelSolverDeath.None, null);
        }

        private bool OnGlass(float time)
        {
            // An item is met up to one unit before or after its place; count it on the glass when any of that
            // window (with a frame to spare) touches the floor.
            float window = Reach / speed + 0.05f;
            foreach (Span span in spans)
            {
                if (span.IsGlass && time + window >= span.Start.time && time - window <= span.End!.time)
                    return true;
            }
            return false;
        }

        private static List<Region> Regions(List<Item> items)
        {
            var cuts = new List<float> { -RoadHalfWidth, RoadHalfWidth };
            foreach (Item item in items)
            {
                if (item.Moving)
                    continue;
                // Where passing the item turns from a miss into a touch.
                foreach (float edge in (ReadOnlySpan<float>)[item.X - Reach, item.X + Reach])
                {
                    if (edge > -RoadHalfWidth && edge < RoadHalfWidth)
                        cuts.Add(edge);
                }
            }
            cuts.Sort();
            var regions = new List<Region>();
            for (int i = 1; i < cuts.Count; i++)
            {
                if (cuts[i] - cuts[i - 1] > 2 * LaneMargin)
                    regions.Add(new Region(cuts[i - 1], cuts[i]));
            }
            return regions;
        }

        private void Die(LevelSolverDeath cause, SongConfig row, float time, int order, int node, string reason)
        {
            if (death is null || order > death.Order)
                death = new DeathRecord(cause, row, time, order, node, reason);
        }

        private int AddNode(int parent, LevelSolverStep step)
        {
            nodes.Add(new Node(parent, step));
            return nodes.Count - 1;
        }

        private List<LevelSolverStep> PathTo(int node)
        {
            var path = new List<LevelSolverStep>();
            for (int n = node; n >= 0; n = nodes[n].Parent)
                path.Add(nodes[n].Step);
            path.Reverse();
            return path;
        }

        private LevelSolverResult Failed(DeathRecord record) => new()
        {
            Death = record.Death,
            Row = record.Row,
            Time = record.Time,
            Reason = record.Reason,
            Path = PathTo(record.Node),
            Stars = StarsAt(record.Time, length),
        };
    }
}
