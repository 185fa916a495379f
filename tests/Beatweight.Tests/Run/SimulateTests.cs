using System.Text.Json;
using Beatweight.App;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

/// <summary>
/// simulate --song ID --input auto|none|FILE, run as the command line runs it, over the packaged catalogue.
/// Each kind of run is a class of its own, so they run side by side.
/// </summary>
[StartsEarly]
public abstract class SimulateTests : EngineTest
{
    /// <summary>The catalogue played by the solver.</summary>
    public sealed class Auto : SimulateTests
    {
        [Theory]
        [MemberData(nameof(Catalogue))]
        public void Auto_finishes_every_level_with_three_stars_and_reaches_its_results_screen(int song)
        {
            List<JsonElement> trace = Simulate(song, SongSession.Auto, out int code);
            Assert.Equal(0, code);
            Assert.Empty(Named(trace, "die"));
            Assert.Equal(3, Named(trace, "stars").Last().GetProperty("stars").GetInt32());
            // Won or lost by the final weight: a moving door's colour is drawn as the level is built, and
            // the lanes are chosen to live through either colour, not to finish in the winning range.
            Assert.Contains(Named(trace, "run"), e => e.GetProperty("what").GetString() is "won" or "lost" && e.GetProperty("song").GetInt32() == song);
            Assert.Contains(Named(trace, "panel"), e => e.GetProperty("panel").GetString() == "CelebratePanel" && e.GetProperty("action").GetString() == "open");
            Assert.Equal(3, UserDataCtrl.Instance.GetSongStar(song));
            Assert.Contains(Named(trace, "money"), e => e.GetProperty("gold").GetInt32() == UserDataCtrl.Instance.AllGold);
        }
    }

    /// <summary>The catalogue played by a runner who never steers.</summary>
    public sealed class NoSteering : SimulateTests
    {
        [Theory]
        [MemberData(nameof(Catalogue))]
        public void None_never_steers_and_dies_where_the_course_kills_a_runner_in_the_middle(int song)
        {
            (string? cause, float at) = MiddleRunner(SongDataManager.Instance.ReadData(song), SongListManager.Instance.GetCourseSpeed(song));
            List<JsonElement> trace = Simulate(song, SongSession.None, out int code);
            Assert.Equal(0, code);
            JsonElement? died = Named(trace, "die").Select(e => (JsonElement?)e).FirstOrDefault();
            if (cause == Unknown)
            {
                // Past a moving door in her lane the course alone does not say; up to it, she lives.
                Assert.True(died is null || died.Value.GetProperty("at").GetSingle() > at - 0.3f);
            }
            else
            {
                Assert.Equal(cause, died?.GetProperty("cause").GetString());
                if (died is JsonElement death)
                    Assert.InRange(death.GetProperty("at").GetSingle(), at - 0.3f, at + 0.3f);
            }
            Assert.All(Named(trace, "meet"), e => Assert.InRange(MathF.Abs(e.GetProperty("x").GetSingle()), 0f, CourseGeometry.Reach));
            // Whatever the course does to her, a runner who never steers does not win it.
            Assert.DoesNotContain(Named(trace, "run"), e => e.GetProperty("what").GetString() == "won");
        }
    }

    /// <summary>The hardest level at the frame rates at either end.</summary>
    public sealed class FrameRates : SimulateTests
    {
        // The hardest level at the frame rates players have at either end (each whole run takes a while).
        [Theory]
        [InlineData(1007, 30)]
        [InlineData(1007, 144)]
        public void Auto_wins_with_three_stars_at_the_frame_rates_players_have(int song, int fps)
        {
            string trace = Path.Combine(DataDir, "run.jsonl");
            int code = GameApp.Run(["simulate", "--song", song.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", SongSession.Auto,
                "--step", (1.0 / fps).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]);
            List<JsonElement> events = [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];

            Assert.Equal(0, code);
            Assert.Empty(Named(events, "die"));
            Assert.Contains(Named(events, "run"), e => e.GetProperty("what").GetString() == "won");
            Assert.Equal(3, Named(events, "stars").Last().GetProperty("stars").GetInt32());
        }
    }

    /// <summary>A locked or unknown song, and a script laid over the solver.</summary>
    public sealed class Sessions : SimulateTests
    {
        [Fact]
        public void A_locked_song_plays_as_a_trial_that_saves_nothing_and_an_unknown_one_is_refused()
        {
            string save = Path.Combine(DataDir, "json", "userData.json");
            // Caught for this test's flow only: swapping the console itself would take the lines of
            // the tests running beside it.
            List<JsonElement> trace = [];
            (int code, string output, _) = ConsoleCapture.RunBoth(() =>
            {
                trace = Simulate(1002, SongSession.Auto, out int run);
                return run;
            });
            Assert.Equal(0, code);
            Assert.Equal(3, Named(trace, "stars").Last().GetProperty("stars").GetInt32());
            Assert.Contains("(a trial: nothing saved)", output, StringComparison.Ordinal);
            Assert.DoesNotContain(1002, SavedSongs(save));

            // A song the player has is no trial: its win is saved.
            World.Reset();
            Simulate(1000, SongSession.Auto, out code);
            Assert.Equal(0, code);
            Assert.Contains(1000, SavedSongs(save));
            Assert.DoesNotContain(1002, SavedSongs(save));

            World.Reset();
            (int unknown, string stderr) = ConsoleCapture.Run(() => GameApp.Run(["simulate", "--song", "99999", "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]));
            Assert.Equal(2, unknown);
            Assert.Contains("beatweight: --song 99999 is not in the catalogue\nusage: beatweight", stderr.ReplaceLineEndings("\n"), StringComparison.Ordinal);
            Assert.DoesNotContain("download", stderr, StringComparison.OrdinalIgnoreCase);
        }

        [Fact]
        public void Auto_with_a_script_dies_where_the_script_steers_revives_by_video_and_still_finishes()
        {
            // The window session of docs/run: its script drags to the left edge into a death by thinness,
            // revives through the video, closes it once the reward is in and starts again; the solver
            // steers the rest of the first song.
            string script = Path.Combine(RepoPaths.Root, "docs", "run", "session-full.jsonl");
            string trace = Path.Combine(DataDir, "run.jsonl");
            int code = GameApp.Run(["simulate", "--input", SongSession.AutoWithFile + script, "--frames", "8400",
                "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]);
            List<JsonElement> events = [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];

            Assert.Equal(0, code);
            Assert.Equal("Thin", Assert.Single(Named(events, "die")).GetProperty("cause").GetString());
            string[] runs = [.. Named(events, "run").Select(e => e.GetProperty("what").GetString()!)];
            Assert.Equal(["ready", "start", "resume"], runs[..3]);
            Assert.Contains(runs, r => r is "won" or "lost");
            Assert.Equal(3, Named(events, "stars").Last().GetProperty("stars").GetInt32());
            Assert.Contains(Named(events, "panel"), e => e.GetProperty("panel").GetString() == "CelebratePanel" && e.GetProperty("action").GetString() == "open");
        }
    }

    private const string Unknown = "unknown";

    public static TheoryData<int> Catalogue => [1000, 1001, 1002, 1003, 1004, 1005, 1006, 1007];

    private List<JsonElement> Simulate(int song, string input, out int code)
    {
        string trace = Path.Combine(DataDir, "run.jsonl");
        code = GameApp.Run(["simulate", "--song", song.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input,
            "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]);
        return [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
    }

    private static IEnumerable<JsonElement> Named(List<JsonElement> trace, string name) =>
        trace.Where(e => e.GetProperty("event").GetString() == name);

    private static int[] SavedSongs(string save)
    {
        if (!File.Exists(save))
            return [];
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(save));
        return [.. doc.RootElement.GetProperty("songList").EnumerateArray().Select(static s => s.GetProperty("songID").GetInt32())];
    }

    // What befalls a runner who stays in the middle of the road, from the beat map and the rules alone:
    // she meets every item within reach across, in time order; walls, the weight limits, glass and
    // the gaps in the road judge her as the run does. A trampoline throws her off the ground test
    // until a raised block brings her down again.
    private static (string? Cause, float At) MiddleRunner(SongConfig[] rows, float speed)
    {
        int weight = RunLimits.StartWeight;
        bool onGlass = false;
        bool airborne = false;
        float early = CourseGeometry.Reach / speed;
        foreach (SongConfig row in rows)
        {
            BeatCodeRule? rule = BeatCodes.Find(row.type);
            if (rule is null)
                continue;
            switch (rule.Kind)
            {
                case BeatCodeKind.SpanStart:
                    onGlass = rule.Pool == PoolType.Glass;
                    if (rule.Pool == PoolType.Cube)
                        airborne = true;
                    if (onGlass && weight >= RunLimits.GlassBreaksFrom)
                        return ("Fat", row.time);
                    if (!airborne && !LevelSolverOptions.CourseGround(row.type, row.pos_x, 0f))
                        return ("Failure", row.time);
                    break;
                case BeatCodeKind.SpanEnd:
                    if (onGlass)
                        onGlass = false;
                    else if (rule.Raising == RaiseSwitch.Off)
                        airborne = false;
                    break;
                case BeatCodeKind.Trampoline:
                    airborne = true;
                    break;
                case BeatCodeKind.MovingDoor:
                    // Where it is when she gets there depends on the frames; no middle runner is sure of it.
                    if (MathF.Abs(row.pos_x) - CourseGeometry.DoorSweep <= CourseGeometry.Reach)
                        return (Unknown, row.time - early);
                    break;
                default:
                    float x = rule.Kind == BeatCodeKind.Door ? CourseGeometry.DoorX(row.pos_x) : row.pos_x;
                    if (MathF.Abs(x) > CourseGeometry.Reach)
                        break;
                    if (rule.Kind == BeatCodeKind.Wall)
                    {
                        if (weight < RunLimits.WallKillsBelow)
                            return ("Thin", row.time - early);
                        break;
                    }
                    weight += rule.FatScale;
                    if (weight > RunLimits.HeaviestWeight)
                        return ("Fat", row.time - early);
                    if (weight < RunLimits.LightestWeight)
                        return ("Thin", row.time - early);
                    if (onGlass && weight >= RunLimits.GlassBreaksFrom)
                        return ("Fat", row.time - early);
                    break;
            }
        }
        return (null, 0f);
    }
}
