using System.Globalization;
using System.Text;
using Beatweight.App;
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using BenchmarkDotNet.Attributes;

namespace Beatweight.Bench;

/// <summary>
/// One frame of the whole game while a run moves (headless: input, the run's steps, screens, tweens,
/// physics), in the middle of a level of 500 and of 5,000 items at the same spacing. The frame must
/// allocate nothing and cost the same whatever the level's length. The music follows a hand-stepped
/// clock, one frame's worth per frame, so every frame meets the course as a played one does.
/// <see cref="RunStepsOnly"/> is the run's own share of the frame.
/// </summary>
[MemoryDiagnoser]
public class RunLoopBenchmark
{
    private const int Song = 1001;
    private const float Spacing = 0.02f;

    private readonly StepClock clock = new();
    private string root = null!;
    private HeadlessHost host = null!;
    private float end;

    [Params(500, 5000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.Enabled = false;
        root = Directory.CreateTempSubdirectory("beatweight-bench-").FullName;
        string content = Path.Combine(root, "content");
        string packaged = Path.Combine(AppContext.BaseDirectory, "assets");
        Directory.CreateDirectory(content);
        foreach (string folder in new[] { "Prefabs", "Config", "Atlas", "Fonts" })
            Directory.CreateSymbolicLink(Path.Combine(content, folder), Path.Combine(packaged, folder));
        Directory.CreateDirectory(Path.Combine(content, "CSV", "Songs"));
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets", "mp3"));
        File.WriteAllText(Path.Combine(content, "CSV", "song_list.csv"),
            "id,name,goldNum,lockState,icon,author,bpm,level,speed,isDownload\n" + Song + ",Bench,0,0,song_1000,Bench,120,easy,10,0\n");
        File.WriteAllText(Path.Combine(content, "CSV", "Songs", Song + ".csv"), Map(Items));
        File.CreateSymbolicLink(Path.Combine(content, "StreamingAssets", "mp3", Song + ".mp3"), Path.Combine(packaged, "StreamingAssets", "mp3", "1000.mp3"));
        Storage.Configure(Path.Combine(root, "data"), content);

        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        GameScene.Load(showLog: false, leaveOut: ["Game/Services"]);
        host.Run(3);
        NativeAudioMgr.Instance.Clock = clock;
        GameCtrl.Instance.curState = GameState.GameRunning;
        PlayerManager.Instance.GameStart();
        host.Run(150);
        end = Items * Spacing;
        // Into the middle of the level, where the run has settled.
        clock.Seconds = end * 0.4;
        host.Run(120);
        if (!PlayerManager.Instance.StartMove || GameCtrl.Instance.GameState != GameState.GameRunning)
            throw new InvalidOperationException("the run does not move");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// run loop: {PlayerManager.Instance.blockList.Count} items, music {NativeAudioMgr.Instance.getCurrentPosition()} ms of {NativeAudioMgr.Instance.ClipLength} ms"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>One frame of the moving run.</summary>
    [Benchmark]
    public void RunFrame()
    {
        clock.Seconds += 1.0 / 60.0;
        // Back to the middle before the end, where the run stays a run (the jump puts nothing in reach).
        if (clock.Seconds > end * 0.8)
            clock.Seconds = end * 0.4;
        host.Step();
    }

    /// <summary>The run's own steps of one frame (movement, camera, items, roads, jumps, ground, stars), without the engine's frame.</summary>
    [Benchmark]
    public void RunStepsOnly()
    {
        clock.Seconds += 1.0 / 60.0;
        if (clock.Seconds > end * 0.8)
            clock.Seconds = end * 0.4;
        PlayerManager.Instance.OnUpdate();
    }

    // Pickups beside her lane, so every one is walked and judged and none changes the run.
    private static string Map(int items)
    {
        var map = new StringBuilder("id,time,type,pos_x");
        for (int i = 1; i <= items; i++)
        {
            string code = (i % 3) switch { 0 => "c1", 1 => "c2", _ => "c3" };
            int x = i % 2 == 0 ? 1 : -1;
            map.Append(CultureInfo.InvariantCulture, $"\n{i},{(1f + (i * Spacing)).ToString("0.###", CultureInfo.InvariantCulture)},{code},{x * 1.2f}");
        }
        return map.ToString();
    }

    private sealed class StepClock : IMusicClock
    {
        public double Seconds { get; set; }
    }
}
