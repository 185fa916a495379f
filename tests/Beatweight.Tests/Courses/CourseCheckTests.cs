using Beatweight.Courses;
using Beatweight.Rules;
using Beatweight.Tests.Songs;

namespace Beatweight.Tests.Courses;

/// <summary>What the course checks say of small courses: the runner who never steers, a steered runner, and the decisions.</summary>
public sealed class CourseCheckTests
{
    private const float Speed = 10f;
    private const string WallAcross = "{0} c4 -1; {0} c4 0; {0} c4 1";

    public static TheoryData<string, string, CourseEnd, LevelSolverDeath> Middle => new()
    {
        // name, map, how it ends, of what
        { "a plank off the middle has no floor under her", "2 d3 1; 4 d4 0; 6 c3 0", CourseEnd.Died, LevelSolverDeath.Fall },
        { "a plank along the middle carries her", "2 d3 0; 4 d4 0; 6 c3 0", CourseEnd.Won, LevelSolverDeath.None },
        { "the side road leaves the middle open", "2 d33 2; 4 d44 0; 6 c3 0", CourseEnd.Died, LevelSolverDeath.Fall },
        { "a trampoline throws her over a gap", "1 c5 0; 2 d3 1; 4 d4 0; 6 c3 0", CourseEnd.Won, LevelSolverDeath.None },
        { "items at the side lanes are in reach of the middle", "1 c2 -1; 1.5 c2 0; 2 c2 1; " + string.Format(WallAcross, 3) + "; 5 c3 0", CourseEnd.Died, LevelSolverDeath.Wall },
        { "fixed doors a whole lane out are not", "1 c11 -2; 1 c22 2; 2 c11 -2; 2 c22 2; 5 c3 0", CourseEnd.Won, LevelSolverDeath.None },
        { "burgers in the middle break the glass", "1 c1 0; 2 c1 0; 3 c1 0; 4 c1 0; 5 c1 0; 6 c1 0; 6.5 c1 0; 7 d7 0; 9 d8 0; 10 c3 0", CourseEnd.Died, LevelSolverDeath.Glass },
        { "burgers in the middle past 100", "1 c22 -1; 2 c22 -1; 3 c22 -1; 4 c22 -1; 5 c22 -1; 6 c1 0; 7 c3 0", CourseEnd.Died, LevelSolverDeath.Fat },
        { "a finish too heavy is lost", "1 c1 0; 2 c1 0; 3 c1 0; 4 c1 0; 5 c1 0; 6 c1 0; 7 c1 0; 8 c3 0", CourseEnd.Lost, LevelSolverDeath.None },
    };

    [Theory]
    [MemberData(nameof(Middle))]
    public void A_runner_who_never_steers_meets_all_within_reach_of_the_middle(string name, string map, CourseEnd end, LevelSolverDeath cause)
    {
        CourseOutcome outcome = CourseCheck.Middle(BeatMapFixture.Parse(map), Speed);

        Assert.True((end, cause) == (outcome.End, outcome.Cause), $"{name}: {outcome}");
    }

    [Theory]
    [InlineData(1f, CourseEnd.Won)]
    [InlineData(0.5f, CourseEnd.Died)]
    [InlineData(-1f, CourseEnd.Died)]
    public void A_steered_runner_crosses_a_plank_only_on_it(float x, CourseEnd end)
    {
        List<SongConfig> map = BeatMapFixture.Parse("2 d3 1; 4 d4 0; 6 c3 0");

        CourseOutcome outcome = CourseCheck.Steered(map, Speed, Hold(x, from: 1f), 1);

        Assert.Equal(end, outcome.End);
        if (end == CourseEnd.Died)
        {
            Assert.Equal(LevelSolverDeath.Fall, outcome.Cause);
            Assert.InRange(outcome.Time, 2f, 2.05f);
        }
    }

    [Fact]
    public void A_steered_runner_meets_an_item_within_reach_of_its_place_and_its_time()
    {
        // She reaches the right lane a fifth of a second after the first salad there: it has gone by
        // (within reach of an item, a unit along the road, is a tenth of a second at this speed).
        List<SongConfig> map = BeatMapFixture.Parse("2 c2 1.2; 2.5 c2 1.2; 4 c3 0");

        CourseOutcome late = CourseCheck.Steered(map, Speed, Hold(1.2f, from: 2.2f), 1);
        CourseOutcome early = CourseCheck.Steered(map, Speed, Hold(1.2f, from: 1.5f), 1);

        Assert.Equal(RunLimits.StartWeight - 10, late.Weight);
        Assert.Equal(RunLimits.StartWeight - 20, early.Weight);
    }

    [Fact]
    public void A_decision_is_a_moment_whose_wrong_side_kills_or_loses_and_every_gap_on_the_ground_is_one()
    {
        // Doors a lane out, then a salad or a coin, then a wall across, a plank, and the finish. From -8
        // the red door ends lost whatever follows; the salad ends lost at -18; the wall asks nothing of
        // a line that took neither; the plank is a gap crossed on the ground.
        string map = "1 c11 -2; 1 c22 2; 2 c2 -1; 2 c3 1; " + string.Format(WallAcross, 3) + "; 5 d3 -1; 7 d4 0; 9 c3 0";
        List<SongConfig> rows = BeatMapFixture.Parse(map);
        LevelSolverResult proof = LevelSolver.Solve(rows, Speed, LevelSolverOptions.Pilot);

        CourseReport report = CourseCheck.Report(rows, Speed, proof);

        Assert.True(proof.EndsWon, proof.ToString());
        Assert.Equal(5, report.Moments);
        Assert.Equal(3, report.Decisions);
        Assert.Equal(CourseCheck.RandomRuns, report.Random.Count);
        Assert.Equal(CourseEnd.Died, report.Middle.End);
    }

    [Fact]
    public void A_moving_door_decides_by_chance_so_no_moment_after_it_that_no_side_mends_is_a_decision()
    {
        // From -8 a green door leaves 12, a red one -28: the wall still lets her through, but she
        // finishes lost, and no side of any moment changes that.
        string map = "1 c33 0; " + string.Format(WallAcross, 3) + "; 5 c3 0";
        List<SongConfig> rows = BeatMapFixture.Parse(map);
        LevelSolverResult proof = LevelSolver.Solve(rows, Speed, LevelSolverOptions.Pilot);

        CourseReport report = CourseCheck.Report(rows, Speed, proof);

        Assert.Equal((-28, 12), (proof.FinalWeightMin, proof.FinalWeightMax));
        Assert.Equal(3, report.Moments);
        Assert.Equal(0, report.Decisions);
    }

    [Fact]
    public void Random_scripts_are_seeded_and_keep_inside_the_drag_edges()
    {
        SteeringScript a = SteeringScript.Random(5, 60f), b = SteeringScript.Random(5, 60f), c = SteeringScript.Random(6, 60f);

        Assert.Equal(a.Targets, b.Targets);
        Assert.NotEqual(a.Targets, c.Targets);
        Assert.Equal((0f, 0f), a.Targets[0]);
        Assert.All(a.Targets, t => Assert.InRange(t.X, -SteeringScript.Widest, SteeringScript.Widest));
        Assert.All(a.Targets.Zip(a.Targets.Skip(1)), p => Assert.InRange(p.Second.Time - p.First.Time, 0.3f, 1.1f));
    }

    /// <summary>A script that stays in the middle and moves to <paramref name="x"/> at <paramref name="from"/> seconds.</summary>
    internal static SteeringScript Hold(float x, float from) => SteeringScript.Of([(from, x)]);
}
