using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Songs;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>
/// Where the course carries the runner: the ground test is a capsule of radius 0.1 from the runner's
/// feet to one unit below, on every layer but the runner's. The solver's ground model must say what
/// the templates' colliders say.
/// </summary>
public sealed class CourseGroundTests : EngineTest
{
    private const float FeetY = -0.4f;
    private const int NotRunner = -513;

    private static bool HasGround(float x, float z)
    {
        var feet = new Vector3(x, FeetY, z);
        return Physics.CheckCapsule(feet, feet - Vector3.UnitY, 0.1f, NotRunner);
    }

    private static SongConfig Row(float time, string type, float x = 0f) => new() { id = 1, time = time, type = type, pos_x = x };

    public static TheoryData<string, float> Spans => new()
    {
        { "d1", 0f }, { "d3", 0f }, { "d5", 0f }, { "d7", 0f }, { "d33", 2f }, { "d33", -2f }, { "d33", 0f }, { "d33", 1.5f }, { "d3", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void A_span_piece_has_ground_exactly_where_the_solver_expects_it(string code, float posX)
    {
        _ = new CourseRig();
        _ = new BlockBase(Row(1f, code, posX), Row(3f, "d2"), 10f);
        Physics.SyncTransforms();

        int grounded = 0;
        foreach (float z in (ReadOnlySpan<float>)[10.5f, 20f, 29.5f])
        {
            for (float x = -1.3f; x <= 1.3001f; x += 0.05f)
            {
                bool expected = LevelSolverOptions.CourseGround(code, posX, x);
                // Right at an edge either answer is fair.
                if (expected != LevelSolverOptions.CourseGround(code, posX, x + 0.02f) || expected != LevelSolverOptions.CourseGround(code, posX, x - 0.02f))
                    continue;
                Assert.True(expected == HasGround(x, z), $"{code} at {posX}: ground at x {x:0.00}, z {z} is {!expected}, the solver expects {expected}");
                grounded += expected ? 1 : 0;
            }
        }
        Assert.True(grounded > 0, "no ground at all");
    }

    [Fact]
    public void A_broken_glass_pane_still_leaves_ground_under_the_runner()
    {
        _ = new CourseRig();
        var glass = new BlockBase(Row(1f, "d7"), Row(3f, "d8"), 10f);

        glass.SetChildGlassState(false);
        Physics.SyncTransforms();

        // The weight has already killed the runner; losing the ground too would record a fall instead.
        Assert.True(HasGround(0f, 20f));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1004)]
    [InlineData(1007)]
    public void A_packaged_course_has_ground_along_its_whole_length_as_the_solver_expects(int song)
    {
        _ = new CourseRig();
        CourseRig.Builder.LoadConfigByID(song);
        Physics.SyncTransforms();
        BlockManager b = CourseRig.Builder;

        // The run goes on 0.3 s past the last row before it ends, so the end stage is ground there too.
        float end = b.Speed * (b.TotalLength + 0.3f) + 2f;
        for (float z = 0f; z <= end; z += 0.25f)
        {
            // Where a piece meets the next, the runner's capsule touches both.
            if (b.roadBlocks.Any(r => MathF.Abs(MathF.Abs(z - r.TransPos.Z) - r.LocalScale.Z / 2f) < 0.15f))
                continue;
            BlockBase? span = b.roadBlocks.FirstOrDefault(r => MathF.Abs(z - r.TransPos.Z) < r.LocalScale.Z / 2f);
            string code = span is null ? "" : SpanCode(span.ObjType);
            float posX = span is null ? 0f : SpanPosX(span);
            foreach (float x in (ReadOnlySpan<float>)[-1.3f, -0.6f, 0f, 0.6f, 1.3f])
            {
                bool expected = span is null || LevelSolverOptions.CourseGround(code, posX, x);
                Assert.True(expected == HasGround(x, z), $"song {song}: ground at x {x}, z {z} is {!expected} (span {code})");
            }
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_grounded_way_across_a_plank_or_a_side_road_keeps_to_it()
    {
        List<SongConfig> map = BeatMapFixture.Parse("1 c3 0; 2 d3 0; 2.5 c3 -1; 3 c3 1; 3.5 d4 0; 5 d33 2; 5.5 c3 -1; 6 c3 0; 6.5 d44 0; 7 c3 -1");

        LevelSolverResult result = LevelSolver.Solve(map, 10f);

        Assert.True(result.Survives, result.ToString());
        foreach (LevelSolverStep step in result.Path)
        {
            if (step.Time is >= 2f and <= 3.5f)
                Assert.InRange(step.X, -0.4f, 0.4f);
            if (step.Time is >= 5f and <= 6.5f)
                Assert.InRange(step.X, 0.5f, 1.3f);
        }
    }

    [Fact]
    public void A_wall_beside_a_side_road_kills_a_thin_runner_who_has_nowhere_else_to_stand()
    {
        List<SongConfig> map = BeatMapFixture.Parse(
            "0.5 c2 -1; 0.5 c2 0; 0.5 c2 1; 1 c2 -1; 1 c2 0; 1 c2 1; 1.5 c2 -1; 1.5 c2 0; 1.5 c2 1; 2 d33 2; 3 c4 1; 4 d44 0; 5 c3 0");

        LevelSolverResult onCourse = LevelSolver.Solve(map, 10f);
        LevelSolverResult anywhere = LevelSolver.Solve(map, 10f, new LevelSolverOptions { Ground = LevelSolverOptions.WholeWidthIsGround });

        Assert.Equal(LevelSolverDeath.Wall, onCourse.Death);
        Assert.True(anywhere.Survives, anywhere.ToString());
    }

    private static string SpanCode(PoolType kind) => kind switch
    {
        PoolType.SlideRoad => "d1",
        PoolType.RoadEmpty => "d3",
        PoolType.Cube => "d5",
        PoolType.Glass => "d7",
        PoolType.RoadEmpty2 => "d33",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    // The row's offset back from where the piece stands (the side road stands half a unit nearer the middle).
    private static float SpanPosX(BlockBase span)
    {
        float x = span.TransPos.X;
        return span.ObjType != PoolType.RoadEmpty2 ? x : x >= 1f ? x + 0.5f : x <= -1f ? x - 0.5f : x;
    }
}
