/*
 * Drives the program in-process through GameApp.Run with the simulate command and judges it by
 * what it leaves behind: exit code, trace file and stderr. Two tests run a few frames and read
 * back the JSON-lines trace from DataDir, one for its content and one for the effect of a setting.
 * The third passes option values that have to be refused before a simulation is of any use.
 */
using System.Text.Json;
using Beatweight.App;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.App;

public sealed class SimulateTests : EngineTest
{
    [Fact]
    public void Simulate_writes_a_trace_whose_first_state_is_game_ready()
    {
        string trace = Path.Combine(DataDir, "t.jsonl");
        int code = GameApp.Run(["simulate", "--frames", "3", "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]);
        Assert.Equal(0, code);

        List<JsonElement> lines = [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.All(lines, l =>
        {
            Assert.Equal(JsonValueKind.Number, l.GetProperty("frame").ValueKind);
            Assert.Equal(JsonValueKind.Number, l.GetProperty("time").ValueKind);
            Assert.Equal(JsonValueKind.String, l.GetProperty("event").ValueKind);
        });
        // First follows file order, so a different state traced ahead of GameReady fails the test,
        // and a trace with no state event makes First throw.
        JsonElement state = lines.First(l => l.GetProperty("event").GetString() == "state");
        Assert.Equal("GameReady", state.GetProperty("state").GetString());
        Assert.Equal(1, state.GetProperty("frame").GetInt32());
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "log" && l.GetProperty("level").GetString() == "info");
        // Frames count from 1, so a run of three frames may carry numbers up to 3 but not 4.
        Assert.True(lines.Max(l => l.GetProperty("frame").GetInt32()) <= 3);
    }

    [Fact]
    public void Settings_on_the_command_line_reach_the_game()
    {
        string trace = Path.Combine(DataDir, "quiet.jsonl");
        GameApp.Run(["simulate", "--frames", "2", "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets, "--Game:ShowLog=false"]);
        // The raw line is matched, not parsed JSON, so the check depends on the trace writing no
        // space around the colon.
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains("\"event\":\"log\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN and 1e7 both parse as a double, so refusing them takes a range check after the parse.
    /// The panel values are a comma list and a signed number, forms that .NET's enum parsing
    /// accepts.
    /// </summary>
    [Theory]
    [InlineData("--frames", "none")]
    [InlineData("--step", "NaN")]
    [InlineData("--step", "1e7")]
    [InlineData("--open-panel", "SettingPanel,TipPanel")]
    [InlineData("--open-panel", "+4")]
    public void A_mistake_on_the_command_line_ends_with_code_2_and_the_usage(string option, string value)
    {
        (int code, string stderr) = ConsoleCapture.Run(() => GameApp.Run(["simulate", option, value, "--data-dir", DataDir]));
        Assert.Equal(2, code);
        Assert.StartsWith("beatweight: " + option, stderr, StringComparison.Ordinal);
        Assert.Contains("usage: beatweight", stderr, StringComparison.Ordinal);
    }
}
