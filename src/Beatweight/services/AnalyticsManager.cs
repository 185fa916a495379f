using System.Globalization;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Platform;

namespace Beatweight.Services;

/// <summary>
/// The game's one route to analytics. Single-parameter events reported before the service is
/// ready wait in a queue and leave one per frame once it is; list events reported before then are
/// dropped. When the service will never be ready (switched off, or its check failed) nothing is
/// queued at all, so the queue cannot grow for the rest of the session.
/// </summary>
public sealed class AnalyticsManager : Component
{
    private readonly Queue<AnalyticsParam> cacheLogQueue = new();

    // Written once, false to true, by the readiness check on a worker thread; read every frame.
    private volatile bool initSuccess;
    private volatile AnalyticsSink? readyApp;
    private AnalyticsSink? sdk;
    private bool neverReady;

    private static readonly WorldLocal<AnalyticsManager?> instanceOfWorld = new(static () => null);

    public static AnalyticsManager? Instance
    {
        get => instanceOfWorld.Value;
        private set => instanceOfWorld.Value = value;
    }

    /// <summary>The analytics service, once it is ready.</summary>
    public AnalyticsSink? app => readyApp;

    public bool InitSuccess => initSuccess;

    /// <summary>Single-parameter events waiting for the service.</summary>
    public int QueuedCount => cacheLogQueue.Count;

    /// <summary>True once it is known that the service will not become ready in this session.</summary>
    public bool IsOff => neverReady;

    public void LoginEvent(string logEvent, string paramName, string paramValue)
    {
        AnalyticsSink? ready = readyApp;
        if (initSuccess && ready is not null)
            ready.LogEvent(logEvent, paramName, paramValue);
        else
            Enqueue(logEvent, paramName, paramValue, 0);
    }

    public void LoginEvent(string logEvent, string paramName, int paramValue)
    {
        AnalyticsSink? ready = readyApp;
        if (initSuccess && ready is not null)
            ready.LogEvent(logEvent, paramName, paramValue);
        else if (!neverReady)
            Enqueue(logEvent, paramName, paramValue.ToString(CultureInfo.InvariantCulture), 2);
    }

    public void LoginEvent(string logEvent, string paramName, long paramValue)
    {
        AnalyticsSink? ready = readyApp;
        if (initSuccess && ready is not null)
            ready.LogEvent(logEvent, paramName, paramValue);
        else if (!neverReady)
            Enqueue(logEvent, paramName, paramValue.ToString(CultureInfo.InvariantCulture), 1);
    }

    /// <summary>Sends an event with one parameter per entry, in order; dropped while the service is not ready.</summary>
    public void LoginEvent(string logEvent, List<AnalyticsParam> paramList)
    {
        ArgumentNullException.ThrowIfNull(paramList);
        AnalyticsSink? ready = readyApp;
        if (!initSuccess || ready is null)
            return;
        var parameters = new AnalyticsParameter[paramList.Count];
        for (int i = 0; i < paramList.Count; i++)
            parameters[i] = ToListParameter(paramList[i]);
        ready.LogEvent(logEvent, parameters);
    }

    public void SetUserPerproty(string propertyName, string value)
    {
        AnalyticsSink? ready = readyApp;
        if (initSuccess && ready is not null)
            ready.SetUserProperty(propertyName, value);
    }

    protected override void Awake()
    {
        Instance = this;
        neverReady = !GameSettings.GetBool("Analytics:Enabled", true);
    }

    protected override void Start()
    {
        if (neverReady)
        {
            Log.Info("analytics is switched off");
            return;
        }
        InitAnalytics();
    }

    protected override void Update()
    {
        if (!initSuccess || cacheLogQueue.Count == 0)
            return;
        AnalyticsParam param = cacheLogQueue.Dequeue();
        switch (param.type)
        {
            case 1:
                LoginEvent(param.evenetName, param.paramName, long.Parse(param.paramValue, CultureInfo.InvariantCulture));
                break;
            case 2:
                LoginEvent(param.evenetName, param.paramName, int.Parse(param.paramValue, CultureInfo.InvariantCulture));
                break;
            default:
                LoginEvent(param.evenetName, param.paramName, param.paramValue);
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void InitAnalytics()
    {
        Log.Info("analytics: starting");
        sdk = new AnalyticsSink(Path.Combine(Storage.PersistentDataPath, AnalyticsSink.FileName),
            GameSettings.GetInt("Analytics:ReadyDelayMs", 200, min: 0, max: 3_600_000),
            GameSettings.GetOptionalInt("Analytics:ReadyAfterFrames", min: 0, max: 1_000_000, used: "Analytics:ReadyDelayMs"));
        sdk.CheckAndFixDependenciesAsync(OnDependencyCheck);
    }

    // Runs on a worker thread: it stores the result and nothing else; the log line waits for the frame thread.
    internal void OnDependencyCheck(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            readyApp = sdk;
            initSuccess = true;
            MainThread.Post(ReportReady);
        }
        else
        {
            MainThread.Post(() => ReportUnavailable(status));
        }
    }

    private void ReportReady()
    {
        if (Instance == this)
            Log.Info("analytics: ready");
    }

    private void ReportUnavailable(DependencyStatus status)
    {
        if (Instance != this)
            return;
        Log.Error("analytics: not available, status " + status);
        neverReady = true;
        cacheLogQueue.Clear();
    }

    private void Enqueue(string logEvent, string paramName, string paramValue, int type)
    {
        if (neverReady)
            return;
        cacheLogQueue.Enqueue(new AnalyticsParam(paramName, paramValue, type) { evenetName = logEvent });
    }

    // In a list, type 1 is a 64-bit integer and type 2 a double; a value that does not read as its
    // type goes out as text rather than failing the whole event.
    private static AnalyticsParameter ToListParameter(AnalyticsParam param) => param.type switch
    {
        1 when long.TryParse(param.paramValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long integer) =>
            AnalyticsParameter.FromInteger(param.paramName, integer),
        2 when double.TryParse(param.paramValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) =>
            AnalyticsParameter.FromNumber(param.paramName, number),
        _ => AnalyticsParameter.FromText(param.paramName, param.paramValue),
    };
}
