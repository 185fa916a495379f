/*
 * Runs whole simulate sessions through GameApp.Run and checks that equal arguments give traces
 * equal to the byte, and that a session which cannot finish ends with status 1. Simulate resets
 * the world and gives each run a data folder of its own, so the second run starts from the same
 * state as the first. The seed tests go only as far as GameApp.Prepare and look at the seed and
 * the draws.
 */
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.App;

[StartsEarly]
public sealed class RepeatableRunTests : EngineTest
{
    /// <summary>
    /// The name must differ between two runs of one test, or the second would find the first one's
    /// data and overwrite its trace. Extra arguments go last on the command line.
    /// </summary>
    private byte[] Simulate(string name, params string[] more)
    {
        World.Reset();
        string data = Path.Combine(DataDir, name);
        string trace = Path.Combine(DataDir, name + ".jsonl");
        Assert.Equal(0, GameApp.Run(["simulate", "--frames", "600", "--trace", trace, "--data-dir", data, "--content-dir", RepoPaths.Assets, .. more]));
        return File.ReadAllBytes(trace);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--view-course 1001 --at 3")]
    [InlineData("--Game:Seed=12345")]
    public void The_same_simulate_twice_writes_the_same_trace_byte_for_byte(string line)
    {
        // Dropping empty entries means that a line without words adds no argument at all, instead
        // of a blank one.
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        byte[] first = Simulate("first", args);
        byte[] second = Simulate("second", args);

        // Two empty traces would be equal too, so the comparison needs this check first.
        Assert.True(first.Length > 0);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--Debug:ServerBytesPerSecond=1000000")]
    public void Simulate_of_a_downloaded_song_twice_writes_the_same_trace_byte_for_byte(string line)
    {
        // The song comes from the embedded server, slowed down or not: its bytes arrive by the frames.
        string[] args = ["--song", "1003", "--input", "auto", .. line.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        byte[] first = Simulate("first", args);
        byte[] second = Simulate("second", args);

        string text = System.Text.Encoding.UTF8.GetString(first);
        // These two events prove that the song was really fetched and made ready; without them,
        // two runs that failed alike would pass as well. Each run has its own folder, so the
        // second downloads again.
        Assert.Contains("\"event\":\"download\",\"phase\":\"done\",\"song\":1003", text, StringComparison.Ordinal);
        Assert.Contains("\"event\":\"music\",\"phase\":\"ready\",\"song\":1003", text, StringComparison.Ordinal);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_session_that_is_never_decided_ends_at_the_frame_limit_with_status_1()
    {
        // A script that never presses anything: the run dies and nobody revives or retries.
        string script = Path.Combine(DataDir, "idle.jsonl");
        File.WriteAllText(script, "{\"frame\": 1, \"focus\": true}\n");
        (int code, string stderr) = ConsoleCapture.Run(() =>
            GameApp.Run(["simulate", "--song", "1001", "--input", script, "--data-dir", Path.Combine(DataDir, "idle"), "--content-dir", RepoPaths.Assets]));

        // No --frames is given, so the run goes on until simulate's own limit of 36000 frames, and
        // the exit code tells this from a decided session.
        Assert.Equal(1, code);
        Assert.Contains("did not end within 36000 frames", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The content and time addresses point at a local port where no server is expected, so the
    /// download fails without leaving the machine.
    /// </summary>
    [Fact]
    public void A_song_that_cannot_be_downloaded_ends_simulate_with_status_1_and_says_so()
    {
        (int code, string stdout, _) = ConsoleCapture.RunBoth(() =>
            GameApp.Run(["simulate", "--song", "1003", "--input", "auto", "--data-dir", Path.Combine(DataDir, "none"), "--content-dir", RepoPaths.Assets,
                "--Cdn:BaseUrl=http://127.0.0.1:9/", "--TimeService:Host=http://127.0.0.1:9/", "--Cdn:SignKey=abcdefghijklmnopqrstuvwxyzabcde"]));

        Assert.Equal(1, code);
        Assert.Contains("song 1003 Midnight Milkshake: download failed", stdout, StringComparison.Ordinal);
        // A failed download must not leave a file under the song's final name, where it could be
        // taken for the real one.
        Assert.False(File.Exists(Path.Combine(DataDir, "none", "mp3", "1003.mp3")));
    }

    [Fact]
    public void Analytics_turns_ready_on_a_fixed_frame_in_simulate()
    {
        string text = System.Text.Encoding.UTF8.GetString(Simulate("run"));
        // The whole line is compared, frame number included, so a ready signal that depended on
        // real time would show up here.
        Assert.Contains("{\"frame\":7,\"time\":0.1,\"event\":\"log\",\"level\":\"info\",\"text\":\"analytics: ready\"}", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Simulate without a seed uses 1, a given seed replaces it, and the window mode takes a given
    /// seed too, negative ones included.
    /// </summary>
    [Theory]
    [InlineData("simulate", 1)]
    [InlineData("simulate --Game:Seed=77", 77)]
    [InlineData("--Game:Seed=-3", -3)]
    public void The_run_s_draws_come_from_Game_Seed(string line, int seed)
    {
        string[] args = line.Split(' ');
        GameApp.Prepare(CommandLine.Parse([.. args, "--data-dir", DataDir]));
        Assert.Equal(seed, GameSettings.Seed);
        // Matches a fresh Random only if nothing has drawn from DoorRandom since Prepare seeded
        // it; a draw during preparation would shift all eight numbers.
        int[] draws = [.. Enumerable.Range(0, 8).Select(_ => BlockBase.DoorRandom.Next(100))];
        var expected = new Random(seed);
        Assert.Equal([.. Enumerable.Range(0, 8).Select(_ => expected.Next(100))], draws);
    }

    [Fact]
    public void The_window_without_a_seed_picks_one_and_says_which()
    {
        // With neither simulate nor a seed the number is not known beforehand, so the test reads
        // it back and looks for it in the log line.
        GameApp.Prepare(CommandLine.Parse(["--data-dir", DataDir]));
        int seed = Assert.NotNull(GameSettings.Seed);
        Assert.Contains("game seed " + seed + " (--Game:Seed=" + seed + " repeats the draws)", LogLines.Select(l => l.Text));
    }
}
