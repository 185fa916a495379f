using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>
/// Says how much a course asks of its player, from the beat map and the run's rules: which of its moments
/// are decisions, what happens to a runner who never steers, and how runners steering at random fare.
/// </summary>
public static class CourseCheck
{
    private const int Lowest = RunLimits.LightestWeight;
    private const int Span = RunLimits.HeaviestWeight - RunLimits.LightestWeight + 1;

    /// <summary>Random steering runs a report plays.</summary>
    public const int RandomRuns = 24;

    /// <summary>
    /// The report of the course of <paramref name="rows"/> at <paramref name="speed"/>, with the pilot's way
    /// from <paramref name="proof"/> (the solver's) and <see cref="RandomRuns"/> random runs seeded from
    /// <paramref name="seed"/>.
    /// </summary>
    public static CourseReport Report(IReadOnlyList<SongConfig> rows, float speed, LevelSolverResult proof, ulong seed = 1)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(proof);
        var map = new CourseMap(rows, speed);
        int decisions = Decisions(map, proof, out int moments);
        var random = new List<CourseOutcome>(RandomRuns);
        for (int i = 0; i < RandomRuns; i++)
            random.Add(Steered(map, SteeringScript.Random(seed + (ulong)i, map.Length + 2f), RandomSeed(seed, i), 60f));
        return new CourseReport { Moments = moments, Decisions = decisions, Middle = Middle(map), Random = random, Length = map.Length };
    }

    /// <summary>The seed a random run draws its moving doors' colours from.</summary>
    public static ulong RandomSeed(ulong seed, int run) => (seed + (ulong)run) * 31 + 7;

    /// <summary>A runner who never steers: she stays in the middle and meets whatever is within reach of it.</summary>
    public static CourseOutcome Middle(IReadOnlyList<SongConfig> rows, float speed) => Middle(new CourseMap(rows, speed));

    /// <summary>A runner steered by <paramref name="script"/>, frame by frame at <paramref name="fps"/>, moving doors' colours drawn from <paramref name="doorSeed"/>.</summary>
    public static CourseOutcome Steered(IReadOnlyList<SongConfig> rows, float speed, SteeringScript script, ulong doorSeed, float fps = 60f) =>
        Steered(new CourseMap(rows, speed), script, doorSeed, fps);

    private static CourseOutcome Middle(CourseMap map)
    {
        return Steered(map, SteeringScript.Of([]), 0, 60f);
    }

    /// <summary>
    /// Plays the course frame by frame: the runner's place follows the music (z = time × speed) and her
    /// lateral place eases towards the script's target; items are met within reach, spans entered and
    /// left at their ends, trampolines throw her, and a grounded runner over a gap needs its plank.
    /// </summary>
    private static CourseOutcome Steered(CourseMap map, SteeringScript script, ulong doorSeed, float fps)
    {
        float dt = 1f / fps;
        var rng = new SeededRandom(doorSeed);
        List<CourseItem> items = map.Items;
        var met = new bool[items.Count];
        var doorX = new float[items.Count];
        var doorSign = new int[items.Count];
        var colour = new int[items.Count];
        for (int k = 0; k < items.Count; k++)
        {
            doorX[k] = items[k].Lane.X;
            doorSign[k] = 1;
            colour[k] = rng.Sign();
        }
        int[] moving = [.. Enumerable.Range(0, items.Count).Where(k => items[k].Lane.Moving)];
        int first = 0;
        var entered = new bool[map.Spans.Count];
        var left = new bool[map.Spans.Count];
        int jump = 0;
        bool arrived = false;
        bool airborne = false;
        bool onGlass = false;
        int weight = RunLimits.StartWeight;
        float x = 0f;
        float end = map.Length + RunLimits.EndAfterLastRow;
        float reach = CourseGeometry.Reach / map.Speed;
        for (int frame = 1; ; frame++)
        {
            float t = frame * dt;
            if (t >= end)
                return new CourseOutcome(RunLimits.IsWonWeight(weight) ? CourseEnd.Won : CourseEnd.Lost, LevelSolverDeath.None, t, weight);
            float target = Math.Clamp(script.TargetAt(t), -CourseGeometry.RoadHalfWidth, CourseGeometry.RoadHalfWidth);
            x += (target - x) * Math.Min(1f, dt * CourseGeometry.LateralFollow);

            // Every moving door sweeps from the start, met or not yet.
            foreach (int k in moving)
            {
                if (doorX[k] >= CourseGeometry.DoorSweep)
                    doorSign[k] = -1;
                else if (doorX[k] <= -CourseGeometry.DoorSweep)
                    doorSign[k] = 1;
                doorX[k] += dt * doorSign[k];
            }
            while (first < items.Count && items[first].Time < t - reach)
                first++;
            for (int k = first; k < items.Count && items[k].Time <= t + reach; k++)
            {
                CourseItem item = items[k];
                if (met[k])
                    continue;
                float at = item.Lane.Moving ? doorX[k] : item.Lane.At;
                if (MathF.Abs(x - at) > CourseGeometry.Reach)
                    continue;
                met[k] = true;
                LevelSolverDeath death = CourseJudge.Meet(ref weight, item.Lane.Rule, onGlass, colour[k]);
                if (death != LevelSolverDeath.None)
                    return new CourseOutcome(CourseEnd.Died, death, t, weight);
            }

            for (int s = 0; s < map.Spans.Count; s++)
            {
                CourseSpan span = map.Spans[s];
                if (!entered[s] && t > span.Start)
                {
                    entered[s] = true;
                    if (span.Rule.Pool == PoolType.Glass)
                    {
                        onGlass = true;
                        if (CourseJudge.Judge(weight, onGlass) != LevelSolverDeath.None)
                            return new CourseOutcome(CourseEnd.Died, LevelSolverDeath.Glass, t, weight);
                    }
                    else if (span.Rule.Pool == PoolType.Cube)
                    {
                        airborne = true;
                    }
                }
                else if (entered[s] && !left[s] && t > span.End)
                {
                    left[s] = true;
                    if (span.Rule.Pool == PoolType.Glass)
                        onGlass = false;
                    else if (span.Rule.Pool == PoolType.Cube)
                        airborne = false;
                }
            }

            // A trampoline catches her (back on the ground test for that frame) and throws her the frame after.
            if (jump < map.Throws.Count)
            {
                float catchAt = map.Throws[jump] - (CourseGeometry.TrampolineTakeOff - CourseGeometry.TrampolineArrival) / map.Speed;
                if (arrived)
                {
                    airborne = true;
                    arrived = false;
                    jump++;
                }
                else if (t > catchAt)
                {
                    airborne = false;
                    arrived = true;
                }
            }

            if (!airborne)
            {
                for (int s = 0; s < map.Spans.Count; s++)
                {
                    CourseSpan span = map.Spans[s];
                    if (!span.IsGap || !entered[s] || left[s])
                        continue;
                    (float lo, float hi) = span.Ground;
                    if (x < lo || x > hi)
                        return new CourseOutcome(CourseEnd.Died, LevelSolverDeath.Fall, t, weight);
                }
            }
        }
    }

    /// <summary>
    /// Counts the moments at which, from the pilot's weights, one side keeps a winning finish within
    /// reach and another leads to a death or a finish that cannot be won any more, plus every gap crossed
    /// on the ground (off its plank or side road she falls).
    /// </summary>
    private static int Decisions(CourseMap map, LevelSolverResult proof, out int moments)
    {
        List<CourseMoment> steps = map.Moments;
        // Glass is judged again as she steps onto it: a span start between moments.
        var glassStarts = map.Spans.Where(s => s.Rule.Pool == PoolType.Glass).Select(s => s.Start).Order().ToList();

        // win[j][w]: from weight w just before moment j a winning finish can still be had.
        var win = new bool[steps.Count + 1][];
        win[steps.Count] = new bool[Span];
        for (int w = 0; w < Span; w++)
            win[steps.Count][w] = RunLimits.IsWonWeight(w + Lowest);
        for (int j = steps.Count - 1; j >= 0; j--)
        {
            win[j] = new bool[Span];
            List<LaneChoice> choices = LaneChoice.Of(steps[j].Lanes, steps[j].GroundLo, steps[j].GroundHi);
            float next = j + 1 < steps.Count ? steps[j + 1].Time : float.PositiveInfinity;
            bool glassBetween = glassStarts.Exists(g => g > steps[j].Time && g <= next);
            for (int w = 0; w < Span; w++)
            {
                foreach (LaneChoice c in choices)
                {
                    if (Good(steps[j], c, w + Lowest, win[j + 1], glassBetween))
                    {
                        win[j][w] = true;
                        break;
                    }
                }
            }
        }

        var pilot = proof.Path.SelectMany(p => p.MetIds).ToHashSet();
        var weights = new HashSet<int> { RunLimits.StartWeight };
        int decisions = 0;
        for (int j = 0; j < steps.Count && weights.Count > 0; j++)
        {
            CourseMoment step = steps[j];
            float next = j + 1 < steps.Count ? steps[j + 1].Time : float.PositiveInfinity;
            bool glassBetween = glassStarts.Exists(g => g > step.Time && g <= next);
            List<LaneChoice> choices = LaneChoice.Of(step.Lanes, step.GroundLo, step.GroundHi);
            // A decision: some side keeps every weight she may have on a winning way, and some side does not.
            bool good = choices.Exists(c => weights.All(w => Good(step, c, w, win[j + 1], glassBetween)));
            if (good && choices.Exists(c => weights.Any(w => !Good(step, c, w, win[j + 1], glassBetween))))
                decisions++;
            int[] taken = [.. Enumerable.Range(0, step.Items.Count).Where(k => pilot.Contains(step.Items[k].Id))];
            var after = new HashSet<int>();
            foreach (int w in weights)
                after.UnionWith(Outcomes(step, taken, w) ?? []);
            weights = after;
        }
        int gaps = map.Gaps.Count();
        moments = steps.Count + gaps;
        return decisions + gaps;
    }

    private static bool Good(CourseMoment step, LaneChoice choice, int weight, bool[] winAfter, bool glassAfter)
    {
        List<int>? outcomes = Outcomes(step, choice.Met, weight);
        return outcomes is not null && outcomes.TrueForAll(o => winAfter[o - Lowest] && !(glassAfter && o >= RunLimits.GlassBreaksFrom));
    }

    /// <summary>The weights a runner of <paramref name="weight"/> can come away with meeting <paramref name="met"/>; null if any way of it kills.</summary>
    private static List<int>? Outcomes(CourseMoment step, int[] met, int weight)
    {
        var ways = new List<int> { weight };
        foreach (int k in met)
        {
            Lane lane = step.Items[k].Lane;
            var next = new List<int>(ways.Count * 3);
            foreach (int w in ways)
            {
                foreach (int sign in lane.Moving ? (ReadOnlySpan<int>)[1, -1, 0] : [1])
                {
                    int v = w;
                    if (CourseJudge.Meet(ref v, lane.Rule, step.OnGlass, sign) != LevelSolverDeath.None)
                        return null;
                    if (!next.Contains(v))
                        next.Add(v);
                }
            }
            ways = next;
        }
        return ways;
    }
}
