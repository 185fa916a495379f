using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.Bench;

/// <summary>
/// The first frames after song 1007's course is readied in a fresh process (cold: nothing compiled
/// or grown yet), each timed on its own, logic and draw submission together: none may take longer
/// than two frames of a 60 Hz display (33 ms). The setup prints them; the benchmark itself is one
/// steady frame of the same course, for comparison.
/// </summary>
[MemoryDiagnoser]
public class FirstFramesBenchmark
{
    private const int Song = 1007;
    private const int Frames = 60;
    private const float Aspect = 720f / 1560f;

    private readonly MeshSubmission submission = new();
    private string root = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.Enabled = false;
        root = Directory.CreateTempSubdirectory("beatweight-bench-").FullName;
        Storage.Configure(Path.Combine(root, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        GameScene.Load(showLog: false, leaveOut: ["Game/Services"]);
        Scene.DestroyImmediate(Scene.Find("Main")!);
        host.Step();
        Frame();

        var clock = Stopwatch.StartNew();
        BlockManager.Instance.LoadConfigByID(Song);
        double build = clock.Elapsed.TotalMilliseconds;
        var line = new StringBuilder();
        double worst = 0;
        int worstFrame = 0;
        for (int i = 1; i <= Frames; i++)
        {
            clock.Restart();
            Frame();
            double ms = clock.Elapsed.TotalMilliseconds;
            line.Append(CultureInfo.InvariantCulture, $" {ms:0.0}");
            if (ms > worst)
                (worst, worstFrame) = (ms, i);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// song {Song} readied cold in {build:0.0} ms; the first {Frames} frames (ms):{line}; worst {worst:0.0} ms (frame {worstFrame})"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A steady frame of the readied course: logic and draw submission.</summary>
    [Benchmark]
    public int Frame()
    {
        host.Step();
        int drawn = 0;
        foreach (Camera camera in RenderRegistry.AllCameras)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            submission.Prepare(camera, Aspect);
            drawn += submission.Drawn;
        }
        return drawn;
    }
}
