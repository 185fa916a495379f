using BenchmarkDotNet.Attributes;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Bench;

/// <summary>
/// The per-frame path of the core: the frame-update fan-out with the game's callbacks registered,
/// and the timer manager stepping 100 running timers. Both must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmark
{
    private EngineLoop loop = null!;
    private HeadlessHost host = null!;
    private int ticks;

    [Params(100)]
    public int Timers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.Enabled = false;
        loop = new EngineLoop();
        host = new HeadlessHost(loop, new FixedStepScript(1f / 60f));
        // Callbacks of the kinds the game registers: a bare method and the timer manager's tick.
        for (int i = 0; i < 4; i++)
            FrameUpdateManager.RegisterUpdate(OnTick);
        for (int i = 0; i < Timers; i++)
            Timer.Register(1e6f, OnComplete, OnProgress, isLooped: false, useRealTime: i % 2 == 0);
        host.Step();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    /// <summary>One whole headless frame: the loop, the fan-out, and the timer tick with every timer running.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>The timer manager's tick alone.</summary>
    [Benchmark]
    public void TimerTick() => TimerManager.Instance.Update();

    private void OnTick() => ticks++;

    private void OnProgress(float elapsed) => ticks += elapsed > 0f ? 1 : 0;

    private static void OnComplete()
    {
    }
}
