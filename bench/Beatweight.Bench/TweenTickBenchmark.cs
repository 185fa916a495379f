using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatweight.Engine;

namespace Beatweight.Bench;

/// <summary>
/// Frames with 500 tweens running (endless back-and-forth moves and scales, and value tweens with
/// an update callback): the tween tick must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenTickBenchmark
{
    private HeadlessHost host = null!;
    private float sink;

    [Params(500)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.Enabled = false;
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        Action<float> onValue = OnValue;
        for (int i = 0; i < Tweens; i++)
        {
            var obj = new GameObject("Item" + i);
            switch (i % 3)
            {
                case 0:
                    Tween.Move(obj.Transform, new Vector3(i, 1f, 10f), 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    Tween.Scale(obj.Transform, 1.5f, 0.5f + (i % 5)).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    Tween.Value(0f, 100f, 2f, onValue).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(obj);
                    break;
            }
        }
        host.Step();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    /// <summary>One headless frame, the tween tick included.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    private void OnValue(float value) => sink += value;
}
