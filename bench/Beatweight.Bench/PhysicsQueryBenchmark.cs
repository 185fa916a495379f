using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatweight.Engine;

namespace Beatweight.Bench;

/// <summary>
/// The run's ground test on a long course: 5,000 road pieces and items along z, and one capsule
/// query a frame under the runner (every layer but the runner's). The query alone, the frame's
/// transform read that precedes the first query of a frame, and a whole headless frame with the
/// query in it. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmark
{
    private const int AllButRunner = -513;
    private HeadlessHost host = null!;
    private GameObject runner = null!;
    private float z;
    private bool grounded;

    [Params(5000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.Enabled = false;
        var random = new Random(5);
        var course = new GameObject("Scenes");
        for (int i = 0; i < Colliders; i++)
        {
            // Every tenth a road piece some tens of units long, the rest pickups, doors and bricks.
            bool road = i % 10 == 0;
            var piece = new GameObject(road ? "road" : "item", course.Transform);
            float along = i * 0.4f;
            piece.Transform.Position = road ? new Vector3(0f, -0.5f, along + 20f) : new Vector3((float)((random.NextDouble() * 3.0) - 1.5), 0.5f, along);
            piece.Transform.LocalScale = road ? new Vector3(3.6f, 1f, 40f) : new Vector3(0.6f, 0.6f, 0.6f);
            piece.AddComponent<BoxCollider>();
        }
        runner = new GameObject("Player") { Layer = 9 };
        runner.AddComponent<BoxCollider>();
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        runner.AddComponent(new GroundProbe(this));
        host.Step();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    /// <summary>One ground query, as the run makes it each frame.</summary>
    [Benchmark]
    public bool GroundQuery()
    {
        z += 0.13f;
        if (z > Colliders * 0.4f)
            z = 0f;
        var feet = new Vector3(0.4f, 0.02f, z);
        return Physics.CheckCapsule(feet, feet - Vector3.UnitY, 0.1f, AllButRunner);
    }

    /// <summary>The colliders touched, into the reused buffer.</summary>
    [Benchmark]
    public int GroundOverlap()
    {
        z += 0.13f;
        if (z > Colliders * 0.4f)
            z = 0f;
        var feet = new Vector3(0.4f, 0.02f, z);
        return Physics.OverlapCapsule(feet, feet - Vector3.UnitY, 0.1f, AllButRunner).Length;
    }

    /// <summary>The once-a-frame read of every collider's transform (nothing moved).</summary>
    [Benchmark]
    public void SyncTransforms() => Physics.SyncTransforms();

    /// <summary>A whole headless frame with the runner moving and the ground query in its frame tick.</summary>
    [Benchmark]
    public bool FrameWithGroundQuery()
    {
        host.Step();
        return grounded;
    }

    private sealed class GroundProbe(PhysicsQueryBenchmark owner) : Component
    {
        protected internal override void Update()
        {
            Transform t = Transform;
            Vector3 p = t.Position;
            p.Z = p.Z > owner.Colliders * 0.4f ? 0f : p.Z + 0.13f;
            t.Position = p;
            owner.grounded = Physics.CheckCapsule(p, p - Vector3.UnitY, 0.1f, AllButRunner);
        }
    }
}
