using System.Diagnostics;
using System.Globalization;
using Beatweight.Rules;
using BenchmarkDotNet.Attributes;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.Bench;

/// <summary>
/// Building courses from their beat maps on warm pools: the longest packaged level again (a retry,
/// which must instantiate nothing but its walls), and a generated 5,000-row map. Also one frame of the
/// longest course in view, the camera moving along it (decorations, spinning pickups, physics), which
/// must not allocate. The first, cold builds are timed once in the setup and printed with the counts.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmark
{
    private const int GeneratedSong = 9500;

    private string root = null!;
    private HeadlessHost host = null!;
    private int longest;
    private float cameraZ;
    private float courseEnd;

    [GlobalSetup(Targets = [nameof(RebuildLongestPackaged), nameof(FrameAlongTheCourse)])]
    public void SetupLongest()
    {
        Prepare();
        BlockManager builder = BlockManager.Instance;
        GamePoolManager pools = GamePoolManager.Instance;
        BlockBase.DoorRandom = new Random(1);
        var clock = Stopwatch.StartNew();
        builder.LoadConfigByID(longest);
        double cold = clock.Elapsed.TotalMilliseconds;
        int made = pools.CreatedCount;
        int wallsMade = pools.CreatedCountOf(PoolType.Wall);
        host.Step();

        // A retry with the same door draws: count what it makes.
        BlockBase.DoorRandom = new Random(1);
        clock.Restart();
        builder.LoadConfigByID(longest);
        double retry = clock.Elapsed.TotalMilliseconds;
        int walls = builder.blocks.Count(b => b.ObjType == PoolType.Wall);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// level build: song {longest} cold {cold:0.0} ms ({made} objects made, {RenderRegistry.MeshCount} meshes); " +
            $"a retry {retry:0.0} ms made {pools.CreatedCount - made} objects, {pools.CreatedCountOf(PoolType.Wall) - wallsMade} of them walls " +
            $"(the level has {walls} walls)"));

        courseEnd = builder.Speed * builder.TotalLength;
        cameraZ = 0f;
        // A few frames to let every decoration lay itself out once.
        host.Run(3);
    }

    [GlobalSetup(Target = nameof(RebuildGenerated5000))]
    public void SetupGenerated()
    {
        Prepare();
        GamePoolManager pools = GamePoolManager.Instance;
        var clock = Stopwatch.StartNew();
        BlockManager.Instance.LoadConfigByID(GeneratedSong);
        double cold = clock.Elapsed.TotalMilliseconds;
        int made = pools.CreatedCount;
        int walls = BlockManager.Instance.blocks.Count(b => b.ObjType == PoolType.Wall);
        host.Step();
        clock.Restart();
        BlockManager.Instance.LoadConfigByID(GeneratedSong);
        double warm = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// level build: 5,000-row map cold {cold:0.0} ms ({made} objects made, {RenderRegistry.MeshCount} meshes, {walls} walls); rebuilt {warm:0.0} ms, " +
            $"made {pools.CreatedCount - made} objects"));
    }

    private void Prepare()
    {
        World.Reset();
        Log.Enabled = false;
        root = Directory.CreateTempSubdirectory("beatweight-bench-").FullName;
        string content = Path.Combine(root, "content");
        string packaged = Path.Combine(AppContext.BaseDirectory, "assets");
        GeneratedCourse.CopyTree(Path.Combine(packaged, "Prefabs"), Path.Combine(content, "Prefabs"));
        GeneratedCourse.CopyTree(Path.Combine(packaged, "Config"), Path.Combine(content, "Config"));
        GeneratedCourse.CopyTree(Path.Combine(packaged, "CSV"), Path.Combine(content, "CSV"));
        File.AppendAllText(Path.Combine(content, "CSV", "song_list.csv"), $"\n{GeneratedSong},Generated,0,0,song_{GeneratedSong},Bench,120,expert,12,1");
        File.WriteAllText(Path.Combine(content, "CSV", "Songs", GeneratedSong + ".csv"), GeneratedCourse.Map(5000));
        Storage.Configure(Path.Combine(root, "data"), content);

        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        GameScene.Load(showLog: false, leaveOut: ["Game/Services"]);
        Scene.DestroyImmediate(Scene.Find("Main")!);
        host.Step();
        longest = LongestPackagedSong(content);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Rebuilding the longest packaged level (a retry): pooled objects reused, walls made anew.</summary>
    [Benchmark]
    public int RebuildLongestPackaged()
    {
        BlockManager.Instance.LoadConfigByID(longest);
        return BlockManager.Instance.blocks.Count;
    }

    /// <summary>Rebuilding a 5,000-row beat map on warm pools.</summary>
    [Benchmark]
    public int RebuildGenerated5000()
    {
        BlockManager.Instance.LoadConfigByID(GeneratedSong);
        return BlockManager.Instance.blocks.Count;
    }

    /// <summary>One headless frame with the camera moving along the longest course at run speed.</summary>
    [Benchmark]
    public void FrameAlongTheCourse()
    {
        if (cameraZ > courseEnd)
            cameraZ = 0f;
        cameraZ += BlockManager.Instance.Speed / 60f;
        GameCommons.PlayerCameraTrans.Position = new System.Numerics.Vector3(0f, 1.4f, cameraZ);
        host.Step();
    }

    private static int LongestPackagedSong(string content)
    {
        int best = 0;
        int rows = -1;
        foreach (string file in Directory.GetFiles(Path.Combine(content, "CSV", "Songs"), "*.csv"))
        {
            int id = int.Parse(Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture);
            int count = File.ReadAllLines(file).Length;
            if (id != GeneratedSong && count > rows)
                (best, rows) = (id, count);
        }
        return best;
    }
}
