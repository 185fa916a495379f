using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.Bench;

/// <summary>
/// A frame of a generated course of 500 to 5,000 rows, the run camera moving along it at run speed:
/// the frame's logic (every tick, the physics) and its draw submission (what the mesh pass works
/// out for the window's cameras before anything reaches the GPU: the index query, culling and
/// batching, at the window's 720 × 1560 aspect). A frame should cost what is near the camera, so
/// 5,000 rows should cost about what 500 do, and neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class CourseFrameBenchmark
{
    private const int GeneratedSong = 9500;
    private const float Aspect = 720f / 1560f;

    private readonly MeshSubmission submission = new();
    private readonly List<Camera> cameras = [];
    private string root = null!;
    private HeadlessHost host = null!;
    private float cameraZ;
    private float courseEnd;
    private float speed;
    private bool stepping;

    [Params(500, 1000, 2000, 5000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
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
        File.WriteAllText(Path.Combine(content, "CSV", "Songs", GeneratedSong + ".csv"), GeneratedCourse.Map(Rows));
        Storage.Configure(Path.Combine(root, "data"), content);

        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        GameScene.Load(showLog: false, leaveOut: ["Game/Services"]);
        Scene.DestroyImmediate(Scene.Find("Main")!);
        host.Step();
        BlockManager.Instance.LoadConfigByID(GeneratedSong);
        speed = BlockManager.Instance.Speed;
        courseEnd = speed * BlockManager.Instance.TotalLength;
        host.Run(3);
        foreach (Camera camera in RenderRegistry.AllCameras)
        {
            if (camera.IsActiveAndEnabled)
                cameras.Add(camera);
        }
        // The camera once along the whole course, a few units a go, so every stretch has been in view.
        int drawn = 0;
        stepping = true;
        for (cameraZ = 0f; cameraZ < courseEnd; cameraZ += 4f)
        {
            GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, cameraZ);
            drawn = Math.Max(drawn, DrawSubmission());
        }
        stepping = false;
        cameraZ = 0f;
        host.Run(3);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Rows} rows: {RenderRegistry.MeshCount} meshes, course {courseEnd:0} units, at most {drawn} meshes in view; " +
            $"{PhysicsWorld.Attention.Count} of {PhysicsWorld.Bodies.Count} bodies and {World.Current.Animators.Evaluated} animators in the frame"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>One frame's logic with the camera a step further along the course.</summary>
    [Benchmark]
    public void FrameLogic()
    {
        MoveCamera();
        host.Step();
    }

    /// <summary>The mesh pass's work for the window's cameras, without drawing, the camera a step further along.</summary>
    [Benchmark]
    public int DrawSubmission()
    {
        if (!stepping)
            MoveCamera();
        int drawn = 0;
        foreach (Camera camera in cameras)
        {
            submission.Prepare(camera, Aspect);
            drawn += submission.Drawn;
        }
        return drawn;
    }

    private void MoveCamera()
    {
        cameraZ += speed / 60f;
        if (cameraZ > courseEnd)
            cameraZ = 0f;
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, cameraZ);
    }
}
