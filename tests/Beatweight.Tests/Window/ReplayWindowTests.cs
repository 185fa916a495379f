using System.Globalization;
using System.Text.Json;
using Beatweight.Gameplay;
using Beatweight.Tests.Replay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>A run played in the window by the pilot with its music, kept, and played again headless and in the window.</summary>
// On a display of its own, beside the other window tests: it plays whole songs in the window.
[StartsEarly]
public sealed class ReplayWindowTests : IDisposable, IClassFixture<OwnDisplay>
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-replay-").FullName;

    public ReplayWindowTests(OwnDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        display.Use();
    }

    // The pilot steers song 1001 with its music until, at 14 s of the session, the script drags her to
    // the edge and holds her there into a death; nobody revives. Start is pressed by key until it takes.
    private static string KillingScript() =>
        string.Join('\n', Enumerable.Range(0, 10).SelectMany(i => new[]
        {
            $"{{\"time\": {2 + i}, \"key\": \"Space\", \"held\": true}}",
            $"{{\"time\": {2.1 + i:0.0}, \"key\": \"Space\", \"held\": false}}",
        }).Concat(
        [
            "{\"time\": 14, \"pointer\": \"down\", \"x\": 10, \"y\": 780}",
            .. Enumerable.Range(1, 7).Select(i => string.Create(CultureInfo.InvariantCulture, $"{{\"time\": {14 + (i * 0.02)}, \"pointer\": \"move\", \"x\": {10 + (i * 100)}, \"y\": 780}}")),
        ]));

    [SkippableFact]
    public void A_run_the_pilot_played_in_the_window_plays_again_in_simulate_and_in_the_window_as_it_went()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string script = Path.Combine(folder, "kill.jsonl");
        File.WriteAllText(script, KillingScript());
        string data = Path.Combine(folder, "data");
        string recorded = Path.Combine(folder, "recorded.jsonl");
        (int code, string output) = GameProcess.Run(["--song", "1001", "--input", "auto+" + script, "--frames", "2700",
            "--data-dir", data, "--trace", recorded], timeoutSeconds: 300);
        Assert.True(code == 0, output);
        string kept = Path.Combine(data, ReplayKeeper.FolderName, "1001" + ReplayKeeper.Extension);
        RunReplayHeader head = RunReplayFile.ReadHeader(File.OpenRead(kept));
        List<string> run = KeptRun(File.ReadAllLines(recorded), head);
        Assert.Contains(run, l => l.StartsWith("die ", StringComparison.Ordinal));

        string headless = Path.Combine(folder, "headless.jsonl");
        (code, output) = GameProcess.Run(["simulate", "--replay", kept, "--data-dir", Path.Combine(folder, "headless"), "--trace", headless]);
        Assert.True(code == 0, output);
        List<string> played = ReplayRuns.Outcome(File.ReadLines(headless));
        Assert.True(run.SequenceEqual(played), "simulate: " + ReplayRuns.FirstDifference(run, played));

        string window = Path.Combine(folder, "window.jsonl");
        (code, output) = GameProcess.Run(["--replay", kept, "--data-dir", Path.Combine(folder, "window"), "--trace", window], timeoutSeconds: 300);
        Assert.True(code == 0, output);
        played = ReplayRuns.Outcome(File.ReadLines(window));
        Assert.True(run.SequenceEqual(played), "window: " + ReplayRuns.FirstDifference(run, played));
        Assert.Contains("stars, score " + head.Score.ToString(CultureInfo.InvariantCulture), output, StringComparison.Ordinal);
    }

    // The recorded session may hold more than one run (a retry after the countdown); the kept one
    // is the run whose last score is the kept score.
    private static List<string> KeptRun(string[] lines, RunReplayHeader head)
    {
        var runs = new List<List<string>>();
        var current = new List<string>();
        foreach (string line in lines)
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            if (e.GetProperty("event").GetString() == "run" && e.GetProperty("what").GetString() == "ready")
            {
                runs.Add(current);
                current = [];
            }
            current.Add(line);
        }
        runs.Add(current);
        List<string>[] outcomes = [.. runs.Select(ReplayRuns.Outcome)];
        string score = "score " + head.Score.ToString(CultureInfo.InvariantCulture);
        return outcomes.LastOrDefault(o => o.LastOrDefault(l => l.StartsWith("score ", StringComparison.Ordinal)) == score) ?? [];
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
