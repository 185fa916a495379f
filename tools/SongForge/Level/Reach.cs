using Beatweight.Gameplay;

namespace SongForge.Level;

/// <summary>
/// What a runner can take from one row of items: the weight changes it can end up with, one for every part
/// of the road it can stand in. Used by the designer to plan its intended line; the solver checks the result.
/// </summary>
internal static class Reach
{
    public static List<int> Options(IReadOnlyList<Lane> lanes)
    {
        var cuts = new List<float> { -LevelSolver.RoadHalfWidth, LevelSolver.RoadHalfWidth };
        foreach (Lane lane in lanes)
        {
            float x = Position(lane);
            foreach (float edge in new[] { x - LevelSolver.Reach, x + LevelSolver.Reach })
            {
                if (edge > -LevelSolver.RoadHalfWidth && edge < LevelSolver.RoadHalfWidth)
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
                if (Math.Abs(mid - Position(lane)) <= LevelSolver.Reach)
                    delta += Delta(lane.Code);
            }
            if (!options.Contains(delta))
                options.Add(delta);
        }
        return options;
    }

    private static float Position(Lane lane) => lane.Code is "c11" or "c22"
        ? lane.X > 0 ? lane.X - LevelSolver.DoorInset : lane.X + LevelSolver.DoorInset
        : lane.X;

    public static int Delta(string code) => code switch
    {
        "c1" => 10,
        "c2" => -10,
        "c22" => 20,
        "c11" => -20,
        _ => 0,
    };
}
