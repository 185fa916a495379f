using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>
/// One stretch of road across which a runner meets the same items of a moment: from <see cref="Lo"/> to
/// <see cref="Hi"/>, and the indices of the lanes met there, in the order the run judges them.
/// </summary>
internal sealed record LaneChoice(float Lo, float Hi, int[] Met)
{
    private const float MinWidth = 1e-3f;

    public float Mid => (Lo + Hi) * 0.5f;

    /// <summary>
    /// The choices a moment offers a runner standing anywhere from <paramref name="groundLo"/> to
    /// <paramref name="groundHi"/> (the whole road unless a gap leaves less): one for each stretch between
    /// the edges of the items' reach. A moving door may be met anywhere, so it is in every choice.
    /// </summary>
    public static List<LaneChoice> Of(IReadOnlyList<Lane> lanes, float groundLo = -CourseGeometry.RoadHalfWidth, float groundHi = CourseGeometry.RoadHalfWidth)
    {
        var cuts = new List<float> { groundLo, groundHi };
        foreach (Lane lane in lanes)
        {
            if (lane.Moving)
                continue;
            foreach (float edge in (ReadOnlySpan<float>)[lane.At - CourseGeometry.Reach, lane.At + CourseGeometry.Reach])
            {
                if (edge > groundLo && edge < groundHi)
                    cuts.Add(edge);
            }
        }
        cuts.Sort();
        var choices = new List<LaneChoice>();
        for (int i = 1; i < cuts.Count; i++)
        {
            if (cuts[i] - cuts[i - 1] < MinWidth)
                continue;
            float mid = (cuts[i] + cuts[i - 1]) * 0.5f;
            choices.Add(new LaneChoice(cuts[i - 1], cuts[i], Meeting(lanes, mid)));
        }
        return choices;
    }

    /// <summary>The lanes a runner standing at <paramref name="x"/> meets (moving doors included), in order.</summary>
    public static int[] Meeting(IReadOnlyList<Lane> lanes, float x)
    {
        var met = new List<int>(lanes.Count);
        for (int k = 0; k < lanes.Count; k++)
        {
            if (lanes[k].Moving || MathF.Abs(x - lanes[k].At) <= CourseGeometry.Reach)
                met.Add(k);
        }
        return [.. met];
    }
}
