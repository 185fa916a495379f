/*
 * Holds the packaged songs to what is known of them: their beats and tempo against the exact grid,
 * the decoded length, and the levels charted on them. The PackagedSongs fixture is shared by the
 * test cases and keeps each analysis and chart, so a song used by many cases is not decoded and
 * solved again for each. Charts are built from the tracked beats and not from the grid, so a
 * tracking error can also show up in the level tests.
 */
using Beatweight.Analysis;
using Beatweight.Courses;
using Beatweight.Rules;
using Beatweight.Tests.Support;
using Xunit.Abstractions;

namespace Beatweight.Tests.Analysis;

[StartsEarly]
public sealed class PackagedSongTests(PackagedSongs songs, ITestOutputHelper output) : IClassFixture<PackagedSongs>
{
    public static TheoryData<int> Ids => [.. PackagedSongs.All.Select(s => s.Id)];

    public static TheoryData<int, ChartDifficulty> Levels
    {
        get
        {
            var data = new TheoryData<int, ChartDifficulty>();
            foreach ((int id, _, _) in PackagedSongs.All)
            {
                foreach (ChartDifficulty d in Enum.GetValues<ChartDifficulty>())
                    data.Add(id, d);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Our_song_is_tracked_on_its_grid_at_its_tempo(int id)
    {
        BeatAnalysis analysis = songs.Analysis(id);
        double bpm = PackagedSongs.All.Single(s => s.Id == id).Bpm;
        double f = BeatFMeasure.Score(PackagedSongs.Grid(id), analysis.Beats);
        output.WriteLine($"{id}: F {f:0.000}, tempo {analysis.Tempo:0.00} ({(analysis.Tempo / bpm - 1) * 100:+0.00;-0.00} %)");
        // A tracker locked to half the tempo would find every second beat: precision 1, recall
        // 0.5, F about 0.67, well below the bar.
        Assert.True(f >= 0.95, $"F {f:0.000}");
        // Two percent either way: for 100 BPM, 98 to 102.
        Assert.InRange(analysis.Tempo, bpm * 0.98, bpm * 1.02);
        Assert.Equal(4, analysis.BeatsPerBar);
    }

    [Fact]
    public void An_mp3_decodes_to_the_length_of_its_song_without_the_encoders_delay_and_padding()
    {
        string path = PackagedSongs.PathOf(1001);
        SongDecoder.DecodeMono(path, BeatAnalyzer.AnalysisRate, Beatweight.Engine.NativeDecoders.All, out double seconds);
        // Half a millisecond of tolerance is far less than one MP3 frame, which is 1152 samples or
        // about 26 ms at 44.1 kHz, so a single frame of padding left in fails.
        Assert.Equal(Mp3Info.Read(path)!.DurationMs / 1000, seconds, 0.0005);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Beats_of_our_song_stand_on_the_grid_it_was_written_on(int id)
    {
        // The MP3's encoder delay and Info frame are about 51 ms at 44.1 kHz: left in, every beat would
        // come late by that much; the onset window's lead would put them about 10 ms early.
        double median = BeatPlacementTests.MedianError(PackagedSongs.Grid(id), songs.Analysis(id).Beats, out int matched);
        output.WriteLine($"{id}: median error {Math.Round(median * 1000, 1):+0.0;-0.0;0.0} ms over {matched} beats");
        // The error is beat minus grid, so a positive median means late beats. If no beat matches,
        // the median is NaN, which sorts below every number and so fails the range too.
        Assert.InRange(median, -BeatPlacementTests.Tolerance, BeatPlacementTests.Tolerance);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_charted_level_of_our_song_is_finished_with_three_stars(int id, ChartDifficulty difficulty)
    {
        ChartResult chart = songs.Chart(id, difficulty);

        // It asks for steering: never steering does not win it, random steering mostly loses.
        Assert.NotEqual(CourseEnd.Won, chart.Report.Middle.End);
        Assert.True(chart.Report.RandomWins <= CourseCheck.RandomRuns / 4, chart.Report.ToString());
        output.WriteLine($"{id} {difficulty}: {chart.Report}");

        // Proved again from the written beat map, as the game will read it.
        List<SongConfig> read = BeatMapCsv.Read(BeatMapCsv.Write(chart.Rows));
        // Solving the rows as read back takes in whatever the text form does to their times. Read
        // returns rows only, so the speed still comes from the chart.
        LevelSolverResult proof = LevelSolver.Solve(read, chart.Speed, LevelSolverOptions.Pilot);
        Assert.True(proof.Survives, proof.ToString());
        Assert.Equal(3, proof.Stars);

        // Ids must run 1, 2, 3 in row order, with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, read.Count), read.Select(r => r.id));
        Assert.All(read, r => Assert.NotNull(BeatCodes.Find(r.type)));
        // Each row is paired with the next; equal times pass, as several rows may share a moment.
        Assert.True(read.Zip(read.Skip(1)).All(p => p.First.time <= p.Second.time), "rows out of time order");

        // No two moments of items closer than a player can take them.
        double gap = difficulty switch { ChartDifficulty.Easy => 0.5, ChartDifficulty.Normal => 0.36, _ => 0.26 };
        // Items met at the same time count as one moment; without Distinct their gap of 0 would
        // fail. The time order checked above makes neighbours in this list neighbours in time.
        float[] moments = [.. read.Where(r => BeatCodes.Find(r.type)!.List == CourseList.Items).Select(r => r.time).Distinct()];
        for (int i = 1; i < moments.Length; i++)
            Assert.True(moments[i] - moments[i - 1] >= gap - 0.002, $"items at {moments[i - 1]} and {moments[i]}");
    }

    [Fact]
    public void Harder_levels_are_denser_and_every_code_appears_in_some_level()
    {
        // Gathered over all levels of the first three songs, which must between them use every
        // code.
        var used = new HashSet<string>();
        foreach ((int id, _, _) in PackagedSongs.All.Take(3))
        {
            int previous = 0;
            // GetValues goes by ascending enum value, so the comparison relies on easier levels
            // having lower values. As the count starts at 0, the first level needs at least one
            // item.
            foreach (ChartDifficulty d in Enum.GetValues<ChartDifficulty>())
            {
                ChartResult chart = songs.Chart(id, d);
                int items = chart.Rows.Count(r => BeatCodes.Find(r.type)!.List == CourseList.Items);
                // Hard spends some beats on jumps in the air, so it may have a few items fewer than normal.
                Assert.True(d == ChartDifficulty.Hard ? items >= previous * 0.9 : items > previous, $"{id} {d}: {items} items, {previous} on the easier level");
                // With 100 items on normal, hard passes from 90 up.
                previous = items;
                used.UnionWith(chart.Rows.Select(r => r.type));
            }
        }
        // Comparing with an empty list makes a failure show the codes that were never used.
        Assert.Equal([], BeatCodes.All.Select(r => r.Code).Where(c => !used.Contains(c)).ToArray());
    }

    [Fact]
    public void Random_steering_meets_every_way_of_dying_across_the_charts_and_easy_charts_forgive_more()
    {
        var causes = new HashSet<LevelSolverDeath>();
        var reach = new Dictionary<ChartDifficulty, double>();
        foreach (ChartDifficulty d in Enum.GetValues<ChartDifficulty>())
        {
            List<CourseReport> reports = [.. PackagedSongs.All.Select(s => songs.Chart(s.Id, d).Report)];
            causes.UnionWith(reports.SelectMany(r => r.RandomDeaths.Keys));
            // The mean over all the songs, so a single song may break the order checked below.
            reach[d] = reports.Average(r => r.RandomReach);
        }

        // Order sorts by enum value, so the expected list must follow that order too. The match is
        // exact: a cause that is missing or one that is extra both fail.
        Assert.Equal([LevelSolverDeath.Fat, LevelSolverDeath.Thin, LevelSolverDeath.Wall, LevelSolverDeath.Glass, LevelSolverDeath.Fall], causes.Order());
        Assert.True(reach[ChartDifficulty.Easy] > reach[ChartDifficulty.Normal] && reach[ChartDifficulty.Normal] > reach[ChartDifficulty.Hard], string.Join(", ", reach));
    }

    [Fact]
    public void Items_stand_on_the_beats_of_the_song()
    {
        BeatAnalysis analysis = songs.Analysis(1003);
        ChartResult chart = Charter.Chart(analysis, ChartDifficulty.Normal);
        // This holds while the pulse is the song's beat or every second one. A very slow song also
        // gets points halfway between beats, which are in no beat list, so it could not stand in
        // for this one.
        foreach (SongConfig row in chart.Rows.Where(r => BeatCodes.Find(r.type)!.List == CourseList.Items))
            Assert.Contains(analysis.Beats, b => Math.Abs(b - row.time) < 0.001);
    }
}
