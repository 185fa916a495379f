using System.Text.Json;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.UI;

/// <summary>The screens in the real window under a display, pressed with the game's scripted taps.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenWindowTests : IDisposable
{
    // The vibration switch and a point of its left half, in canvas units (720 × 1560, y up).
    private const string SwitchTap = "516,870";
    private const float ProbeX = 470f, ProbeY = 898f;

    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-screens-").FullName;

    [SkippableFact]
    public void A_tap_on_the_settings_switch_in_the_window_turns_vibration_off()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string trace = Path.Combine(folder, "trace.jsonl");
        string before = Path.Combine(folder, "on.png"), after = Path.Combine(folder, "off.png");

        (int code, string output) = GameProcess.Run(
        [
            "--open-panel", "SettingPanel", "--click", "20:" + SwitchTap, "--trace", trace, "--frames", "70",
            "--screenshot", "15:" + before, "--screenshot", "68:" + after, "--data-dir", folder,
        ]);

        Assert.True(code == 0, output);
        List<JsonElement> events = [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.Contains(events, e => Is(e, "panel", "action", "open") && e.GetProperty("panel").GetString() == "SettingPanel");
        JsonElement toggled = Assert.Single(events, e => e.GetProperty("event").GetString() == "setting");
        Assert.Equal("off", toggled.GetProperty("vibration").GetString());

        // The left half of the switch is the green track while on; once off, the knob has slid over it.
        var (r0, g0, b0) = Probe(PngImage.Load(before));
        var (r1, g1, b1) = Probe(PngImage.Load(after));
        Assert.True(g0 > r0 + 40 && g0 > b0, $"the switch is not green before the tap: {r0},{g0},{b0}");
        Assert.False(g1 > r1 + 40 && g1 > b1, $"the switch is still green after the tap: {r1},{g1},{b1}");
    }

    private static bool Is(JsonElement e, string name, string field, string value) =>
        e.GetProperty("event").GetString() == name && e.TryGetProperty(field, out JsonElement v) && v.GetString() == value;

    private static (int R, int G, int B) Probe(PngImage image)
    {
        var (r, g, b, _) = image[(int)(ProbeX / 720f * image.Width), (int)((1560f - ProbeY) / 1560f * image.Height)];
        return (r, g, b);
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
