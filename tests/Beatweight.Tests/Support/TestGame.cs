using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Tests.Support;

/// <summary>The whole game on the headless host: load the scene, step frames, script the pointer.</summary>
public sealed class TestGame
{
    private readonly HeadlessHost host;

    public TestGame(float step = 1f / 60f, Func<int, InputState>? input = null, bool showLog = true, IReadOnlyCollection<string>? leaveOut = null, FrameStall? stall = null)
    {
        Loop = new EngineLoop();
        IFrameScript script = new FixedStepScript(step, input);
        host = new HeadlessHost(Loop, stall is null ? script : new StallingScript(script, stall));
        Objects = GameScene.Load(showLog, leaveOut);
    }

    public EngineLoop Loop { get; }

    /// <summary>The scene's fixed objects as the scene definition built them.</summary>
    public SceneObjects Objects { get; }

    public int Frame => host.Frame;

    public void Step(int frames = 1) => host.Run(frames);

    /// <summary>Steps until the condition holds or the limit is reached; true when it holds.</summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames) => host.RunUntil(condition, maxFrames);

    /// <summary>Steps until the condition holds; fails the test when it does not within the limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        if (!host.RunUntil(condition, maxFrames))
            Assert.Fail("the condition did not hold within " + maxFrames + " frames");
    }
}
