using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

/// <summary>
/// A long frame is caught up by fixed steps (up to eight), unless the frame before it readied
/// something and said so: then the long frame steps through at most two 60 Hz frames of it, and
/// the frames after it are stepped as ever.
/// </summary>
public sealed class FixedBacklogTests : EngineTest
{
    private const float Step = 0.02f;

    private readonly StepCounter counter = new();

    public FixedBacklogTests()
    {
        Time.FixedDeltaTime = Step;
        World.Current.AddSystem(FrameStage.FixedStep, counter);
    }

    public static TheoryData<bool, float, int> LongFrames => new()
    {
        // dropped, the long frame's interval, fixed steps in it
        { false, 1f / 3f, 8 },
        { true, 1f / 3f, 1 },
        { false, 0.11f, 5 },
        { true, 0.11f, 1 },
        // A frame within two 60 Hz frames is stepped the same either way.
        { false, 0.03f, 1 },
        { true, 0.03f, 1 },
    };

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void The_frame_after_a_dropped_backlog_does_not_catch_up_its_interval(bool dropped, float interval, int steps)
    {
        Frame(0f);
        Assert.Equal(1, Frame(0.021f));
        if (dropped)
            World.Current.DropFixedBacklog();
        Assert.Equal(steps, Frame(interval));
        // Only the one frame is spared: the next long frame catches up again.
        Assert.Equal(8, Frame(1f / 3f));
    }

    private int Frame(float delta)
    {
        int before = counter.Ticks;
        World.Current.RunFrame(delta, 0f, default);
        return counter.Ticks - before;
    }

    private sealed class StepCounter : IFrameSystem
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }
}
