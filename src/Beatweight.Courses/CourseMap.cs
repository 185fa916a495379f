using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>
/// A beat map as the checks read it: the moments at which items are met (rows within a frame of each
/// other are one moment), the spans with their ground, and when the runner is off the ground test
/// (thrown by a trampoline until a raised block brings her down, or on the raised block).
/// </summary>
internal sealed class CourseMap
{
    private const float SameTime = 0.02f;

    private readonly List<(float Time, bool Airborne)> airborne = [];

    public CourseMap(IReadOnlyList<SongConfig> rows, float speed)
    {
        Speed = speed;
        Length = rows.Count > 0 ? rows[^1].time : 0f;
        var open = new Stack<SongConfig>();
        foreach (SongConfig row in rows)
        {
            BeatCodeRule? rule = BeatCodes.Find(row.type);
            switch (rule?.Kind)
            {
                case BeatCodeKind.SpanStart:
                    open.Push(row);
                    break;
                case BeatCodeKind.SpanEnd when open.Count > 0:
                    SongConfig start = open.Pop();
                    Spans.Add(new CourseSpan(start.time, row.time, BeatCodes.Find(start.type)!, start.pos_x));
                    break;
                case BeatCodeKind.Trampoline:
                    Throws.Add(row.time + (CourseGeometry.TrampolineAhead - CourseGeometry.TrampolineTakeOff) / speed);
                    break;
                case null or BeatCodeKind.SpanEnd:
                    break;
                default:
                    Items.Add(new CourseItem(row.id, row.time, new Lane(row.type, row.pos_x)));
                    break;
            }
        }
        foreach (float t in Throws)
            airborne.Add((t, true));
        foreach (CourseSpan span in Spans)
        {
            if (span.Rule.Pool != PoolType.Cube)
                continue;
            airborne.Add((span.Start, true));
            airborne.Add((span.End, false));
        }
        airborne.Sort((a, b) => a.Time.CompareTo(b.Time));

        for (int i = 0; i < Items.Count;)
        {
            int j = i + 1;
            while (j < Items.Count && Items[j].Time - Items[i].Time <= SameTime)
                j++;
            float t = Items[i].Time;
            (float lo, float hi) = AirborneAt(t) ? Road : GroundAt(t);
            Moments.Add(new CourseMoment(t, Items.GetRange(i, j - i), OnGlassAround(t), lo, hi));
            i = j;
        }
    }

    public static (float Lo, float Hi) Road => (-CourseGeometry.RoadHalfWidth, CourseGeometry.RoadHalfWidth);

    public float Speed { get; }

    /// <summary>The last row's time: the level's length.</summary>
    public float Length { get; }

    public List<CourseItem> Items { get; } = [];

    public List<CourseMoment> Moments { get; } = [];

    public List<CourseSpan> Spans { get; } = [];

    /// <summary>The times the runner takes off from a trampoline.</summary>
    public List<float> Throws { get; } = [];

    /// <summary>The gaps a grounded runner must cross on a plank or a side road.</summary>
    public IEnumerable<CourseSpan> Gaps => Spans.Where(s => s.IsGap && !AirborneAt(s.Start));

    public bool AirborneAt(float time)
    {
        bool up = false;
        foreach ((float t, bool a) in airborne)
        {
            if (t > time)
                break;
            up = a;
        }
        return up;
    }

    /// <summary>Where there is ground across the road at <paramref name="time"/>: all of it, unless a gap leaves a plank or a side road.</summary>
    public (float Lo, float Hi) GroundAt(float time)
    {
        foreach (CourseSpan span in Spans)
        {
            if (time >= span.Start && time <= span.End && span.IsGap)
                return span.Ground;
        }
        return Road;
    }

    /// <summary>
    /// True when an item met at <paramref name="time"/> may be met on a glass floor: it is met up to
    /// its reach before or after its place, with a frame to spare.
    /// </summary>
    public bool OnGlassAround(float time)
    {
        float window = CourseGeometry.Reach / Speed + 0.05f;
        foreach (CourseSpan span in Spans)
        {
            if (span.Rule.Pool == PoolType.Glass && time + window >= span.Start && time - window <= span.End)
                return true;
        }
        return false;
    }
}
