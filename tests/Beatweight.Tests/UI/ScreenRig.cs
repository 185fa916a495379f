using System.Numerics;
using System.Text.Json;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Platform;
using Beatweight.Services;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>One analytics event as the sink wrote it: its name and its parameters by name.</summary>
internal sealed record ScreenEvent(string Name, Dictionary<string, string> Params);

/// <summary>
/// The screens over the real packaged content with the ads (every load fills, videos last 2 s) and
/// a ready analytics sink, and a run manager that only writes down what the screens ask of it and
/// holds the run's results a test gives it.
/// </summary>
internal sealed class ScreenRig
{
    public ScreenRig()
    {
        Run = new RecordingRun();
        Singleton<PlayerManager>.Provide(Run);
        Ui = new UiRig(ads: true);
        Analytics = Scene.Find("Game/Services")!.AddComponent<AnalyticsManager>();
        Ui.Step();
        Analytics.OnDependencyCheck(DependencyStatus.Available);
        Run.GameReady(1001);
        Run.Calls.Clear();
    }

    public UiRig Ui { get; }

    public RecordingRun Run { get; }

    public AnalyticsManager Analytics { get; }

    public AdManager Ads => Ui.Ads!;

    public static UserDataCtrl Save => UserDataCtrl.Instance;

    public void Open(PanelType panel)
    {
        UIPanelManager.Instance.OpenPanel(panel);
        Ui.Step();
    }

    public void Tap(PanelType panel, string path) => Ui.Tap(UiRig.Element(panel, path));

    public static bool IsOpen(PanelType panel) => UIPanelManager.Instance.IsCreated(panel) && UiRig.Element(panel, "").GameObject.ActiveSelf;

    public static T Get<T>(PanelType panel, string path) where T : Component => UiRig.Element(panel, path).GameObject.GetComponent<T>()!;

    public static Vector3 Scale(PanelType panel, string path) => UiRig.Element(panel, path).Transform.LocalScale;

    public void WaitForVideo() => Ui.RunUntil(() => Ads.Network.IsRewardedAdReady(Ads.rewardID));

    /// <summary>Every analytics event sent so far, in order (the ads' own events left out unless asked for).</summary>
    public static List<ScreenEvent> Sent(bool withAds = false)
    {
        string path = Path.Combine(Storage.PersistentDataPath, AnalyticsSink.FileName);
        if (!File.Exists(path))
            return [];
        var events = new List<ScreenEvent>();
        foreach (string line in File.ReadAllLines(path))
        {
            JsonElement e = JsonDocument.Parse(line).RootElement;
            if (!e.TryGetProperty("event", out JsonElement name) || (!withAds && name.GetString()!.StartsWith("ad_", StringComparison.Ordinal)))
                continue;
            var values = new Dictionary<string, string>();
            foreach (JsonProperty p in e.GetProperty("params").EnumerateObject())
                values[p.Name] = p.Value.ToString();
            events.Add(new ScreenEvent(name.GetString()!, values));
        }
        return events;
    }

    public static List<ScreenEvent> Sent(string name) => [.. Sent(withAds: true).Where(e => e.Name == name)];
}

/// <summary>The run manager as the screens see it: its requests are written down, its results set by the test.</summary>
internal sealed class RecordingRun : PlayerManager
{
    public List<string> Calls { get; } = [];

    public override void GameReady(int id)
    {
        Calls.Add("GameReady " + id);
        ToPalyMp3ID = id;
        PlayingSongName = SongListManager.Instance.GetSongByID(id)?.name ?? string.Empty;
        StarCount = 0;
        PlayerScore = 0;
        PlayerMoney = 0;
    }

    public override void GameStart() => Calls.Add("GameStart");

    public override void GameRevive() => Calls.Add("GameRevive");

    public void Finish(int stars, int score, int money)
    {
        StarCount = stars;
        PlayerScore = score;
        PlayerMoney = money;
    }

    public void SetStars(int stars) => StarCount = stars;

    public void Die(DieState cause) => DieState = cause;

    // The scene of a run is not needed by the screens.
    protected override void Init()
    {
    }
}
