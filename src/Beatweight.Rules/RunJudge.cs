namespace Beatweight.Rules;

/// <summary>
/// The rule of meeting things on the course, for the run and the level solver alike: when an item is
/// met, what meeting it does, what a weight means where the runner stands, and when she falls. Every
/// number comes from <see cref="RunLimits"/> and <see cref="CourseGeometry"/>.
/// </summary>
public static class RunJudge
{
    /// <summary>
    /// Whether a runner at <paramref name="dx"/>, <paramref name="dz"/> from an item (runner minus item)
    /// touches it: within <paramref name="reachZ"/> along the road and <paramref name="reachX"/> across it.
    /// </summary>
    public static bool Touches(float dx, float dz, float reachX = CourseGeometry.Reach, float reachZ = CourseGeometry.Reach) =>
        MathF.Abs(dz) <= reachZ && MathF.Abs(dx) <= reachX;

    /// <summary>Whether a runner at lateral place <paramref name="runnerX"/> passes an item at <paramref name="itemX"/> within reach.</summary>
    public static bool InLane(float runnerX, float itemX, float reachX = CourseGeometry.Reach) => MathF.Abs(runnerX - itemX) <= reachX;

    /// <summary>Whether an item the runner is <paramref name="dz"/> past, out of reach, can be put away for good.</summary>
    public static bool LeftBehind(float dz, float reachZ = CourseGeometry.Reach) => dz > reachZ && dz > CourseGeometry.PassedBehind;

    /// <summary>
    /// What touching an item of <paramref name="blockType"/> and <paramref name="kind"/> does to a runner
    /// of <paramref name="weight"/>. An obstacle only acts when she goes through it
    /// (<paramref name="entered"/>): after a death in the same frame a door or wall is left for later,
    /// while a pickup still counts.
    /// </summary>
    public static ItemMeeting Meet(int blockType, PoolType kind, int weight, bool entered = true)
    {
        if (blockType == TrackKinds.Pickup)
            return kind == PoolType.Money ? ItemMeeting.Money : ItemMeeting.Food;
        if (blockType != TrackKinds.Obstacle || !entered)
            return ItemMeeting.None;
        if (TrackKinds.IsDoor(kind))
            return ItemMeeting.Door;
        if (kind == PoolType.Wall)
            return weight < RunLimits.WallKillsBelow ? ItemMeeting.WallKills : ItemMeeting.WallCollapses;
        return ItemMeeting.None;
    }

    /// <summary>The score a meeting brings.</summary>
    public static int Score(ItemMeeting meeting) => meeting switch
    {
        ItemMeeting.Money or ItemMeeting.Food => RunLimits.PickupScore,
        ItemMeeting.Door => RunLimits.DoorScore,
        _ => 0,
    };

    /// <summary>Whether a meeting changes the weight by the item's own change.</summary>
    public static bool ChangesWeight(ItemMeeting meeting) => meeting is ItemMeeting.Food or ItemMeeting.Door;

    /// <summary>What <paramref name="weight"/> means for a runner on glass or off it; the first that holds wins, too fat first.</summary>
    public static WeightVerdict Weigh(int weight, bool onGlass) =>
        weight > RunLimits.HeaviestWeight ? WeightVerdict.TooFat
        : weight < RunLimits.LightestWeight ? WeightVerdict.TooThin
        : weight < RunLimits.GlassCracksFrom ? WeightVerdict.Lives
        : weight < RunLimits.GlassBreaksFrom ? WeightVerdict.Cracks
        : onGlass ? WeightVerdict.BreaksGlass
        : WeightVerdict.Heavy;

    /// <summary>Whether a verdict is a death.</summary>
    public static bool Kills(WeightVerdict verdict) => verdict is WeightVerdict.TooFat or WeightVerdict.TooThin or WeightVerdict.BreaksGlass;

    /// <summary>A runner falls when she is on the ground's level (not thrown, not up on a raised block) and has no ground under her.</summary>
    public static bool Falls(bool airborne, bool grounded) => !airborne && !grounded;
}
