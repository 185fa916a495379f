/*
 * Checks the services where the whole game wires them up, rather than on a bare rig. One test
 * builds the game scene and looks up the components on Game/Services; the other runs the simulate
 * command in process and reads the ad events back from the trace file it wrote.
 */
using System.Text.Json;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Services;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Services;

public sealed class ServicesSceneTests : EngineTest
{
    [Fact]
    public void The_game_scene_carries_analytics_and_ads_on_Game_Services()
    {
        var game = new TestGame();
        GameObject services = Scene.Find("Game/Services")!;
        // The static Instance must be the very component in the scene, not a second copy.
        Assert.Same(services.GetComponent<AnalyticsManager>(), AnalyticsManager.Instance);
        Assert.Same(services.GetComponent<AdManager>(), AdManager.Instance);
        game.Step();
        Assert.Contains("analytics: starting", LogLines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text));
    }

    [Fact]
    public void Simulate_traces_what_the_ad_network_did()
    {
        string trace = Path.Combine(DataDir, "ads.jsonl");
        // With no load latency the banner can finish loading within the 30 frames.
        int code = GameApp.Run(["simulate", "--frames", "30", "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets,
            "--Ads:LoadLatencySeconds=0"]);
        Assert.Equal(0, code);

        // Each ad event becomes its "what", followed by its format where it has one, as in "load
        // banner"; "initialised" has none.
        List<string> ads = [.. File.ReadAllLines(trace)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "ad")
            .Select(e => e.GetProperty("what").GetString() + (e.TryGetProperty("format", out JsonElement f) ? " " + f.GetString() : string.Empty))];
        // Screens may show or hide the banner in between; the network's own start comes in this order.
        Assert.Equal(["initialised", "load banner", "loaded banner"], ads.Where(a => a is "initialised" or "load banner" or "loaded banner"));
    }
}
