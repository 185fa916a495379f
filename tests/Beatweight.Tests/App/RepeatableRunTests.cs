using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.App;

public sealed class RepeatableRunTests : EngineTest
{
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
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        byte[] first = Simulate("first", args);
        byte[] second = Simulate("second", args);

        Assert.True(first.Length > 0);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Analytics_turns_ready_on_a_fixed_frame_in_simulate()
    {
        string text = System.Text.Encoding.UTF8.GetString(Simulate("run"));
        Assert.Contains("{\"frame\":7,\"time\":0.1,\"event\":\"log\",\"level\":\"info\",\"text\":\"analytics: ready\"}", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("simulate", 1)]
    [InlineData("simulate --Game:Seed=77", 77)]
    [InlineData("--Game:Seed=-3", -3)]
    public void The_run_s_draws_come_from_Game_Seed(string line, int seed)
    {
        string[] args = line.Split(' ');
        GameApp.Prepare(CommandLine.Parse([.. args, "--data-dir", DataDir]));
        Assert.Equal(seed, GameSettings.Seed);
        int[] draws = [.. Enumerable.Range(0, 8).Select(_ => BlockBase.DoorRandom.Next(100))];
        var expected = new Random(seed);
        Assert.Equal([.. Enumerable.Range(0, 8).Select(_ => expected.Next(100))], draws);
    }

    [Fact]
    public void The_window_without_a_seed_picks_one_and_says_which()
    {
        GameApp.Prepare(CommandLine.Parse(["--data-dir", DataDir]));
        int seed = Assert.NotNull(GameSettings.Seed);
        Assert.Contains("game seed " + seed + " (--Game:Seed=" + seed + " repeats the draws)", LogLines.Select(l => l.Text));
    }
}
