using System.Text.Json;
using System.Threading;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Platform;
using Beatweight.Services;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.Services;

/// <summary>One analytics event as the sink wrote it.</summary>
public sealed record SentEvent(string Name, JsonElement Params, int Frame);

/// <summary>
/// The two service components on a bare "Game/Services" object, driven by the headless host in
/// quarter-second frames (exact in binary, so waits of whole seconds land on a frame). Analytics
/// is made ready on demand; the ads join when a test adds them.
/// </summary>
public sealed class ServicesRig
{
    public const float Step = 0.25f;

    private readonly HeadlessHost host;
    private readonly StringWriter trace = new();
    private readonly GameObject services;

    public ServicesRig(params (string Key, string Value)[] settings)
    {
        var values = new Dictionary<string, string?>
        {
            ["Ads:FillRate"] = "1",
            ["Ads:LoadLatencySeconds"] = "0",
            ["Ads:VideoSeconds"] = "5",
            ["Ads:Seed"] = "7",
            // The sink's own check is held back; ReadyAnalytics answers it from a worker thread.
            ["Analytics:ReadyDelayMs"] = "600000",
        };
        foreach ((string key, string value) in settings)
            values[key] = value;
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
        Trace.Open(trace);
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(Step));
        var game = new GameObject("Game");
        services = new GameObject("Services", game.Transform);
        Analytics = services.AddComponent<AnalyticsManager>();
    }

    public AnalyticsManager Analytics { get; }

    public AdManager Ads { get; private set; } = null!;

    public AdNetwork Network => Ads.Network;

    public int Frame => host.Frame;

    public AdManager AddAds()
    {
        Ads = services.AddComponent<AdManager>();
        return Ads;
    }

    public void StepFrames(int frames = 1) => host.Run(frames);

    public void RunSeconds(float seconds) => host.Run((int)MathF.Round(seconds / Step));

    public void RunUntil(Func<bool> condition, int maxFrames = 4000) =>
        Assert.True(host.RunUntil(condition, maxFrames), "the condition did not hold within " + maxFrames + " frames");

    /// <summary>Runs the first frame (which starts the check), then answers the check from a worker thread, as the sink does.</summary>
    public void ReadyAnalytics()
    {
        if (host.Frame == 0)
            host.Step();
        Task.Run(() => Analytics.OnDependencyCheck(DependencyStatus.Available)).Wait();
        Assert.True(Analytics.InitSuccess);
    }

    /// <summary>Waits for the sink's own check (with a short delay setting) to come back.</summary>
    public void WaitForOwnCheck() =>
        Assert.True(SpinWait.SpinUntil(() => Analytics.InitSuccess, TimeSpan.FromSeconds(10)), "analytics did not become ready");

    /// <summary>Every event the sink has written, in order.</summary>
    public List<SentEvent> Sent()
    {
        string path = Path.Combine(Storage.PersistentDataPath, AnalyticsSink.FileName);
        if (!File.Exists(path))
            return [];
        return
        [
            .. File.ReadAllLines(path)
                .Select(line => JsonDocument.Parse(line).RootElement)
                .Where(e => e.TryGetProperty("event", out _))
                .Select(e => new SentEvent(e.GetProperty("event").GetString()!, e.GetProperty("params").Clone(), e.GetProperty("frame").GetInt32())),
        ];
    }

    public List<string> SentNames() => [.. Sent().Select(e => e.Name)];

    /// <summary>The trace lines of one kind of event.</summary>
    public List<JsonElement> TraceOf(string eventName) =>
    [
        .. trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == eventName),
    ];

    /// <summary>Game times at which the named analytics event went out.</summary>
    public List<double> TimesSent(string analyticsEvent) =>
        [.. TraceOf("analytics").Where(e => e.GetProperty("name").GetString() == analyticsEvent).Select(e => e.GetProperty("time").GetDouble())];

    public int CountAd(string what, string format) =>
        TraceOf("ad").Count(e => e.GetProperty("what").GetString() == what && e.TryGetProperty("format", out JsonElement f) && f.GetString() == format);
}
