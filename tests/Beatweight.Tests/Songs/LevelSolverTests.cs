/*
 * Checks LevelSolver on small maps written inline and parsed by BeatMapFixture, where each entry
 * gives a time, a code and a position. The theories list maps that can be finished, with the range
 * of final weights, and maps that cannot, with the cause and the row that kills. The remaining
 * tests look at the path itself: lanes, reach, money, stars and the ground rule. The runner starts
 * at weight -8; a red door c11 takes 20 off and a green door c22 adds 20, which explains most of
 * the expected numbers.
 */
using Beatweight.Rules;

namespace Beatweight.Tests.Songs;

public sealed class LevelSolverTests
{
    private const float Speed = 10f;

    // Door pairs that leave no way round: one of the two doors is always met.
    private const string TwoRedPairs = "1 c11 -1; 1 c11 1; 2 c11 -1; 2 c11 1";
    /// <summary>
    /// Four green doors lift the weight from -8 to 72, which breaks glass.
    /// </summary>
    private const string FourGreenPairs = "1 c22 -1; 1 c22 1; 2 c22 -1; 2 c22 1; 3 c22 -1; 3 c22 1; 4 c22 -1; 4 c22 1";
    /// <summary>
    /// A fifth brings it to 92, the last door step that survives; a sixth makes 112 and is fatal.
    /// </summary>
    private const string FiveGreenPairs = FourGreenPairs + "; 5 c22 -1; 5 c22 1";
    /// <summary>
    /// The first entry has no time because callers write it in front: "3 " plus the format with 3
    /// gives walls at -1, 0 and 1, all at second 3.
    /// </summary>
    private const string WallAcross = "c4 -1; {0} c4 0; {0} c4 1";

    /// <summary>
    /// These maps sit close to the limits. A wall is smashed at -28 but kills at -48, three red
    /// pairs end at -8 - 60 = -68, and three green pairs at 52 still hold on glass. Minimum and
    /// maximum differ only for the moving door c33, which may count as red or green: -8 becomes -28
    /// or 12. In the fork maps the green door is the only way to climb from -48 back to -28 before
    /// the wall.
    /// </summary>
    public static TheoryData<string, string, int, int> Survivable => new()
    {
        // name, map, final weight min, final weight max
        { "an empty road keeps the start weight", "10 c3 0", -8, -8 },
        { "a wall is smashed at the start weight", "3 " + string.Format(WallAcross, 3) + "; 5 c3 0", -8, -8 },
        { "a wall is smashed at exactly -28", "1 c11 -1; 1 c11 1; 3 " + string.Format(WallAcross, 3) + "; 5 c3 0", -28, -28 },
        { "three red pairs leave -68, still alive", TwoRedPairs + "; 3 c11 -1; 3 c11 1; 5 c3 0", -68, -68 },
        { "five green pairs leave 92, still alive", FiveGreenPairs + "; 7 c3 0", 92, 92 },
        { "52 on glass holds", "1 c22 -1; 1 c22 1; 2 c22 -1; 2 c22 1; 3 c22 -1; 3 c22 1; 4 d7 0; 6 d8 0; 8 c3 0", 52, 52 },
        { "a moving door leaves both colours open", "2 c33 0; 4 c3 0", -28, 12 },
        { "the thin doors are dodged before a wall", TwoRedPairs + "; 3 c22 -1; 3 c11 1; 5 " + string.Format(WallAcross, 5) + "; 7 c3 0", -28, -28 },
        { "a door at pos_x 2.5 stands at 2.1, in reach of the edge", TwoRedPairs + "; 3 c22 2.5; 3 c11 -2.5; 5 " + string.Format(WallAcross, 5) + "; 7 c3 0", -28, -28 },
        { "salads before burgers in the same moment keep 92", FiveGreenPairs + "; 6 c2 -1; 6 c2 0; 6 c2 1; 6 c1 -1; 6 c1 0; 6 c1 1; 8 c3 0", 92, 92 },
    };

    [Theory]
    [MemberData(nameof(Survivable))]
    public void Survivable_levels_are_finished_with_three_stars(string name, string map, int min, int max)
    {
        LevelSolverResult result = LevelSolver.Solve(BeatMapFixture.Parse(map), Speed);

        Assert.True(result.Survives, $"{name}: {result}");
        Assert.Equal(3, result.Stars);
        Assert.Equal((min, max), (result.FinalWeightMin, result.FinalWeightMax));
        // A finished level reports the time of its last row.
        Assert.Equal(BeatMapFixture.Parse(map)[^1].time, result.Time);
    }

    /// <summary>
    /// Each map goes one step past a limit met above, for example a fourth red pair: -8 - 80 = -88.
    /// A moving door is judged by its worst colour, so at 92 it is deadly because it could be
    /// green. Rows with the same time are taken in map order, so burgers listed before salads kill
    /// although the reverse order survives.
    /// </summary>
    public static TheoryData<string, string, LevelSolverDeath, string, float> Deadly => new()
    {
        // name, map, cause, code of the killing row, its time
        { "a wall across after two red pairs", TwoRedPairs + "; 4 " + string.Format(WallAcross, 4) + "; 6 c3 0", LevelSolverDeath.Wall, "c4", 4 },
        { "both doors red when already thin", TwoRedPairs + "; 3 c11 -1; 3 c11 1; 4 c11 -1; 4 c11 1; 6 c3 0", LevelSolverDeath.Thin, "c11", 4 },
        { "a sixth green pair", FiveGreenPairs + "; 6 c22 -1; 6 c22 1; 8 c3 0", LevelSolverDeath.Fat, "c22", 6 },
        { "stepping onto glass at 72", FourGreenPairs + "; 6 d7 0; 8 d8 0; 9 c3 0", LevelSolverDeath.Glass, "d7", 6 },
        { "a burger row on the glass at 52", "1 c22 -1; 1 c22 1; 2 c22 -1; 2 c22 1; 3 c22 -1; 3 c22 1; 4 d7 0; 5 c1 -1; 5 c1 0; 5 c1 1; 7 d8 0; 9 c3 0", LevelSolverDeath.Glass, "c1", 5 },
        { "a moving door at 92 could be green", FiveGreenPairs + "; 6 c33 0; 8 c3 0", LevelSolverDeath.Fat, "c33", 6 },
        { "a moving door sweeps to the far edge too", FiveGreenPairs + "; 6 c33 0; 6 c3 -2; 8 c3 0", LevelSolverDeath.Fat, "c33", 6 },
        { "burgers before salads in the same moment at 92", FiveGreenPairs + "; 6 c1 -1; 6 c1 0; 6 c1 1; 6 c2 -1; 6 c2 0; 6 c2 1; 8 c3 0", LevelSolverDeath.Fat, "c1", 6 },
    };

    [Theory]
    [MemberData(nameof(Deadly))]
    public void Deadly_levels_report_the_cause_and_the_row(string name, string map, LevelSolverDeath cause, string code, float time)
    {
        LevelSolverResult result = LevelSolver.Solve(BeatMapFixture.Parse(map), Speed);

        Assert.False(result.Survives, name);
        Assert.Equal(cause, result.Death);
        Assert.Equal(code, result.Row?.type);
        Assert.Equal(time, result.Time);
        Assert.NotEmpty(result.Reason);
    }

    [Fact]
    public void The_way_past_a_fork_goes_through_the_green_door()
    {
        // The two red pairs use ids 1 to 4, so the green door at the fork is id 5 and the red one
        // id 6.
        List<SongConfig> rows = BeatMapFixture.Parse(TwoRedPairs + "; 3 c22 -1; 3 c11 1; 5 " + string.Format(WallAcross, 5) + "; 7 c3 0");

        LevelSolverResult result = LevelSolver.Solve(rows, Speed);

        LevelSolverStep fork = Assert.Single(result.Path, s => s.Time == 3f);
        Assert.Contains(5, fork.MetIds);
        Assert.DoesNotContain(6, fork.MetIds);
        // The red door at pos_x 1 stands 0.4 further in, at 0.6; staying left of -0.4 keeps the
        // runner more than 1.0 away from it.
        Assert.True(fork.X < -CourseGeometry.DoorInset, $"x {fork.X} is within reach of the red door at 0.6");

        // The path is in time order and never leaves the road.
        Assert.Equal(result.Path.OrderBy(s => s.Time), result.Path);
        Assert.All(result.Path, s => Assert.InRange(s.X, -CourseGeometry.RoadHalfWidth, CourseGeometry.RoadHalfWidth));
    }

    [Fact]
    public void The_chosen_lanes_reach_the_items_they_claim()
    {
        List<SongConfig> rows = BeatMapFixture.Parse("1 c3 -1; 2 c3 1; 3 c1 0; 3 c2 1; 4 c22 -1; 4 c11 1; 5 c3 0");

        LevelSolverResult result = LevelSolver.Solve(rows, Speed);

        foreach (LevelSolverStep step in result.Path)
        {
            foreach (int id in step.MetIds)
            {
                // Ids count from 1 in map order, so row id is found at index id - 1.
                SongConfig row = rows[id - 1];
                // Doors stand nearer the middle than their pos_x by DoorInset, on whichever side
                // they are: 1 becomes 0.6 and -1 becomes -0.6. Other items stay at pos_x.
                float x = row.type is "c11" or "c22" ? row.pos_x - Math.Sign(row.pos_x) * CourseGeometry.DoorInset : row.pos_x;
                Assert.True(Math.Abs(step.X - x) <= CourseGeometry.Reach, $"row {id} at {x} is out of reach of {step.X}");
            }
        }
        // All three coins at 5 each, so the lanes must also cross from one side to the other in
        // time.
        Assert.Equal(15, result.Money);
    }

    /// <summary>
    /// With 0.1 s between the coins only one can be collected, worth 5; with 0.5 s the runner gets
    /// from edge to edge and takes both.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 10)]
    public void Crossing_the_road_takes_time(float gap, int money)
    {
        // Coins beyond either edge are met only from the edge itself.
        List<SongConfig> rows = BeatMapFixture.Parse($"1 c3 -2; {1 + gap:0.0##} c3 2; 3 c2 0");

        Assert.Equal(money, LevelSolver.Solve(rows, Speed).Money);
    }

    [Fact]
    public void Stars_count_how_far_the_deadly_way_got()
    {
        // Death at 14 s of a 20 s level: (14 + 0.5) / 20.8 is past half.
        string map = "10 c11 -1; 10 c11 1; 11 c11 -1; 11 c11 1; 12 c11 -1; 12 c11 1; 14 c11 -1; 14 c11 1; 20 c3 0";

        LevelSolverResult result = LevelSolver.Solve(BeatMapFixture.Parse(map), Speed);

        // Three red pairs leave -68 and the fourth, at 14 s, brings -88.
        Assert.Equal(LevelSolverDeath.Thin, result.Death);
        // 14.5 / 20.8 is about 0.70, which earns the second star; the third is missing because the
        // level is not finished.
        Assert.Equal(2, result.Stars);
        // One step for each pair that was survived; the row that kills adds none.
        Assert.Equal(3, result.Path.Count);
    }

    /// <summary>
    /// The cases are a d5 block opened between d1 and d2, a d7 that no d8 closes, a d8 with no d7
    /// before it, and a row whose time runs backwards.
    /// </summary>
    [Theory]
    [InlineData("1 d1 0; 2 d5 0; 3 d6 0; 4 d2 0; 5 c3 0", "d5")]
    [InlineData("1 d7 0; 5 c3 0", "d7")]
    [InlineData("1 c3 0; 2 d8 0; 5 c3 0", "d8")]
    [InlineData("1 c3 0; 3 c3 0; 2 c3 0", "c3")]
    public void Broken_maps_are_named_at_the_row_that_breaks_them(string map, string code)
    {
        LevelSolverResult result = LevelSolver.Solve(BeatMapFixture.Parse(map), Speed);

        Assert.Equal(LevelSolverDeath.BadMap, result.Death);
        Assert.Equal(code, result.Row?.type);
    }

    [Fact]
    public void A_ground_rule_keeps_a_grounded_runner_on_the_ground_it_allows()
    {
        // Ground only on the right half of the empty road: the coins on the left are out of bounds.
        var options = new LevelSolverOptions { Ground = (code, _, x) => code != "d3" || x > 0.2f };
        // The rule applies between d3 at 2 s and d4 at 5 s, which takes in the coin on the left at
        // 3 s and the one on the right at 4 s.
        List<SongConfig> rows = BeatMapFixture.Parse("2 d3 0; 3 c3 -1; 4 c3 1; 5 d4 0; 7 c3 0");

        LevelSolverResult result = LevelSolver.Solve(rows, Speed, options);

        Assert.True(result.Survives, result.ToString());
        // The right-hand coin and the last one after the grounded stretch, 5 each; the left one
        // cannot be reached from x above 0.2.
        Assert.Equal(10, result.Money);
        Assert.All(result.Path.Where(s => s.Time is >= 2 and <= 5), s => Assert.True(s.X > 0.2f, $"off the ground at {s.X}"));
    }

    [Fact]
    public void Without_ground_a_grounded_runner_falls_and_a_thrown_one_flies_over()
    {
        // Refuses ground for d3 at every position, so no lane helps and only being in the air
        // does.
        var noGround = new LevelSolverOptions { Ground = (code, _, _) => code != "d3" };
        const string gap = "3 d3 0; 4 c3 0; 5 d4 0; 7 c3 0";

        LevelSolverResult walked = LevelSolver.Solve(BeatMapFixture.Parse(gap), Speed, noGround);
        // The c5 at 1 s throws the runner before the gap opens at 3 s; the rest of the map is the
        // same, so the throw alone makes the difference.
        LevelSolverResult thrown = LevelSolver.Solve(BeatMapFixture.Parse("1 c5 0; " + gap), Speed, noGround);

        Assert.Equal(LevelSolverDeath.Fall, walked.Death);
        Assert.Equal("d3", walked.Row?.type);
        Assert.True(thrown.Survives, thrown.ToString());
    }

    [Fact]
    public void A_raised_block_carries_the_runner_whatever_its_ground()
    {
        // Refuses every code and position, so surviving the stretch from d5 to d6 shows that the
        // rule does not decide there.
        var noGround = new LevelSolverOptions { Ground = (_, _, _) => false };

        LevelSolverResult result = LevelSolver.Solve(BeatMapFixture.Parse("2 d5 0; 3 c3 0; 4 d6 0; 6 c3 0"), Speed, noGround);

        Assert.True(result.Survives, result.ToString());
    }
}
