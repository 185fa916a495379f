/*
 * Launches the game for a fixed number of frames and judges it by what it leaves behind: exit
 * code, output, a screenshot and a trace. Each test skips without a display and keeps its files in
 * a temporary folder of its own, removed by Dispose.
 */
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>The real window under a display: what a player sees when the game starts.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-window-").FullName;

    [SkippableFact]
    public void The_window_opens_in_portrait_and_shows_the_scene()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string shot = Path.Combine(folder, "start.png");
        (int code, string output) = GameProcess.Run(["--frames", "30", "--screenshot", "20:" + shot, "--data-dir", folder]);

        Assert.True(code == 0, output);
        PngImage image = PngImage.Load(shot);
        Assert.True(image.Height > image.Width, $"{image.Width}×{image.Height} is not portrait");
        // Allows 3% either side of 720:1560, about 0.448 to 0.475: 360×780 passes, 400×800 at 0.5
        // does not.
        Assert.InRange((double)image.Width / image.Height, 720.0 / 1560 * 0.97, 720.0 / 1560 * 1.03);
        // Sky, road and runner at least: a blank or single-colour frame fails.
        Assert.True(image.DistinctColours() >= 5, "the window looks blank");
        // Samples one pixel in the middle column, a twentieth of the way down: y = 78 at height
        // 1560.
        var (r, g, b, _) = image[image.Width / 2, image.Height / 20];
        Assert.False(r < 10 && g < 10 && b < 10, "the top of the view is black");
    }

    [SkippableFact]
    public void The_run_screens_are_built_ahead_only_after_the_home_screen_has_been_shown()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string trace = Path.Combine(folder, "start.jsonl");
        (int code, string output) = GameProcess.Run(["--frames", "6", "--frame-stats", "--trace", trace, "--data-dir", folder]);

        Assert.True(code == 0, output);
        // Without the home screen line the group is empty and int.Parse throws, which fails the
        // test.
        int shown = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"home screen at frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Each trace line is a JSON object of its own. Filtering on the event first means only
        // panel events are asked for an action.
        List<System.Text.Json.JsonElement> panels = [.. File.ReadLines(trace)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "panel")];
        string[] prepared = [.. panels.Where(e => e.GetProperty("action").GetString() == "prepare").Select(e => e.GetProperty("panel").GetString()!)];
        // Compares names and order exactly. It also guarantees that the check below has events to
        // look at, since Assert.All passes on an empty sequence.
        Assert.Equal(["DiedPanel", "PausePanel", "CelebratePanel"], prepared);
        // Built in a frame after the one that showed the home screen, so the launch never waits for them.
        Assert.All(panels.Where(e => e.GetProperty("action").GetString() == "prepare"), e => Assert.True(e.GetProperty("frame").GetInt32() > shown, e.ToString() + " came by the frame that showed the home screen, " + shown));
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
