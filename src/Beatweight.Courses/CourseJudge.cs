using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>What meeting one item does to a runner's weight, by the run's limits.</summary>
internal static class CourseJudge
{
    /// <summary>
    /// Meets the item of <paramref name="rule"/> at <paramref name="weight"/>: a wall asks for weight, food
    /// and doors change it (a moving door by <paramref name="movingSign"/>: +1 green, −1 red, 0 missed), and
    /// the weight limits and a glass floor judge the result. The death it causes, or none.
    /// </summary>
    public static LevelSolverDeath Meet(ref int weight, BeatCodeRule rule, bool onGlass, int movingSign = 1)
    {
        if (rule.Kind == BeatCodeKind.Wall)
            return weight < RunLimits.WallKillsBelow ? LevelSolverDeath.Wall : LevelSolverDeath.None;
        int delta = rule.Kind == BeatCodeKind.MovingDoor ? rule.FatScale * movingSign : rule.FatScale;
        if (delta == 0)
            return LevelSolverDeath.None;
        weight += delta;
        return Judge(weight, onGlass);
    }

    /// <summary>The death a runner of <paramref name="weight"/> meets standing where it stands, or none.</summary>
    public static LevelSolverDeath Judge(int weight, bool onGlass) =>
        weight > RunLimits.HeaviestWeight ? LevelSolverDeath.Fat
        : weight < RunLimits.LightestWeight ? LevelSolverDeath.Thin
        : onGlass && weight >= RunLimits.GlassBreaksFrom ? LevelSolverDeath.Glass
        : LevelSolverDeath.None;
}
