/*
 * Runs practice mode through GameApp.Run with command-line arguments, then judges it from the JSON
 * trace that run writes. Simulate starts the run, and Named picks out the events of one kind.
 * Where a test must show that practice leaves the save alone, PlayedSave first plays an ordinary
 * run in the same data directory, so the bytes before and after can be compared. The tests cover a
 * piloted section at three speeds, the last section of a song, and a death with nobody steering.
 */
using System.Globalization;
using System.Text.Json;
using Beatweight.App;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

/// <summary>simulate --song ID --practice-from ... --practice-speed ..., run as the command line runs it.</summary>
public sealed class PracticeTests : EngineTest
{
    /// <summary>
    /// One frame at 60 a second, in seconds; it sets the tolerances for timings that can only fall
    /// on a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Adds the trace, data and content paths to the given arguments, so callers pass only what
    /// differs. The exit code is set before the trace is read, and every line of the file is parsed
    /// as one JSON object. The trace path is the same on each call within a data directory.
    /// </summary>
    private List<JsonElement> Simulate(out int code, params string[] args)
    {
        string trace = Path.Combine(DataDir, "run.jsonl");
        code = GameApp.Run([.. args, "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]);
        return [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
    }

    private static IEnumerable<JsonElement> Named(List<JsonElement> trace, string name) =>
        trace.Where(e => e.GetProperty("event").GetString() == name);

    // The save as a run of the song leaves it, so practice has something to leave alone.
    private byte[] PlayedSave()
    {
        Assert.Equal(0, GameApp.Run(["simulate", "--song", "1001", "--input", "auto", "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]));
        // The run above and the practice to come share one process, so the world is reset and
        // storage pointed at the same directory again before the next run starts.
        World.Reset();
        Storage.Configure(DataDir, RepoPaths.Assets);
        return File.ReadAllBytes(Path.Combine(DataDir, "json", "userData.json"));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0.75")]
    [InlineData("0.5")]
    public void The_pilot_practises_the_section_holding_60_s_on_its_beats_loops_it_and_saves_nothing(string speed)
    {
        // Must come before Simulate: these bytes are the baseline for the last comparison of the
        // save.
        byte[] before = PlayedSave();
        List<JsonElement> trace = Simulate(out int code, "simulate", "--song", "1007", "--practice-from", "60", "--practice-speed", speed, "--input", "auto");

        Assert.Equal(0, code);
        JsonElement practice = Assert.Single(Named(trace, "practice"));
        float from = practice.GetProperty("from").GetSingle(), to = practice.GetProperty("to").GetSingle();
        Assert.InRange(60f, from, to);
        // Parsed with the invariant culture, since "0.75" would fail or read differently where the
        // decimal sign is a comma.
        Assert.Equal(float.Parse(speed, CultureInfo.InvariantCulture), practice.GetProperty("speed").GetSingle());
        Assert.Empty(Named(trace, "die"));
        Assert.DoesNotContain(Named(trace, "panel"), e => e.GetProperty("panel").GetString() is "CelebratePanel" or "DiedPanel");

        // What is shown of every meeting comes on the frame its beat is heard, at the music's speed.
        List<JsonElement> hits = [.. Named(trace, "hit")];
        Assert.NotEmpty(hits);
        Assert.All(hits, h =>
        {
            float beat = h.GetProperty("beat").GetSingle();
            Assert.InRange(beat, from, to);
            // A beat falls between two frames, so the hit may come up to one frame late but not
            // early, give or take a millisecond. A frame covers less music when slowed: at 0.5 the
            // upper bound is 1/60 * 0.5 + 0.001, about 0.009 s; at full speed it is about 0.018 s.
            Assert.InRange(h.GetProperty("music").GetSingle() - beat, -0.001f, (Frame * practice.GetProperty("speed").GetSingle()) + 0.001f);
        });

        // Each pass meets the section's items as the solver's pilot does, from the weight it has there.
        SongConfig[] rows = SongDataManager.Instance.ReadData(1007);
        LevelSolverResult way = LevelSolver.Solve(rows, SongListManager.Instance.GetCourseSpeed(1007), LevelSolverOptions.Pilot);
        // Moving doors are set apart because the run may or may not meet the ones the solver
        // planned; the two set checks below allow for either.
        var moving = rows.Where(r => BeatCodes.Find(r.type)?.Kind == BeatCodeKind.MovingDoor).Select(r => r.id).ToHashSet();
        // The section is half open: a step exactly at its end belongs to the next section and is
        // not expected here.
        var planned = way.Path.Where(s => s.Time >= from && s.Time < to).SelectMany(s => s.MetIds).ToHashSet();
        List<JsonElement> loops = [.. Named(trace, "run").Where(e => e.GetProperty("what").GetString() == "loop")];
        Assert.Equal(SongSession.PracticePasses, loops.Count);
        Assert.All(loops, l => Assert.Equal("end", l.GetProperty("why").GetString()));
        // The frame of the first loop divides the passes: meets before it are the first pass, and
        // those between it and the second loop are the second. Meets on a loop's own frame are
        // counted in neither.
        int firstLoop = loops[0].GetProperty("frame").GetInt32();
        List<JsonElement> meets = [.. Named(trace, "meet")];
        var first = meets.Where(m => m.GetProperty("frame").GetInt32() < firstLoop).Select(m => m.GetProperty("row").GetInt32()).ToList();
        var second = meets.Where(m => m.GetProperty("frame").GetInt32() > firstLoop && m.GetProperty("frame").GetInt32() < loops[1].GetProperty("frame").GetInt32())
            .Select(m => m.GetProperty("row").GetInt32()).ToList();
        // Together these two bound the first pass from both sides: nothing met outside the plan,
        // and nothing in the plan missed except moving doors.
        Assert.Subset(planned, first.ToHashSet());
        Assert.Superset(planned.Except(moving).ToHashSet(), first.ToHashSet());
        // Compared as lists, so the second pass must meet the same rows in the same order, moving
        // doors included.
        Assert.Equal(first, second);

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(DataDir, "json", "userData.json")));
        // A practice is no run to watch again: nothing of it is kept.
        Assert.False(File.Exists(Path.Combine(DataDir, "replays", "1007.bwreplay")));
    }

    [Fact]
    public void The_last_section_loops_where_a_run_would_end_the_song()
    {
        // 10000 s lies far beyond the song's rows, so the request lands on the last section. No
        // speed is given.
        List<JsonElement> trace = Simulate(out int code, "simulate", "--song", "1000", "--practice-from", "10000", "--input", "auto");

        Assert.Equal(0, code);
        float to = Assert.Single(Named(trace, "practice")).GetProperty("to").GetSingle();
        // The section's end must agree to three decimals with the moment an ordinary run would
        // end: the last row's time plus RunLimits.EndAfterLastRow.
        Assert.Equal(SongDataManager.Instance.ReadData(1000)[^1].time + RunLimits.EndAfterLastRow, to, 3);
        Assert.Equal(SongSession.PracticePasses, Named(trace, "run").Count(e => e.GetProperty("what").GetString() == "loop"));
        Assert.DoesNotContain(Named(trace, "run"), e => e.GetProperty("what").GetString() is "won" or "lost");
        Assert.DoesNotContain(Named(trace, "panel"), e => e.GetProperty("panel").GetString() == "CelebratePanel");
    }

    [Fact]
    public void A_death_in_practice_sets_her_down_at_the_section_again_after_a_count_and_opens_no_revive_screen()
    {
        byte[] before = PlayedSave();
        // With no input nobody steers her, which is what brings on the death this test needs.
        List<JsonElement> trace = Simulate(out int code, "simulate", "--song", "1007", "--practice-from", "section:2", "--input", "none");

        Assert.Equal(0, code);
        Assert.NotEmpty(Named(trace, "die"));
        JsonElement loop = Named(trace, "run").First(e => e.GetProperty("what").GetString() == "loop");
        Assert.Equal("death", loop.GetProperty("why").GetString());
        Assert.DoesNotContain(Named(trace, "panel"), e => e.GetProperty("panel").GetString() == "DiedPanel");
        Assert.DoesNotContain(Named(trace, "state"), e => e.GetProperty("state").GetString() == "GameDie");
        // The music starts again from the section's run-up once the count is over.
        JsonElement play = Named(trace, "music").First(e => e.GetProperty("phase").GetString() == "play" && e.GetProperty("time").GetSingle() > loop.GetProperty("time").GetSingle());
        // The count lasts three seconds; starting and ending on frames leaves it between about
        // 2.983 and 3.033 s.
        Assert.InRange(play.GetProperty("time").GetSingle() - loop.GetProperty("time").GetSingle(), 3f - Frame, 3f + (2 * Frame));
        float from = Assert.Single(Named(trace, "practice")).GetProperty("from").GetSingle();
        // The position is in whole milliseconds while the section's start is in seconds, hence the
        // factor of 1000 and a margin of 2 ms for rounding.
        Assert.InRange(play.GetProperty("position").GetInt32(), (int)((from - PracticeSections.RunUp) * 1000f) - 2, (int)((from - PracticeSections.RunUp) * 1000f) + 2);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(DataDir, "json", "userData.json")));
    }
}
