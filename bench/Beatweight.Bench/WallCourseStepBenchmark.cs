using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatweight.Engine;

namespace Beatweight.Bench;

/// <summary>
/// A course of 2,000 walls (the packaged wall template: 20 brick bodies each, gravity off until the
/// runner meets it) along a long road, with the runner's capsule standing on the road between walls.
/// Once the bricks rest, the rigid-body step must cost under a millisecond, and a frame must
/// allocate nothing (the rest of the frame is the components' ticks). The setup prints how long the
/// first frames took (the first fixed step, frame 2,
/// is where the physics world takes in all 40,000 new colliders).
/// </summary>
[MemoryDiagnoser]
public class WallCourseStepBenchmark
{
    private HeadlessHost host = null!;
    private string root = null!;
    private readonly RigidbodySolver solver = new();

    [Params(2000)]
    public int Walls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.Enabled = false;
        root = Directory.CreateTempSubdirectory("beatweight-bench-").FullName;
        Storage.Configure(Path.Combine(root, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
        var course = new GameObject("Scenes");
        for (int i = 0; i < Walls / 10; i++)
        {
            var road = new GameObject("road", course.Transform);
            road.Transform.Position = new Vector3(0f, -0.5f, (i * 40f) + 20f);
            road.Transform.LocalScale = new Vector3(3.6f, 1f, 40f);
            road.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < Walls; i++)
        {
            GameObject wall = Templates.Instantiate("Prefabs/Items/Wall", course.Transform)
                ?? throw new InvalidOperationException("no wall template");
            wall.Transform.Position = new Vector3((i % 3) - 1f, 0f, 4f + (i * 4f));
        }
        var runner = new GameObject("Player") { Layer = 9 };
        runner.Transform.Position = new Vector3(0f, 0f, 2f);
        CharacterController capsule = runner.AddComponent<CharacterController>();
        capsule.Center = new Vector3(0f, 0.6f, 0f);
        capsule.Height = 1.6f;
        capsule.Radius = 0.3f;

        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        var clock = new Stopwatch();
        double worst = 0;
        double starts = 0;
        int worstFrame = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            clock.Restart();
            host.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (frame == 0)
                starts = ms;
            else if (ms > worst)
                (worst, worstFrame) = (ms, frame);
        }
        int awake = 0;
        foreach (Rigidbody body in PhysicsWorld.Bodies)
        {
            if (!body.IsSleeping)
                awake++;
        }
        // Every wall met at once (far more than a run ever meets): the solver with all 40,000 bricks
        // awake and in contact, where the contact pairs' hashing shows. Then they are put to rest again.
        foreach (Rigidbody body in PhysicsWorld.Bodies)
        {
            body.UseGravity = true;
            body.AddImpulse(new Vector3(0f, 0f, 0.05f));
        }
        const int awakeFrames = 10;
        clock.Restart();
        host.Run(awakeFrames);
        double awakeMs = clock.Elapsed.TotalMilliseconds / awakeFrames;
        foreach (Rigidbody body in PhysicsWorld.Bodies)
            body.Sleep();
        host.Run(2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// every brick awake: {awakeMs:0.0} ms a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Walls} walls, {PhysicsWorld.Bodies.Count} bodies: the frame that starts every component {starts:0.0} ms; " +
            $"worst of the next 59 frames {worst:0.0} ms (frame {worstFrame}); " +
            $"{awake} awake after them"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>One frame of the resting course: the components' ticks and the physics steps.</summary>
    [Benchmark]
    public void FrameOfRestingWalls() => host.Step();

    /// <summary>The rigid-body step alone: the part of the frame the bodies cost.</summary>
    [Benchmark]
    public void PhysicsStepOfRestingWalls() => solver.Step(1f / 60f);
}
