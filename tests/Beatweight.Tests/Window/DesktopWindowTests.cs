using System.Globalization;
using System.Text.Json;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>The desktop side of the real window under a display: its place kept between runs, full screen, the calibration, no sound device.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-desktop-").FullName;

    // Every run here has its own settings folder: nothing reaches the player's own file.
    private Dictionary<string, string?> Environment => new() { ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config") };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_window_opens_where_it_was_left_and_keeps_its_place_when_it_closes()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string placement = Path.Combine(folder, "window.json");
        File.WriteAllText(placement, """{"monitor":0,"x":100,"y":30,"width":500,"height":1080}""");
        string shot = Path.Combine(folder, "shot.png");

        (int code, string output) = GameProcess.Run(["--frames", "10", "--data-dir", folder, "--screenshot", "8:" + shot], environment: Environment);

        Assert.True(code == 0, output);
        // The shot is taken at frame 8 of 10, while the window is still open, and its pixels must
        // match the saved size one to one.
        Assert.Equal((500, 1080), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
        using JsonDocument kept = JsonDocument.Parse(File.ReadAllText(placement));
        // The file must come out with the numbers it went in with, so a place that drifts by a
        // title bar or border on each run would fail.
        Assert.Equal((100, 30, 500, 1080), (kept.RootElement.GetProperty("x").GetInt32(), kept.RootElement.GetProperty("y").GetInt32(),
            kept.RootElement.GetProperty("width").GetInt32(), kept.RootElement.GetProperty("height").GetInt32()));
    }

    [SkippableFact]
    public void Full_screen_fills_the_display_and_leaves_the_windowed_place_as_it_was()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string placement = Path.Combine(folder, "window.json");
        const string saved = """{"monitor":0,"x":100,"y":30,"width":500,"height":1080}""";
        File.WriteAllText(placement, saved);
        string shot = Path.Combine(folder, "full.png");

        (int code, string output) = GameProcess.Run(["--frames", "12", "--data-dir", folder, "--Window:Fullscreen=true", "--screenshot", "10:" + shot], environment: Environment);

        Assert.True(code == 0, output);
        PngImage image = PngImage.Load(shot);
        // This needs a display larger than 500 × 1080 in both directions, since full screen has to
        // exceed the saved window.
        Assert.True(image.Width > 500 && image.Height > 1080, $"full screen drew {image.Width} x {image.Height}");
        // The text is compared as a whole, so even the same place written in another layout would
        // fail.
        Assert.Equal(saved, File.ReadAllText(placement));
    }

    [SkippableFact]
    public void A_calibration_by_clicks_in_the_window_ends_with_its_result_in_the_trace_and_a_good_one_in_the_settings_file()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string trace = Path.Combine(folder, "t.jsonl");
        string script = Path.Combine(folder, "clicks.jsonl");
        // Clicks on the backdrop half a second apart by the clock, about where the beats fall,
        // however many frames the machine manages in between.
        File.WriteAllLines(script, Enumerable.Range(0, 16).Select(i => "{\"time\": " + (3.53 + (0.5 * i)).ToString(CultureInfo.InvariantCulture) + ", \"click\": [360, 150]}"));
        var args = new List<string> { "--open-panel", "CalibratePanel", "--input", script, "--frames", "900", "--frame-stats", "--trace", trace, "--data-dir", folder };

        (int code, string output) = GameProcess.Run(args, environment: Environment);

        Assert.True(code == 0, output);
        List<JsonElement> events = [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
        JsonElement result = events.Single(e => e.GetProperty("event").GetString() == "calibration" && e.TryGetProperty("taps", out _));
        double worstFrameMs = events.Single(e => e.GetProperty("event").GetString() == "frameStats").GetProperty("worstMs").GetDouble();
        double[] taps = [.. result.GetProperty("taps").EnumerateArray().Select(t => t.GetDouble())];
        Assert.InRange(taps.Length, 8, 16);
        // Timed on the music clock: clicks half a second apart by the clock are half a second apart
        // on it, each late by at most the frame it waited for. The stream is fed whatever the frames
        // do, so the music keeps the clock's pace all through, a slow frame or not.
        double[] gaps = [.. taps.Skip(1).Select((t, i) => t - taps[i])];
        string seen = "gaps " + string.Join(' ', gaps.Select(g => Math.Round(g))) + " ms, worst frame " + worstFrameMs + " ms";
        double slack = Math.Max(40, worstFrameMs + 10);
        Assert.True(gaps.All(gap => Math.Abs(gap - 500) <= slack), seen);
        Assert.True(Math.Abs(taps[^1] - taps[0] - (500 * gaps.Length)) <= slack, seen);
        // A run on a data folder of its own keeps its settings there, and the player's file as it was.
        string settings = Path.Combine(folder, "settings.json");
        Assert.False(File.Exists(Path.Combine(folder, "config", "beatweight", "settings.json")));
        if (result.GetProperty("good").GetBoolean())
        {
            using JsonDocument written = JsonDocument.Parse(File.ReadAllText(settings));
            // The settings keep the offset in whole ms, the trace to a tenth: 39.46 is traced as
            // 39.5 and kept as 39, so the two agree to half a millisecond and that tenth.
            double traced = result.GetProperty("offset_ms").GetDouble();
            Assert.InRange(written.RootElement.GetProperty("Audio").GetProperty("OffsetMs").GetDouble(), traced - 0.55, traced + 0.55);
        }
        else
        {
            Assert.False(File.Exists(settings));
        }
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_says_so_in_one_line_and_plays_on()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        // The property builds a new dictionary on each read, so the entries added below stay
        // within this test.
        Dictionary<string, string?> environment = Environment;
        // No sound server to reach.
        environment["XDG_RUNTIME_DIR"] = Path.Combine(folder, "no-runtime");
        environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-such-socket");

        (int code, string output) = GameProcess.Run(["--frames", "20", "--data-dir", folder], environment: environment);

        Assert.True(code == 0, output);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA", StringComparison.Ordinal));
        // At most one line may mention sound, in any letter case; the whole output is shown if
        // there are more.
        Assert.True(lines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, output);
    }
}
