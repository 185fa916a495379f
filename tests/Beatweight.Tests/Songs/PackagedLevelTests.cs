using Beatweight.Courses;
using Beatweight.Data;
using Beatweight.Rules;

namespace Beatweight.Tests.Songs;

/// <summary>
/// Our eight levels ask for steering all the way: a runner who never steers does not win, random
/// steering wins at most a quarter of its runs and meets every way of dying across the catalogue, and
/// the gentler labels forgive more than the harder ones.
/// </summary>
public sealed class PackagedLevelTests(PackagedLevelTests.Levels levels) : IClassFixture<PackagedLevelTests.Levels>
{
    private static readonly string[] Labels = ["easy", "normal", "hard", "expert"];

    private static List<SongList> Songs => SongsTestCsv.Catalogue(PackagedContent.CataloguePath);

    public static TheoryData<int> SongIds => [.. Songs.Select(s => s.id)];

    private CourseReport Report(SongList song) => levels.Report(song);

    /// <summary>Each level's report, made once for the class.</summary>
    public sealed class Levels
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<int, CourseReport> reports = new();

        public CourseReport Report(SongList song) => reports.GetOrAdd(song.id, _ =>
        {
            List<SongConfig> map = SongsTestCsv.BeatMap(PackagedContent.BeatMapPath(song.id));
            LevelSolverResult proof = LevelSolver.Solve(map, song.speed, LevelSolverOptions.Pilot);
            Assert.True(proof.EndsWon && proof.Stars == 3, $"{song.id}: {proof}");
            return CourseCheck.Report(map, song.speed, proof);
        });
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void A_level_is_lost_without_steering_and_mostly_lost_to_random_steering_and_has_decisions(int id)
    {
        CourseReport report = Report(Songs.Single(s => s.id == id));

        Assert.NotEqual(CourseEnd.Won, report.Middle.End);
        Assert.True(report.RandomWins <= CourseCheck.RandomRuns / 4, report.ToString());
        Assert.True(report.Decisions >= 5, report.ToString());
        Assert.True(report.Decisions <= report.Moments);
    }

    [Fact]
    public void Random_steering_meets_every_way_of_dying_across_the_catalogue()
    {
        var causes = Songs.SelectMany(s => Report(s).RandomDeaths.Keys).ToHashSet();

        Assert.Equal([LevelSolverDeath.Fat, LevelSolverDeath.Thin, LevelSolverDeath.Wall, LevelSolverDeath.Glass, LevelSolverDeath.Fall], causes.Order());
    }

    [Fact]
    public void Easy_levels_forgive_random_steering_more_than_expert_ones()
    {
        var reach = Songs.GroupBy(s => s.level).ToDictionary(g => g.Key, g => g.Average(s => Report(s).RandomReach));

        Assert.Equal(Labels, reach.Keys.OrderBy(l => Array.IndexOf(Labels, l)));
        Assert.True(reach["easy"] > reach["normal"], string.Join(", ", reach));
        Assert.True(reach["hard"] > reach["expert"], string.Join(", ", reach));
        Assert.True(reach["easy"] > 2 * reach["expert"], string.Join(", ", reach));
    }
}
