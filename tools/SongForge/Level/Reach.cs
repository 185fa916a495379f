using Beatweight.Rules;

namespace SongForge.Level;

/// <summary>
/// What a runner can take from one row of items: the weight changes it can end up with, one for every part
/// of the road it can stand in. Used by the designer to plan its intended line; the solver checks the result.
/// </summary>
internal static class Reach
{
    public static List<int> Options(IReadOnlyList<Lane> lanes)
    {
        var cuts = new List<float> { -CourseGeometry.RoadHalfWidth, CourseGeometry.RoadHalfWidth };
        foreach (Lane lane in lanes)
        {
            float x = Position(lane);
            foreach (float edge in new[] { x - CourseGeometry.Reach, x + CourseGeometry.Reach })
            {
                if (edge > -CourseGeometry.RoadHalfWidth && edge < CourseGeometry.RoadHalfWidth)
                    cuts.Add(edge);
            }
        }
        cuts.Sort();
        var options = new List<int>();
        for (int i = 1; i < cuts.Count; i++)
        {
            if (cuts[i] - cuts[i - 1] < 0.05f)
                continue;
            float mid = (cuts[i] + cuts[i - 1]) / 2;
            int delta = 0;
            foreach (Lane lane in lanes)
            {
                if (Math.Abs(mid - Position(lane)) <= CourseGeometry.Reach)
                    delta += Delta(lane.Code);
            }
            if (!options.Contains(delta))
                options.Add(delta);
        }
        return options;
    }

    private static float Position(Lane lane) =>
        BeatCodes.Find(lane.Code)?.Kind == BeatCodeKind.Door ? CourseGeometry.DoorX(lane.X) : lane.X;

    /// <summary>The weight change of a fixed item; a moving door is never one of a row's lanes.</summary>
    public static int Delta(string code) =>
        BeatCodes.Find(code) is { Kind: not BeatCodeKind.MovingDoor } rule ? rule.FatScale : 0;
}
