using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Platform;
using Beatweight.Services;
using Beatweight.Tests.Gameplay;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.Run;

/// <summary>
/// The whole game on the headless host, played from the keyboard and the pointer the test holds:
/// a content folder of its own (the packaged screens, templates and atlases, fixture songs whose
/// music is a packaged song's file), ads that always fill at once, and the trace in memory.
/// </summary>
internal sealed class RunRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly StringWriter trace = new();
    private InputState input;
    private int tapKeyFrame = -1;
    private Key tapKey;
    private readonly Func<int, InputState, InputState>? overlay;

    /// <param name="dataDir">The test's data folder; the content folder goes in it.</param>
    /// <param name="songs">(id, speed, beat map as "time code x; ...", lock state); none plays the packaged catalogue. The game readies song 1001 first.</param>
    public RunRig(string dataDir, params (int Id, float Speed, string Map, int Lock)[] songs)
        : this(dataDir, null, songs)
    {
    }

    /// <param name="dataDir">The test's data folder; the content folder goes in it.</param>
    /// <param name="settings">Settings besides the rig's own (a content server, say); null for none.</param>
    /// <param name="songs">As for the other constructor.</param>
    public RunRig(string dataDir, IReadOnlyDictionary<string, string?>? settings, params (int Id, float Speed, string Map, int Lock)[] songs)
        : this(dataDir, settings, FrameSeconds, null, songs)
    {
    }

    /// <param name="dataDir">The test's data folder; the content folder goes in it.</param>
    /// <param name="step">Game time of one frame.</param>
    /// <param name="overlay">Input laid over the test's own, such as a pilot.</param>
    /// <param name="songs">As for the other constructor.</param>
    public RunRig(string dataDir, float step, Func<int, InputState, InputState>? overlay, params (int Id, float Speed, string Map, int Lock)[] songs)
        : this(dataDir, null, step, overlay, songs)
    {
    }

    /// <param name="dataDir">The test's data folder.</param>
    /// <param name="step">Game time of one frame.</param>
    /// <param name="overlay">Input laid over the test's own, such as a pilot.</param>
    /// <param name="stall">Frames made longer now and then.</param>
    public RunRig(string dataDir, float step, Func<int, InputState, InputState>? overlay, FrameStall stall)
        : this(dataDir, null, step, overlay, [], stall)
    {
    }

    private RunRig(string dataDir, IReadOnlyDictionary<string, string?>? settings, float step, Func<int, InputState, InputState>? overlay, (int Id, float Speed, string Map, int Lock)[] songs, FrameStall? stall = null)
    {
        this.overlay = overlay;
        if (songs.Length > 0)
            WriteContent(dataDir, songs);
        Use(settings);
        Trace.Open(trace);
        Game = new TestGame(step, Feed, stall: stall);
        if (AdManager.Instance is AdManager ads)
            ads.waitTime = 0.05f;
        Game.Step();
    }

    public TestGame Game { get; }

    /// <summary>The rig's settings with these on top; later calls start again from the rig's own.</summary>
    public static void Use(IReadOnlyDictionary<string, string?>? settings)
    {
        var values = new Dictionary<string, string?>
        {
            ["Ads:FillRate"] = "1",
            ["Ads:LoadLatencySeconds"] = "0",
            ["Ads:VideoSeconds"] = "1",
            ["Ads:Seed"] = "7",
            ["Input:KeySteerSpeed"] = "720",
        };
        foreach ((string key, string? value) in settings ?? new Dictionary<string, string?>())
            values[key] = value;
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
    }

    public static PlayerManager Run => PlayerManager.Instance;

    public static NativeAudioMgr Music => NativeAudioMgr.Instance;

    public static GameState State => GameCtrl.Instance.GameState;

    /// <summary>The pointer and keys held from the next frame on.</summary>
    public ref InputState Input => ref input;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds / FrameSeconds));

    public void RunUntil(Func<bool> condition, int maxFrames = 3000) => Game.RunUntil(condition, maxFrames);

    /// <summary>A key pressed on the next frame and let go on the one after.</summary>
    public void TapKey(Key key)
    {
        tapKey = key;
        tapKeyFrame = Game.Frame + 1;
        Step(2);
    }

    /// <summary>A tap on the centre of a screen's element.</summary>
    public void Tap(PanelType panel, string path)
    {
        UiEventSystem.Raycast(Vector2.Zero);
        TapAt(UiRig.Element(panel, path).CanvasRect.Center);
    }

    /// <summary>Presses the close button of the full-screen ad that shows.</summary>
    public void CloseAd()
    {
        Assert.True(AdManager.Instance?.IsShowingFullscreen, "no full-screen ad shows");
        TapAt(AdNetwork.CloseButton.Center);
        Assert.False(AdManager.Instance!.IsShowingFullscreen);
    }

    /// <summary>A tap at a point in canvas units.</summary>
    public void TapAt(Vector2 point)
    {
        input.PointerPosition = Canvas.CanvasToView(point);
        input.PointerHeld = true;
        Step();
        input.PointerHeld = false;
        Step();
    }

    /// <summary>Waits for the home screen of the current song and presses start by key; returns once the runner moves.</summary>
    public void Start()
    {
        RunUntil(() => StartAreaShows, 600);
        TapKey(Key.Space);
        RunUntil(() => Run.StartMove && State == GameState.GameRunning && !Run.IsDied, 600);
    }

    public static bool StartAreaShows => Scene.Find("Game/UIRoot/FirstLayer/GamePanel/Anchor/Ready/GuideBG")?.ActiveInHierarchy == true
        && !Shows(PanelType.TipPanel);

    /// <summary>Whether a screen is built and shown.</summary>
    public static bool Shows(PanelType panel)
    {
        foreach (Transform layer in new[] { GameCommons.FirstLayer, GameCommons.SecondLayer, GameCommons.ThirdLayer })
        {
            if (layer.Find(panel.ToString()) is Transform found && found.GameObject.ActiveInHierarchy)
                return true;
        }
        return false;
    }

    /// <summary>The trace so far, one JSON object a line.</summary>
    public List<JsonElement> TraceEvents(string name) =>
        [.. trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == name)];

    public static string Text(PanelType panel, string path) => UiRig.Element(panel, path).GameObject.GetComponent<UiText>()!.Text;

    /// <summary>Forgets the trace so far.</summary>
    public void ClearTrace() => trace.GetStringBuilder().Clear();

    public void Dispose() => Trace.Close();

    private InputState Feed(int frame)
    {
        InputState state = input;
        if (frame == tapKeyFrame)
            state.SetKey(tapKey, true);
        return overlay is null ? state : overlay(frame, state);
    }

    private static void WriteContent(string dataDir, (int Id, float Speed, string Map, int Lock)[] songs)
    {
        string content = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(content);
        foreach (string folder in new[] { "Prefabs", "Config", "Atlas", "Fonts" })
            Directory.CreateSymbolicLink(Path.Combine(content, folder), Path.Combine(RepoPaths.Assets, folder));
        Directory.CreateDirectory(Path.Combine(content, "CSV", "Songs"));
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets", "mp3"));
        var list = new StringBuilder("id,name,goldNum,lockState,icon,author,bpm,level,speed,isDownload\n");
        foreach ((int id, float speed, string map, int locked) in songs)
        {
            list.Append(CultureInfo.InvariantCulture, $"{id},Song {id},100,{locked},song_1000,Tests,120,easy,{speed},0\n");
            File.WriteAllText(Path.Combine(content, "CSV", "Songs", id + ".csv"), CourseRig.BeatMap(map));
            File.CreateSymbolicLink(Path.Combine(content, "StreamingAssets", "mp3", id + ".mp3"), Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", "1000.mp3"));
        }
        File.WriteAllText(Path.Combine(content, "CSV", "song_list.csv"), list.ToString());
        Storage.Configure(dataDir, content);
    }
}
