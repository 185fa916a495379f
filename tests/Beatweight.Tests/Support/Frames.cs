using Beatweight.Engine;

namespace Beatweight.Tests.Support;

/// <summary>A bare engine loop without the game scene, for tests of the engine and core pieces.</summary>
public sealed class Frames
{
    private readonly HeadlessHost host;

    public Frames(float step = 0.5f) => host = new HeadlessHost(new EngineLoop(), new FixedStepScript(step));

    public int Frame => host.Frame;

    public void Step(int frames = 1) => host.Run(frames);
}
