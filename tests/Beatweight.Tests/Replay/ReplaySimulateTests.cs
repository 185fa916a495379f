/*
 * Tests that a kept run, played back through the game's own simulate command, goes as it went the
 * first time. Simulate runs the command in this process and hands back the exit code, the trace
 * path and the console text. KeptFile names the replay that run leaves in its data folder, and
 * ReplayRuns boils the two traces down to lists that can be compared. Most tests therefore record
 * first, then replay or inspect the file, in that order. The last ones feed in altered or
 * unreadable files and check how the command turns them down.
 */
using System.Globalization;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Replay;

/// <summary>Runs kept and played again headless, by simulate, as the command line runs them.</summary>
public sealed class ReplaySimulateTests : EngineTest
{
    /// <summary>
    /// Standard output and error come back joined, so a test can look for a message without knowing
    /// which stream carried it, and can use the text to explain a wrong exit code.
    /// </summary>
    private (int Code, string Trace, string Output) Simulate(string data, params string[] more)
    {
        // Runs follow one another in a single process, so what the last one left in the static
        // world is cleared before the next starts.
        World.Reset();
        // The trace lies beside the data folder, and six random hex digits, as in
        // rec-3fa9c1.jsonl, keep two runs over the same folder from sharing a file.
        string trace = Path.Combine(DataDir, Path.GetFileName(data) + "-" + Guid.NewGuid().ToString("N")[..6] + ".jsonl");
        (int code, string stdout, string stderr) = ConsoleCapture.RunBoth(() =>
            GameApp.Run(["simulate", "--trace", trace, "--data-dir", data, "--content-dir", RepoPaths.Assets, .. more]));
        return (code, trace, stdout + stderr);
    }

    /// <summary>
    /// Only builds the path, for example 1001 plus the extension; the file need not exist.
    /// </summary>
    private string KeptFile(string data, int song) => Path.Combine(data, ReplayKeeper.FolderName, song.ToString(CultureInfo.InvariantCulture) + ReplayKeeper.Extension);

    // The docs' session: the pilot, a drag to the edge into a death by thinness, a revive by video
    // and the pilot again to the end of song 1001.
    private string RecordSession(string data)
    {
        string script = Path.Combine(RepoPaths.Root, "docs", "run", "session-full.jsonl");
        (int code, string trace, string output) = Simulate(data, "--input", SongSession.AutoWithFile + script, "--frames", "8400");
        Assert.True(code == 0, output);
        return trace;
    }

    /// <summary>
    /// The rate becomes a step in seconds, 1/30 or 1/144, written with "R" and the invariant
    /// culture so that it keeps its full precision and a decimal point on any machine.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_run_that_died_was_revived_and_finished_plays_again_at_another_frame_rate_as_it_went(int fps)
    {
        // The replay gets a data folder of its own, "play", so it cannot lean on the save that the
        // recording left in "rec".
        string rec = Path.Combine(DataDir, "rec");
        List<string> kept = ReplayRuns.Outcome(File.ReadLines(RecordSession(rec)));
        // Two empty outcomes would also be equal, so this and the next check first prove that the
        // session held both the death and the win.
        Assert.Contains(kept, l => l.StartsWith("die Thin", StringComparison.Ordinal));
        Assert.Contains("run won", kept);

        (int code, string trace, string output) = Simulate(Path.Combine(DataDir, "play"), "--replay", KeptFile(rec, 1001),
            "--step", (1.0 / fps).ToString("R", CultureInfo.InvariantCulture));
        List<string> played = ReplayRuns.Outcome(File.ReadLines(trace));

        Assert.True(code == 0, output);
        // The message is built even when the lists match. Death times are compared to one decimal,
        // so 12.31 and 12.34 both count as 12.3.
        Assert.True(kept.SequenceEqual(played), ReplayRuns.FirstDifference(kept, played));
        Assert.Contains("beatweight: replay of song 1001 Pocket Full of Candy: won, 3 stars, score 675", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_died_for_good_is_kept_and_plays_again_up_to_its_death()
    {
        // Recorded at about 30 frames a second and replayed at about 144, this time into the same
        // data folder.
        string rec = Path.Combine(DataDir, "rec");
        (int code, string trace, string output) = Simulate(rec, "--song", "1001", "--input", SongSession.None, "--step", "0.0333333");
        Assert.True(code == 0, output);
        List<string> kept = ReplayRuns.Outcome(File.ReadLines(trace));
        RunReplayHeader head = RunReplayFile.ReadHeader(File.OpenRead(KeptFile(rec, 1001)));
        Assert.Equal(ReplayOutcome.Died, head.Outcome);

        (code, trace, output) = Simulate(rec, "--replay", KeptFile(rec, 1001), "--step", "0.00694444");
        List<string> played = ReplayRuns.Outcome(File.ReadLines(trace));

        Assert.True(code == 0, output);
        Assert.True(kept.SequenceEqual(played), ReplayRuns.FirstDifference(kept, played));
        // Stars and score come from the header of the kept file, so a change in scoring does not
        // break this line; the cause of death is fixed text.
        Assert.Contains(": died (Failure), " + head.Stars + " stars, score " + head.Score, output, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_a_better_run_takes_the_place_of_the_one_kept_and_a_replay_changes_nothing_in_the_save()
    {
        string data = Path.Combine(DataDir, "data");
        Assert.Equal(0, Simulate(data, "--song", "1001", "--input", SongSession.Auto).Code);
        byte[] won = File.ReadAllBytes(KeptFile(data, 1001));
        // A worse run (it dies) leaves the won one kept.
        Assert.Equal(0, Simulate(data, "--song", "1001", "--input", SongSession.None).Code);
        Assert.Equal(won, File.ReadAllBytes(KeptFile(data, 1001)));
        // Read after both runs, because the losing run may write to the save too; from here on
        // only the replay could change it.
        string save = File.ReadAllText(Path.Combine(data, "json", "userData.json"));

        (int code, _, string output) = Simulate(data, "--replay", KeptFile(data, 1001));

        Assert.True(code == 0, output);
        Assert.Equal(save, File.ReadAllText(Path.Combine(data, "json", "userData.json")));
        Assert.Equal(won, File.ReadAllBytes(KeptFile(data, 1001)));
    }

    [Fact]
    public void A_trial_of_a_locked_song_keeps_no_replay()
    {
        string data = Path.Combine(DataDir, "data");
        // Exit code 0 shows that the run itself went through, so the missing file is not the
        // result of a failed start.
        Assert.Equal(0, Simulate(data, "--song", "1002", "--input", SongSession.None).Code);
        Assert.False(File.Exists(KeptFile(data, 1002)));
    }

    [Fact]
    public void Watch_on_the_results_screen_plays_the_run_just_kept_again_and_leaves_the_save_alone()
    {
        // The script starts the run, the pilot finishes song 1001, and on its results screen the script presses WATCH.
        string script = Path.Combine(DataDir, "watch.jsonl");
        // The click at frame 8300 must come once the results screen is up, and the limit of 16500
        // leaves about 8200 frames for the watched run to finish.
        File.WriteAllLines(script, ["{\"frame\": 150, \"key\": \"Space\", \"held\": true}", "{\"frame\": 152, \"key\": \"Space\", \"held\": false}",
            "{\"frame\": 8300, \"click\": [595, 930]}"]);
        string data = Path.Combine(DataDir, "data");
        (int code, string trace, string output) = Simulate(data, "--song", "1001", "--input", SongSession.AutoWithFile + script, "--frames", "16500");
        Assert.True(code == 0, output);
        string[] lines = File.ReadAllLines(trace);
        int watch = Array.FindIndex(lines, l => l.Contains("\"event\":\"replay\",\"what\":\"watch\"", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches; 0 is refused as well, since no first run would
        // then lie before the split.
        Assert.True(watch > 0, "WATCH did not play the kept run");

        List<string> played = ReplayRuns.Outcome(lines[watch..]);
        List<string> kept = ReplayRuns.Outcome(lines[..watch]);
        Assert.True(kept.SequenceEqual(played), ReplayRuns.FirstDifference(kept, played));
        Assert.Contains("run won", played);
        // The watched run's gold went nowhere: the save holds the first run's all along.
        static int[] Gold(IEnumerable<string> part) => [.. part.Where(l => l.Contains("\"event\":\"money\"", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("gold").GetInt32())];
        // Takes the last balance reported before the watch. At least one money line must come
        // before it, or the index throws.
        int saved = Gold(lines[..watch])[^1];
        Assert.All(Gold(lines[watch..]), g => Assert.Equal(saved, g));
        Assert.DoesNotContain(lines[watch..], l => l.Contains("\"event\":\"replay\",\"what\":\"kept\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, a change to one field of a sound replay, and the reason expected in
    /// the output. Changing a single field leaves the others valid, so the refusal can be pinned to
    /// it.
    /// </summary>
    public static TheoryData<string, Func<RunReplay, RunReplay>, string> Refused => new()
    {
        { "an older game version", r => Copy(r, version: "0.0.1"), "was made by version 0.0.1 of the game, and this is version " + ReplayKeeper.GameVersion + ": it does not play" },
        { "a changed beat map", r => Copy(r, hash: new byte[32]), "song 1001's beat map has changed since this replay was made: it does not play" },
        { "a song not in the catalogue", r => Copy(r, song: 4242), "song 4242 of this replay is not in the catalogue: it does not play" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_this_game_cannot_play_says_why_and_does_not_play(string what, Func<RunReplay, RunReplay> change, string reason)
    {
        string data = Path.Combine(DataDir, "data");
        Assert.Equal(0, Simulate(data, "--song", "1001", "--input", SongSession.None).Code);
        RunReplay kept = ReplayKeeper.LoadFile(KeptFile(data, 1001));
        string file = Path.Combine(DataDir, "changed" + ReplayKeeper.Extension);
        // The block closes the file before the command opens it.
        using (FileStream stream = File.Create(file))
            RunReplayFile.Write(stream, change(kept));

        (int code, string trace, string output) = Simulate(data, "--replay", file);

        // A replay that can be read but not played exits with 1; a file that cannot be read exits
        // with 2, as the next test shows.
        Assert.True(code == 1, what + ": " + output);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        // The trace must exist even after a refusal, since reading it would throw otherwise.
        Assert.DoesNotContain("\"event\":\"run\",\"what\":\"start\"", File.ReadAllText(trace), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_no_replay_is_a_mistake_on_the_command_line()
    {
        // The extension is right and the content is a line of input script, so the refusal has to
        // come from what is inside.
        string file = Path.Combine(DataDir, "not.bwreplay");
        File.WriteAllText(file, "{\"frame\": 1}");
        (int code, string stderr) = ConsoleCapture.Run(() =>
            GameApp.Run(["simulate", "--replay", file, "--data-dir", Path.Combine(DataDir, "data"), "--content-dir", RepoPaths.Assets]));

        Assert.Equal(2, code);
        Assert.Contains("the replay " + file + " cannot be read: not a replay file", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null argument keeps the value of the given replay. A member added to RunReplay has to be
    /// added here too, or the changed file loses it.
    /// </summary>
    private static RunReplay Copy(RunReplay r, string? version = null, byte[]? hash = null, int? song = null) => new()
    {
        GameVersion = version ?? r.GameVersion,
        SongId = song ?? r.SongId,
        MapHash = hash ?? r.MapHash,
        Seed = r.Seed,
        Outcome = r.Outcome,
        Score = r.Score,
        Stars = r.Stars,
        Weight = r.Weight,
        Money = r.Money,
        Draws = r.Draws,
        SampleTimes = r.SampleTimes,
        SampleXs = r.SampleXs,
        Decisions = r.Decisions,
    };
}
